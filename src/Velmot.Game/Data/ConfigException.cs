namespace Velmot.Game.Data;

/// <summary>
/// The configuration document cannot be used. The message names the file, the place in it and what is
/// wrong, e.g. <c>c_base.json: guanqia[7]: key "quantity" is missing</c>, so a designer can fix it at once.
/// </summary>
public sealed class ConfigException : Exception
{
    /// <summary>Creates the error with its full message.</summary>
    public ConfigException(string message)
        : base(message)
    {
    }

    /// <summary>Creates the error with its full message and the parser's own error.</summary>
    public ConfigException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
