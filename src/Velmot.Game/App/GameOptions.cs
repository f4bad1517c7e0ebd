namespace Velmot.Game.App;

/// <summary>How the game is started: where its assets and data live and how it runs.</summary>
public sealed class GameOptions
{
    /// <summary>The folder holding c_base.json, the building layouts, fonts and settings.</summary>
    public string AssetsFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    /// <summary>The folder of the save file and the log.</summary>
    public string DataFolder { get; set; } = DefaultDataFolder();

    /// <summary>Whether the game runs without a window.</summary>
    public bool Headless { get; set; }

    /// <summary>The seed of the shared random generator for this run (logged, so a run can be replayed).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>The user's application data folder joined with "Velmot".</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }

        return Path.Combine(root, "Velmot");
    }
}
