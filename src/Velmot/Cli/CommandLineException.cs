namespace Velmot.Cli;

/// <summary>A command line that cannot be run; the message says what is wrong in words for the user.</summary>
public sealed class CommandLineException : Exception
{
    /// <summary>Creates the exception with the message shown to the user.</summary>
    public CommandLineException(string message)
        : base(message)
    {
    }
}
