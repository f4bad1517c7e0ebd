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
    }
}
