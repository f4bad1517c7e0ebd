namespace Velmot.Game.Ads;

/// <summary>The payload of a closed ad: which placement and how it ended.</summary>
public readonly record struct AdResult(string plancementId, AdShowResult resultCode);
