namespace Velmot.Game.Data;

/// <summary>One row of a city's attribute table.</summary>
public sealed class AttrLevel
{
    /// <summary>The city the row belongs to.</summary>
    public int map;

    /// <summary>The level number shown to the player.</summary>
    public int level;

    /// <summary>Price of raising Quantity from this row to the next.</summary>
    public BigInt peopleCost;

    /// <summary>Number of workers sent out at the start of a round.</summary>
    public int people;

    /// <summary>Price of raising Speed from this row to the next.</summary>
    public BigInt speedCost;

    /// <summary>Worker speed.</summary>
    public float speed;

    /// <summary>Price of raising Power from this row to the next.</summary>
    public BigInt powerCost;

    /// <summary>Worker power: pieces' worth of income carried per trip.</summary>
    public int power;

    /// <summary>Income of one building piece.</summary>
    public BigInt perPieceIncome;

    /// <summary>Idle income per second of a city behind the player at this Quantity row.</summary>
    public BigInt income;

    /// <summary>Reward for passing a level.</summary>
    public BigInt passReward;
}
