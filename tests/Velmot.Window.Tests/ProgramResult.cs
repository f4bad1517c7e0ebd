namespace Velmot.Window.Tests;

/// <summary>What a run of the program gave back.</summary>
/// <param name="ExitCode">The exit code.</param>
/// <param name="Stdout">Everything written to the standard output.</param>
/// <param name="Stderr">Everything written to the standard error.</param>
public sealed record ProgramResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The non-empty lines of the standard output.</summary>
    public string[] StdoutLines => Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <inheritdoc />
    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
}
