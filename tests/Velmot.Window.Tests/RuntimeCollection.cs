namespace Velmot.Window.Tests;

/// <summary>Tests that drive the static runtime in this process run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RuntimeCollection
{
    /// <summary>The collection's name.</summary>
    public const string Name = "runtime";
}
