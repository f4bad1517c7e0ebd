namespace Velmot.Engine;

/// <summary>The machine's real local clock.</summary>
public sealed class SystemClock : IClock
{
    /// <inheritdoc />
    public DateTime Now => DateTime.Now;
}
