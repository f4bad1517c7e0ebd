namespace Velmot.Cli;

/// <summary>What an option takes after its name.</summary>
public enum OptionKind
{
    /// <summary>A switch: present or not.</summary>
    Flag,

    /// <summary>Free text (a path).</summary>
    Text,

    /// <summary>A positive, finite number of seconds.</summary>
    Seconds,

    /// <summary>A 32-bit signed integer.</summary>
    Integer,
}
