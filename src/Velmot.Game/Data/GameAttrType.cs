namespace Velmot.Game.Data;

/// <summary>The worker attributes bought with gold.</summary>
public enum GameAttrType
{
    /// <summary>Walking speed.</summary>
    Speed = 1,

    /// <summary>Number of workers.</summary>
    Quantity = 2,

    /// <summary>How much a worker carries.</summary>
    Power = 3,

    /// <summary>End of the list; never an attribute.</summary>
    Max = 4,
}
