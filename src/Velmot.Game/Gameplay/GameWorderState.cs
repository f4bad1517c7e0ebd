namespace Velmot.Game.Gameplay;

/// <summary>What a worker is doing; the controller reads it every frame to give the next order.</summary>
public enum GameWorderState
{
    /// <summary>Just created; no order received yet.</summary>
    None = 0,

    /// <summary>At its piece with nothing carried and nothing left to dig there.</summary>
    Idle = 1,

    /// <summary>Walking empty-handed.</summary>
    Moving = 2,

    /// <summary>Digging its target piece.</summary>
    Diging = 3,

    /// <summary>Must go home: full, or nothing left to dig while carrying something.</summary>
    Overload = 4,

    /// <summary>Arrived at the home line.</summary>
    ToHome = 5,

    /// <summary>Walking home carrying its load.</summary>
    HoldUpMoving = 6,
}
