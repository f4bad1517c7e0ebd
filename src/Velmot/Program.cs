using Velmot.Engine;
using Velmot.Engine.Hosting;
using Velmot.Game.App;

namespace Velmot;

/// <summary>The program: picks a host and runs the game.</summary>
public static class Program
{
    /// <summary>Entry point.</summary>
    public static int Main(string[] args)
    {
        GameOptions options = new() { Headless = true, DataFolder = Path.Combine(Path.GetTempPath(), "velmot-dev") };
        GameBoot.Configure(options);
        GameBoot.Start();
        HeadlessHost host = new();
        host.Run(5);
        Console.WriteLine($"frames={host.Frames} scene={SceneManager.ActiveScene.Name} roots={SceneManager.ActiveScene.Roots.Count}");
        return 0;
    }
}
