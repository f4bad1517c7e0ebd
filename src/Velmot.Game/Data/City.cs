using System.Numerics;

namespace Velmot.Game.Data;

/// <summary>A city (map) of the configuration, with its levels and boost settings.</summary>
public sealed class City
{
    /// <summary>The city number, from 1.</summary>
    public int id;

    /// <summary>The city's name.</summary>
    public string name = string.Empty;

    /// <summary>The city's picture.</summary>
    public string image = string.Empty;

    /// <summary>The background picture's name; empty for none.</summary>
    public string bgImage = string.Empty;

    /// <summary>Factor by which a watched video multiplies the pass and offline rewards.</summary>
    public int adReward;

    /// <summary>x: extra income multiple of the double-income boost; y: its duration in seconds.</summary>
    public Vector2 incomeDouble;

    /// <summary>x: temporary workers as a fraction of the crew; y: duration in seconds.</summary>
    public Vector2 tmpWorker;

    /// <summary>x: speed multiple of the double-speed boost; y: duration in seconds.</summary>
    public Vector2 doubleSpeed;

    /// <summary>The levels, in document order; the position is the stored level index.</summary>
    public List<Level> levels = new();
}
