namespace Velmot.Engine.Tests;

/// <summary>Base of the runtime tests: a fresh world for every test, and frame helpers.</summary>
[Collection(RuntimeCollection.Name)]
public abstract class RuntimeTest
{
    /// <summary>Starts every test from a fresh world with a log the test can read.</summary>
    protected RuntimeTest()
    {
        Runtime.Reset();
        Log = new MemoryLog();
        Runtime.Log = Log;
    }

    /// <summary>The log of the test.</summary>
    protected MemoryLog Log { get; }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="seconds"/> each.</summary>
    protected static void Frames(int count, float seconds)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.Frame(seconds);
        }
    }

    /// <summary>A root object of the active scene.</summary>
    protected static GameObject Root(string name = "root") => new(name);
}
