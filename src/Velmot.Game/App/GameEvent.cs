namespace Velmot.Game.App;

/// <summary>The events of the game's bus. Each carries one payload of a fixed type (see the senders).</summary>
public enum GameEvent
{
    /// <summary>int: the next level index after a pass.</summary>
    GameUpdateLevelProgress = 1,

    /// <summary>BigInt: signed change of the gold.</summary>
    GameUpdateGold = 2,

    /// <summary>empty: the Speed level rose.</summary>
    GameUpdateWorkerSpeed = 3,

    /// <summary>empty: the Power level rose.</summary>
    GameUpdateWorkerPower = 4,

    /// <summary>empty: the Quantity level rose.</summary>
    GameUpdateWorkerPeople = 5,

    /// <summary>empty: the player entered another city.</summary>
    GameEnterMap = 6,

    /// <summary>empty: the next round is about to start.</summary>
    GameNextRound = 7,

    /// <summary>int: number of temporary workers to add.</summary>
    GameAddTmpWorkers = 8,

    /// <summary>BigInt: amount shown flying to the gold counter.</summary>
    GameShowMoneyEffect = 9,

    /// <summary>string: the placement id that became ready.</summary>
    AdSomeoneReady = 100,

    /// <summary>AdResult: a video closed.</summary>
    AdSomeoneClose = 101,
}
