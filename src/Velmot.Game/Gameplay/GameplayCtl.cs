using System.Collections;
using Velmot.Engine;

namespace Velmot.Game.Gameplay;

/// <summary>Runs the mining round: building, workers, spawns, the return trip and the end of a round.</summary>
public sealed class GameplayCtl : Component
{
    /// <summary>The step sequence that starts a round; the HUD's load runs it as a nested step.</summary>
    public IEnumerator StartGame()
    {
        yield break;
    }
}
