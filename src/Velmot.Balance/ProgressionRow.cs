namespace Velmot.Balance;

/// <summary>The state of the game at one whole simulated minute.</summary>
public sealed record ProgressionRow
{
    /// <summary>Simulated seconds since the start of the run (a multiple of 60).</summary>
    public long Seconds { get; init; }

    /// <summary>The gold, exact.</summary>
    public BigInt Gold { get; init; }

    /// <summary>Gold earned during the minute that ends here (every positive gold change; purchases not taken off).</summary>
    public BigInt IncomePerMinute { get; init; }

    /// <summary>The idle income per second of the cities left behind.</summary>
    public BigInt IdleIncomePerSecond { get; init; }

    /// <summary>The city being played.</summary>
    public int City { get; init; }

    /// <summary>The level index in that city.</summary>
    public int LevelIndex { get; init; }

    /// <summary>Distinct levels passed since the start of the run, over all cities (a level played again counts once).</summary>
    public int LevelsPassed { get; init; }

    /// <summary>The Speed level of the city being played.</summary>
    public int SpeedLevel { get; init; }

    /// <summary>The Quantity level of the city being played.</summary>
    public int QuantityLevel { get; init; }

    /// <summary>The Power level of the city being played.</summary>
    public int PowerLevel { get; init; }

    /// <summary>The boosts running, joined with '+', or "none".</summary>
    public string Boosts { get; init; } = "none";
}
