namespace Velmot;

/// <summary>The exit codes of the program; scripts and the tests rely on them.</summary>
public static class ExitCodes
{
    /// <summary>The run finished as asked.</summary>
    public const int Done = 0;

    /// <summary>The run failed for another reason (a crash of the host itself).</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong; nothing was run.</summary>
    public const int BadCommandLine = 2;

    /// <summary>Start-up could not finish: a configuration or asset is missing or malformed.</summary>
    public const int StartupFailed = 3;
}
