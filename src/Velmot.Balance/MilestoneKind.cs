namespace Velmot.Balance;

/// <summary>The kinds of <see cref="Milestone"/>.</summary>
public enum MilestoneKind
{
    /// <summary>The last piece of a level's building went and the level was passed.</summary>
    LevelPassed = 0,

    /// <summary>A new city was opened.</summary>
    CityOpened = 1,
}
