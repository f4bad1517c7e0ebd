namespace Velmot.Engine;

/// <summary>A clock that moves only when told to; headless runs advance it with the frames.</summary>
public sealed class ManualClock : IClock
{
    private long ticks;

    /// <summary>Creates the clock at <paramref name="start"/>.</summary>
    public ManualClock(DateTime start)
    {
        ticks = start.Ticks;
    }

    /// <inheritdoc />
    public DateTime Now => new(Interlocked.Read(ref ticks), DateTimeKind.Local);

    /// <summary>Moves the clock on (or back, with a negative span).</summary>
    public void Advance(TimeSpan span) => Interlocked.Add(ref ticks, span.Ticks);

    /// <summary>Sets the clock.</summary>
    public void Set(DateTime now) => Interlocked.Exchange(ref ticks, now.Ticks);
}
