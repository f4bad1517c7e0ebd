using Velmot.Engine;
using Velmot.Engine.UI;

namespace Velmot.Game.App;

/// <summary>The asset keys of the game and what loads each.</summary>
public static class GameAssets
{
    /// <summary>Registers every asset key for the given options.</summary>
    public static void Register(GameOptions options)
    {
        string assets = options.AssetsFolder;
        Runtime.Assets.Register("c_base.json", () => TextAsset.FromFile("c_base.json", Path.Combine(assets, "c_base.json")));
        Runtime.Assets.Register("m_ui_gray", () => new Material("m_ui_gray", "ui/gray"));
        Runtime.Assets.Register("m_ui_color", () => new Material("m_ui_color", "ui/tint"));
        Runtime.Assets.Register(Templates.StageTemplate.Key, () => Templates.StageTemplate.Template);
        Runtime.Assets.Register(Templates.DustTemplate.Key, () => Templates.DustTemplate.Template);
        RegisterBuildings(Path.Combine(assets, Templates.BuildingTemplate.Folder));
    }

    /// <summary>
    /// One key "p_" + NAME per layout file NAME.json of <paramref name="folder"/>. A layout is read when a round
    /// loads it, so a damaged file fails that load with a message naming the file, not the start-up.
    /// </summary>
    public static void RegisterBuildings(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }

        string[] files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            string key = "p_" + Path.GetFileNameWithoutExtension(file);
            string path = file;
            Runtime.Assets.Register(key, () => Templates.BuildingTemplate.FromFile(key, path));
        }
    }
}
