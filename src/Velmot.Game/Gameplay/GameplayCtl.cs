using Velmot.Engine;

namespace Velmot.Game.Gameplay;

/// <summary>Runs the mining round: building, workers, spawns, the return trip and the end of a round.</summary>
public sealed class GameplayCtl : Component
{
}
