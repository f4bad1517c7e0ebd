using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The level-pass reward dialog.</summary>
public sealed class GamePassReward : Component
{
}
