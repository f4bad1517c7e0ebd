using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The heads-up display over the mining stage and the one place that applies gold changes.</summary>
public sealed class GameUICtl : Component
{
}
