using System.Text;
using Velmot.Engine;

namespace Velmot.Balance;

/// <summary>
/// The game's log during a simulation: written to a file in the output folder rather than the console,
/// so the table stays readable, and counting the errors so the summary can say there were some.
/// </summary>
public sealed class RunLog : ILog, IDisposable
{
    private readonly StreamWriter writer;

    /// <summary>Opens (and truncates) the log file.</summary>
    public RunLog(string path)
    {
        writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = false };
    }

    /// <summary>Error lines so far.</summary>
    public int Errors { get; private set; }

    /// <summary>The first error line, for the message when start-up fails.</summary>
    public string? FirstError { get; private set; }

    /// <inheritdoc />
    public void Info(string message)
    {
        writer.Write("[info] ");
        writer.WriteLine(message);
    }

    /// <inheritdoc />
    public void Error(string message)
    {
        Errors++;
        FirstError ??= message;
        writer.Write("[error] ");
        writer.WriteLine(message);
    }

    /// <inheritdoc />
    public void Dispose() => writer.Dispose();
}
