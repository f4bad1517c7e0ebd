using System.Collections;
using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>Helpers for tests that run on the runtime: a fresh world, a loaded configuration, sequences run to the end.</summary>
internal static class TestWorld
{
    /// <summary>A fresh world with a memory log.</summary>
    public static MemoryLog Fresh()
    {
        Runtime.Reset();
        MemoryLog log = new();
        Runtime.Log = log;
        return log;
    }

    /// <summary>Loads a configuration document and puts the player in <paramref name="city"/>.</summary>
    public static void Configure(string json, int city = 1)
    {
        ConfigCtl.Instance.LoadFromText(json);
        DataCtl.Instance.GameData.LocationMapId = city;
    }

    /// <summary>The configuration shipped with the game.</summary>
    public static string ShippedConfigPath => Path.Combine(AppContext.BaseDirectory, "Assets", "c_base.json");

    /// <summary>Starts a sequence on a probe object and runs frames until it ends (at most <paramref name="maxFrames"/>).</summary>
    public static StepSequence RunToEnd(IEnumerator steps, int maxFrames = 600, float step = 1f / 60f)
    {
        GameObject go = new("probe");
        Probe p = go.AddComponent<Probe>();
        StepSequence s = p.StartSequence(steps);
        for (int i = 0; i < maxFrames && !s.IsDone; i++)
        {
            Runtime.Frame(step);
        }

        Assert.True(s.IsDone, "the sequence did not finish");
        return s;
    }

    /// <summary>A component that owns sequences started by tests.</summary>
    public sealed class Probe : Component
    {
    }
}
