namespace Velmot.Engine;

/// <summary>A log to the console (information to standard output, errors to standard error), and optionally a file.</summary>
public sealed class ConsoleLog : ILog, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly bool quiet;

    /// <summary>Creates a console-only log.</summary>
    public ConsoleLog()
    {
    }

    /// <summary>Creates a log that also appends to <paramref name="filePath"/>; <paramref name="quietInfo"/> keeps information lines off the console.</summary>
    public ConsoleLog(string? filePath, bool quietInfo = false)
    {
        quiet = quietInfo;
        if (filePath != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
            file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
    }

    /// <summary>Number of error lines written.</summary>
    public int ErrorCount { get; private set; }

    /// <inheritdoc />
    public void Info(string message)
    {
        lock (gate)
        {
            if (!quiet)
            {
                Console.Out.WriteLine(message);
            }

            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} INFO  {message}");
        }
    }

    /// <inheritdoc />
    public void Error(string message)
    {
        lock (gate)
        {
            ErrorCount++;
            Console.Error.WriteLine(message);
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss} ERROR {message}");
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
        }
    }
}
