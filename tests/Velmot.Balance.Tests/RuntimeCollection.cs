namespace Velmot.Balance.Tests;

/// <summary>
/// Tests that touch the static runtime, the singletons or the event bus: never beside another test,
/// each one starting from <c>Runtime.Reset()</c>.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Balance runtime";
}
