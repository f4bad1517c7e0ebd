namespace Velmot.Cli;

/// <summary>
/// A command of the program and the options it accepts. The default command (play) has an empty name;
/// further commands are picked by their name as the first argument (for example "simulate").
/// </summary>
/// <param name="Name">The name typed before the options, empty for the default command.</param>
/// <param name="Summary">One line saying what the command does.</param>
/// <param name="Options">The options it accepts.</param>
public sealed record CommandDefinition(string Name, string Summary, IReadOnlyList<OptionDefinition> Options)
{
    /// <summary>The option of that name, or null.</summary>
    public OptionDefinition? Find(string name)
    {
        for (int i = 0; i < Options.Count; i++)
        {
            if (Options[i].Name == name)
            {
                return Options[i];
            }
        }

        return null;
    }
}
