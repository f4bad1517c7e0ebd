namespace Velmot.Game.Tests.Data;

/// <summary>
/// Tests that touch the static runtime, the singletons or the event bus. The collection runs on its own,
/// never beside another test, and each test starts from <c>Runtime.Reset()</c>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Game runtime (data)";
}
