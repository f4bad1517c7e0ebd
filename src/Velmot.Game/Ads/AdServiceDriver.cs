using Velmot.Engine;

namespace Velmot.Game.Ads;

/// <summary>Advances the local ad service once per frame, in real (unscaled) frame time: a video plays at its own pace.</summary>
public sealed class AdServiceDriver : Component
{
    /// <summary>The service to advance.</summary>
    public LocalAdService? Service { get; set; }

    /// <inheritdoc />
    protected override void Update() => Service?.Tick(Time.UnscaledDeltaTime);
}
