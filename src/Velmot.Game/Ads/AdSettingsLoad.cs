namespace Velmot.Game.Ads;

/// <summary>The outcome of reading the ad settings: the settings, or the file and what is wrong with it.</summary>
public sealed class AdSettingsLoad
{
    private AdSettingsLoad(string file, AdSettings? settings, string? problem)
    {
        File = file;
        Settings = settings;
        Problem = problem;
    }

    /// <summary>The file that was read (or looked for).</summary>
    public string File { get; }

    /// <summary>The settings; null when the file could not be used.</summary>
    public AdSettings? Settings { get; }

    /// <summary>What is wrong with the file; null when it was fine.</summary>
    public string? Problem { get; }

    /// <summary>Whether the settings can be used.</summary>
    public bool IsValid => Settings != null;

    /// <summary>The full report: the file and the problem.</summary>
    public string Message => Problem == null ? File + ": fine" : File + ": " + Problem;

    /// <summary>Settings that were read successfully from <paramref name="file"/>.</summary>
    public static AdSettingsLoad Valid(string file, AdSettings settings) => new(file, settings, null);

    /// <summary>A file that cannot be used.</summary>
    public static AdSettingsLoad Invalid(string file, string problem) => new(file, null, problem);
}
