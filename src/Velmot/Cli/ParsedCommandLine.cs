using System.Globalization;

namespace Velmot.Cli;

/// <summary>A command line after parsing: the command and the values of the options given.</summary>
public sealed class ParsedCommandLine
{
    private readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);

    internal ParsedCommandLine(CommandDefinition command)
    {
        Command = command;
    }

    /// <summary>The command to run.</summary>
    public CommandDefinition Command { get; }

    /// <summary>Whether the option was given.</summary>
    public bool Has(string name) => values.ContainsKey(name);

    /// <summary>The text of an option, or null when it was not given.</summary>
    public string? Text(string name) => values.TryGetValue(name, out string? v) ? v : null;

    /// <summary>The number of seconds of an option, or null when it was not given.</summary>
    public double? Seconds(string name) =>
        values.TryGetValue(name, out string? v) && v != null ? double.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture) : null;

    /// <summary>The integer of an option, or null when it was not given.</summary>
    public int? Integer(string name) =>
        values.TryGetValue(name, out string? v) && v != null ? int.Parse(v, NumberStyles.Integer, CultureInfo.InvariantCulture) : null;

    internal bool TryAdd(string name, string? value) => values.TryAdd(name, value);
}
