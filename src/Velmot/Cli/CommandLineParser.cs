/*
 * Turns the program's arguments into a checked `ParsedCommandLine` and prints the usage, both from
 * the same command table. `Parse` settles the command first, then walks the remaining arguments
 * once from left to right, looking up each option, checking its value and storing it as text; the
 * first problem ends the parse. The typed getters of the result parse that text again, so `Check`
 * must not accept anything they would throw on. Help gets no special treatment here: it is stored
 * like other flags, and a command accepts it only if its table lists it.
 */
using System.Globalization;
using System.Text;

namespace Velmot.Cli;

/// <summary>
/// Reads the program's arguments against a table of commands. Options are written "--name value" or
/// "--name=value"; the first argument, when it does not start with "-", names the command.
/// Every problem is reported as a <see cref="CommandLineException"/> whose message names the argument.
/// </summary>
public static class CommandLineParser
{
    /// <summary>The option that prints the usage; every command accepts it.</summary>
    public const string HelpOption = "--help";

    /// <summary>Parses <paramref name="args"/>; <paramref name="commands"/> holds the default command (empty name) and the named ones.</summary>
    public static ParsedCommandLine Parse(IReadOnlyList<string> args, IReadOnlyList<CommandDefinition> commands)
    {
        int first = 0;
        CommandDefinition? command = FindCommand(commands, string.Empty);
        // An empty first argument keeps the default command and is then refused by the loop as
        // unexpected.
        if (args.Count > 0 && args[0].Length > 0 && args[0][0] != '-')
        {
            command = FindCommand(commands, args[0]) ?? throw new CommandLineException($"unknown command '{args[0]}'");
            first = 1;
        }

        // Reached only when no command word was given and the table has no entry with an empty
        // name.
        if (command == null)
        {
            throw new CommandLineException("a command is needed");
        }

        ParsedCommandLine parsed = new(command);
        for (int i = first; i < args.Count; i++)
        {
            string arg = args[i];
            // Rewritten before the "--" test, which would refuse it. Lookup and storage then see
            // one name, so "-h --help" counts as a repeat.
            if (arg == "-h")
            {
                arg = HelpOption;
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                throw new CommandLineException($"unexpected argument '{arg}'");
            }

            string name = arg;
            string? inlineValue = null;
            // The first "=" splits, so "--data-dir=a=b" gives the value "a=b". "--seed=" gives an
            // empty value rather than null, so the next argument is not consumed and `Check`
            // refuses it.
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg.Substring(0, eq);
                inlineValue = arg.Substring(eq + 1);
            }

            OptionDefinition option = command.Find(name) ?? throw new CommandLineException(UnknownOption(command, name));
            string? value = null;
            if (option.Kind == OptionKind.Flag)
            {
                if (inlineValue != null)
                {
                    throw new CommandLineException($"option '{name}' takes no value");
                }
            }
            else if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count)
            {
                // Taken whatever it starts with, which lets "--seed -5" work; advancing `i` keeps
                // the loop from reading the value as an option.
                value = args[++i];
            }
            else
            {
                throw new CommandLineException($"option '{name}' needs a value ({option.ValueName})");
            }

            if (value != null)
            {
                Check(option, value);
            }

            // A flag is stored with a null value, so its presence shows through `Has`, not `Text`.
            if (!parsed.TryAdd(name, value))
            {
                throw new CommandLineException($"option '{name}' is given more than once");
            }
        }

        return parsed;
    }

    /// <summary>The usage text of every command.</summary>
    public static string Usage(IReadOnlyList<CommandDefinition> commands)
    {
        StringBuilder sb = new();
        for (int c = 0; c < commands.Count; c++)
        {
            CommandDefinition cmd = commands[c];
            sb.Append("usage: velmot");
            if (cmd.Name.Length > 0)
            {
                sb.Append(' ').Append(cmd.Name);
            }

            sb.AppendLine(" [options]");
            sb.Append("  ").AppendLine(cmd.Summary);
            // The longest label sets the help column for this command alone: "--screenshot FILE"
            // has 17 characters, so labels are padded to 19.
            int width = 0;
            foreach (OptionDefinition o in cmd.Options)
            {
                width = Math.Max(width, Label(o).Length);
            }

            foreach (OptionDefinition o in cmd.Options)
            {
                sb.Append("    ").Append(Label(o).PadRight(width + 2)).AppendLine(o.Help);
            }

            if (c + 1 < commands.Count)
            {
                sb.AppendLine();
            }
        }

        return sb.ToString();
    }

    private static string Label(OptionDefinition o) => o.Kind == OptionKind.Flag ? o.Name : o.Name + " " + o.ValueName;

    /// <summary>
    /// Exact, case-sensitive match; the first entry wins, and an empty name finds the default
    /// command.
    /// </summary>
    private static CommandDefinition? FindCommand(IReadOnlyList<CommandDefinition> commands, string name)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i].Name == name)
            {
                return commands[i];
            }
        }

        return null;
    }

    private static string UnknownOption(CommandDefinition command, string name)
    {
        return command.Name.Length == 0 ? $"unknown option '{name}'" : $"unknown option '{name}' for '{command.Name}'";
    }

    private static void Check(OptionDefinition option, string value)
    {
        switch (option.Kind)
        {
            case OptionKind.Text:
                if (value.Length == 0)
                {
                    throw new CommandLineException($"option '{option.Name}' needs a non-empty {option.ValueName}");
                }

                break;
            case OptionKind.Seconds:
                // NaN needs its own test because `s <= 0` is false for it. Exponents pass, so
                // "1e-2" is 0.01, while "1/60" fails.
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || double.IsNaN(s) || double.IsInfinity(s))
                {
                    throw new CommandLineException($"option '{option.Name}': '{value}' is not a number of seconds");
                }

                if (s <= 0)
                {
                    throw new CommandLineException($"option '{option.Name}': {value} must be more than 0 seconds");
                }

                break;
            case OptionKind.Integer:
                // Only a leading sign is allowed, so "-5" passes but " 5", "5.0" and 2147483648
                // fail. This is narrower than what `ParsedCommandLine.Integer` reads.
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
                {
                    throw new CommandLineException($"option '{option.Name}': '{value}' is not a whole number from {int.MinValue} to {int.MaxValue}");
                }

                break;
        }
    }
}
