namespace Velmot.Game.Tests.UI;

/// <summary>
/// The screens' tests touch the static runtime, the singletons and the event bus: they run on their own,
/// never beside another test, and each starts from a fresh world.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HudCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Game runtime (screens)";
}
