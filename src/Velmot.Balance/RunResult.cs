using Velmot.Game.Autoplay;

namespace Velmot.Balance;

/// <summary>Everything one simulated run produced.</summary>
public sealed class RunResult
{
    /// <summary>The seed of the run.</summary>
    public int Seed { get; init; }

    /// <summary>The policy played.</summary>
    public AutoplaySettings Settings { get; init; } = new(AutoplayPolicy.Cheapest, AutoplayAds.Never);

    /// <summary>Simulated hours asked for.</summary>
    public double Hours { get; init; }

    /// <summary>Frame length in seconds.</summary>
    public float Step { get; init; }

    /// <summary>One row per simulated minute, starting at minute 0.</summary>
    public List<ProgressionRow> Rows { get; } = new();

    /// <summary>Levels passed and cities opened, in the order they happened.</summary>
    public List<Milestone> Milestones { get; } = new();

    /// <summary>Upgrades the built-in player bought.</summary>
    public List<AutoplayPurchase> Purchases { get; } = new();

    /// <summary>Frames run.</summary>
    public long Frames { get; set; }

    /// <summary>Simulated seconds run.</summary>
    public double SimulatedSeconds { get; set; }

    /// <summary>Wall-clock seconds the frames took (start-up included).</summary>
    public double WallSeconds { get; set; }

    /// <summary>Videos the built-in player started.</summary>
    public int Videos { get; set; }

    /// <summary>Times the built-in player moved to a newer city.</summary>
    public int CityMoves { get; set; }

    /// <summary>Errors the game logged during the run (they do not stop it, but they are reported).</summary>
    public int GameErrors { get; set; }

    /// <summary>How many times faster than real time the run went.</summary>
    public double SpeedUp => WallSeconds > 0 ? SimulatedSeconds / WallSeconds : 0;
}
