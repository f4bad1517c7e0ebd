using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The welcome-back dialog paying the offline income.</summary>
public sealed class GameOfflineReward : Component
{
    /// <summary>Opens the dialog with the income earned while the game was closed.</summary>
    public void Show()
    {
    }
}
