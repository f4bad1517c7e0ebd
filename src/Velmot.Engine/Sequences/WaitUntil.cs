namespace Velmot.Engine;

/// <summary>Waits, one frame at a time, until the condition holds.</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> condition;

    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition)
    {
        this.condition = condition;
    }

    /// <inheritdoc />
    public bool KeepWaiting => !condition();
}
