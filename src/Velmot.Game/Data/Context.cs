using System.Collections;
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;

namespace Velmot.Game.Data;

/// <summary>The running game's unsaved state: shared assets, the current city's progress, boost multipliers.</summary>
public sealed class Context : Singleton<Context>
{
    /// <summary>The dust effect shown when a piece is dug.</summary>
    public Template? PSSpall { get; set; }

    /// <summary>The grey look of disabled widgets.</summary>
    public Material? UIGrayMaterial { get; set; }

    /// <summary>The tint of the unknown cities on the map.</summary>
    public Material? UIColorMaterial { get; set; }

    /// <summary>The progress of the city the player is in.</summary>
    public GameLevelDataModel? CurrentLevelData { get; set; }

    /// <summary>Extra income multiple of the double-income boost (0 when none runs).</summary>
    public float IncomeMultiple { get; set; }

    /// <summary>Worker speed multiple (1 normally).</summary>
    public float SpeedMultiple { get; set; } = 1f;

    /// <summary>True until the offline reward has been dealt with.</summary>
    public bool IsOffline { get; set; }

    /// <summary>The asset load step sequence.</summary>
    public IEnumerator Load()
    {
        // A request that fails leaves its field empty: the screens then show nothing for it.
        IsOffline = true;
        AssetRequest gray = Runtime.Assets.LoadAsync<Material>("m_ui_gray");
        yield return gray;
        if (gray.IsDone)
        {
            UIGrayMaterial = gray.As<Material>();
        }

        AssetRequest color = Runtime.Assets.LoadAsync<Material>("m_ui_color");
        yield return color;
        if (color.IsDone)
        {
            UIColorMaterial = color.As<Material>();
        }

        AssetRequest spall = Runtime.Assets.LoadAsync<Template>("ps_spall");
        yield return spall;
        if (spall.IsDone)
        {
            PSSpall = spall.As<Template>();
        }
    }

    /// <summary>Points <see cref="CurrentLevelData"/> at the progress of the current city.</summary>
    public void SetupLevelData()
    {
        GameDataModel d = DataCtl.Instance.GameData;
        CurrentLevelData = d.GetMapProgress(d.LocationMapId);
    }

    /// <summary>The idle income per second of every city below the newest one.</summary>
    public BigInt CalcPerSecIncome()
    {
        GameDataModel d = DataCtl.Instance.GameData;
        BigInt sum = BigInt.Zero;
        for (int id = d.LatestMapId - 1; id >= 1; id--)
        {
            GameLevelDataModel? p = d.GetMapProgress(id);
            if (p == null)
            {
                continue;
            }

            AttrLevel? row = ConfigCtl.Instance.GetAttrLevel(p.GetAttrLevel(GameAttrType.Quantity));
            if (row != null)
            {
                sum += row.income;
            }
        }

        return sum;
    }
}
