using System.Collections;

namespace Velmot.Engine;

/// <summary>
/// A running step sequence: a C# iterator whose steps yield what to wait for.
/// Yield <c>null</c> to wait one frame, an <see cref="IWait"/> (seconds, a condition, an asset request),
/// another <see cref="StepSequence"/> or a nested <see cref="IEnumerator"/> (run as a nested sequence and awaited).
/// The first step runs at once, inside the call that starts the sequence.
/// </summary>
public sealed class StepSequence : IWait
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal StepSequence(Component? owner, IEnumerator steps)
    {
        Owner = owner;
        stack.Push(steps);
        if (owner != null)
        {
            owner.RunningSequences++;
        }
    }

    /// <summary>The component that owns the sequence (it ends when that component is destroyed).</summary>
    public Component? Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The error that ended the sequence, if a step threw.</summary>
    public Exception? Error { get; private set; }

    /// <inheritdoc />
    public bool KeepWaiting => !IsDone;

    /// <summary>Stops the sequence; it never resumes.</summary>
    public void Stop()
    {
        MarkDone();
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>Runs steps until one yields a wait that is not over yet. Returns false once done.</summary>
    internal bool Step()
    {
        if (IsDone)
        {
            return false;
        }

        if (waitingOn != null && IsStillWaiting(waitingOn))
        {
            return true;
        }

        waitingOn = null;
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Error = e;
                Stop();
                Runtime.Log.Error($"A step sequence of {Owner?.GetType().Name ?? "(none)"} failed: {e}");
                return false;
            }

            if (!more)
            {
                stack.Pop();
                continue;
            }

            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                stack.Push(nested);
                continue;
            }

            if (yielded == null)
            {
                // One frame.
                waitingOn = OneFrame.Instance;
                return true;
            }

            if (yielded is IRestartableWait restartable)
            {
                restartable.Restart();
            }

            if (IsStillWaiting(yielded))
            {
                waitingOn = yielded;
                return true;
            }
        }

        MarkDone();
        return false;
    }

    private void MarkDone()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        StepSequenceRunner.NoteDone();
        if (Owner != null)
        {
            Owner.RunningSequences--;
        }
    }

    private static bool IsStillWaiting(object wait)
    {
        if (ReferenceEquals(wait, OneFrame.Instance))
        {
            return false;
        }

        return wait is IWait w && w.KeepWaiting;
    }

    private sealed class OneFrame
    {
        public static readonly OneFrame Instance = new();
    }
}
