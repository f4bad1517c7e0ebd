using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The welcome-back dialog paying the offline income.</summary>
public sealed class GameOfflineReward : Component
{
}
