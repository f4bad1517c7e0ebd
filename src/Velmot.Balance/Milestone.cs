namespace Velmot.Balance;

/// <summary>A level passed or a city opened, and when.</summary>
/// <param name="Kind">What happened.</param>
/// <param name="City">The city of the level passed, or the city opened.</param>
/// <param name="Level">The level index passed (0 for a city opened).</param>
/// <param name="Seconds">Simulated seconds since the start of the run.</param>
public sealed record Milestone(MilestoneKind Kind, int City, int Level, double Seconds);
