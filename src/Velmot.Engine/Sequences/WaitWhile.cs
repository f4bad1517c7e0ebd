namespace Velmot.Engine;

/// <summary>Waits, one frame at a time, while the condition holds.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> condition;

    /// <summary>Creates the wait.</summary>
    public WaitWhile(Func<bool> condition)
    {
        this.condition = condition;
    }

    /// <inheritdoc />
    public bool KeepWaiting => condition();
}
