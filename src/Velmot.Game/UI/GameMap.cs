using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The world map: one icon per city, entering an opened city.</summary>
public sealed class GameMap : Component
{
}
