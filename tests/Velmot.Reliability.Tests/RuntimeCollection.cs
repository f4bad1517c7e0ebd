namespace Velmot.Reliability.Tests;

/// <summary>Every test here drives the static runtime (or reads saves through it): one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "runtime";
}
