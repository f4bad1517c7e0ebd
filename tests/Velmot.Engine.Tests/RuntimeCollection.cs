namespace Velmot.Engine.Tests;

/// <summary>Every test of the static runtime runs in this one collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "Runtime";
}
