using Velmot.Game.Data;

namespace Velmot.Game.Autoplay;

/// <summary>One upgrade the built-in player bought.</summary>
/// <param name="Seconds">Run time of the click that bought it.</param>
/// <param name="City">The city it was bought in.</param>
/// <param name="Attr">The attribute upgraded.</param>
/// <param name="FromLevel">The attribute level before the purchase.</param>
/// <param name="Price">What it cost.</param>
/// <param name="WaitedSeconds">How long the player had wanted it and could not afford it.</param>
public sealed record AutoplayPurchase(double Seconds, int City, GameAttrType Attr, int FromLevel, BigInt Price, double WaitedSeconds);
