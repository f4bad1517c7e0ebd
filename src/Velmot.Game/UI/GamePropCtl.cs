using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The boosts panel: double income, temporary workers, double speed.</summary>
public sealed class GamePropCtl : Component
{
}
