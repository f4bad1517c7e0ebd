namespace Velmot.Engine;

/// <summary>A log that keeps its lines in memory (tests read them back).</summary>
public sealed class MemoryLog : ILog
{
    private readonly object gate = new();
    private readonly List<string> infos = new();
    private readonly List<string> errors = new();

    /// <summary>The information lines so far.</summary>
    public IReadOnlyList<string> Infos
    {
        get
        {
            lock (gate)
            {
                return infos.ToArray();
            }
        }
    }

    /// <summary>The error lines so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (gate)
            {
                return errors.ToArray();
            }
        }
    }

    /// <inheritdoc />
    public void Info(string message)
    {
        lock (gate)
        {
            infos.Add(message);
        }
    }

    /// <inheritdoc />
    public void Error(string message)
    {
        lock (gate)
        {
            errors.Add(message);
        }
    }
}
