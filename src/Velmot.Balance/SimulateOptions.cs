using Velmot.Game.Autoplay;

namespace Velmot.Balance;

/// <summary>What one <c>simulate</c> command asked for.</summary>
public sealed class SimulateOptions
{
    /// <summary>Simulated hours to play.</summary>
    public double Hours { get; set; }

    /// <summary>How the built-in player spends its gold.</summary>
    public AutoplayPolicy Policy { get; set; } = AutoplayPolicy.Cheapest;

    /// <summary>Whether the built-in player watches videos.</summary>
    public AutoplayAds Ads { get; set; } = AutoplayAds.Never;

    /// <summary>Seed of the shared random generator (one run).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>First seed of a parallel batch, when <see cref="SeedsTo"/> is set.</summary>
    public int SeedsFrom { get; set; }

    /// <summary>Last seed of a parallel batch (inclusive), or null for a single run.</summary>
    public int? SeedsTo { get; set; }

    /// <summary>Folder of the results.</summary>
    public string OutDir { get; set; } = "simulation";

    /// <summary>Folder of a save to start from (copied, never written), or null for a fresh progress.</summary>
    public string? DataDir { get; set; }

    /// <summary>Length of a frame in simulated seconds.</summary>
    public float Step { get; set; } = 1f / 60f;

    /// <summary>
    /// Set on the child processes of a batch: progress goes to the standard error as machine lines
    /// for the parent, and nothing is printed on the standard output.
    /// </summary>
    public bool Child { get; set; }

    /// <summary>Whether this command runs several seeds.</summary>
    public bool IsBatch => SeedsTo.HasValue;

    /// <summary>The autoplay settings of these options.</summary>
    public AutoplaySettings Autoplay => new(Policy, Ads);
}
