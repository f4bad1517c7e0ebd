namespace Velmot.Reliability.Tests;

/// <summary>
/// The long mode: VELMOT_LONG=1 turns the short runs that CI affords into the full ones (hundreds of kills,
/// a whole simulated day). Figures of every run go to the test output and, when VELMOT_RELIABILITY_OUT
/// names a file, are appended to it, so a long run leaves a record.
/// </summary>
internal static class LongMode
{
    /// <summary>Whether the long runs were asked for.</summary>
    public static bool On => Environment.GetEnvironmentVariable("VELMOT_LONG") == "1";

    /// <summary>The short or the long figure.</summary>
    public static T Pick<T>(T ci, T full) => On ? full : ci;

    /// <summary>Writes a line of figures to the output and the record file.</summary>
    public static void Record(Xunit.Abstractions.ITestOutputHelper output, string line)
    {
        output.WriteLine(line);
        string? file = Environment.GetEnvironmentVariable("VELMOT_RELIABILITY_OUT");
        if (!string.IsNullOrEmpty(file))
        {
            File.AppendAllText(file, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}{Environment.NewLine}");
        }
    }
}
