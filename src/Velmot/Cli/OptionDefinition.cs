namespace Velmot.Cli;

/// <summary>One option of a command: its name (with the dashes), what it takes, and one line of help.</summary>
/// <param name="Name">The option as typed, such as "--seconds".</param>
/// <param name="Kind">What follows the name.</param>
/// <param name="ValueName">The placeholder shown in the usage, such as "S"; empty for a flag.</param>
/// <param name="Help">One line of help.</param>
public sealed record OptionDefinition(string Name, OptionKind Kind, string ValueName, string Help);
