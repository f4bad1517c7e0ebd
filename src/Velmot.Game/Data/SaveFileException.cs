namespace Velmot.Game.Data;

/// <summary>A save file that cannot be used; the message says what is wrong with it, without the file name.</summary>
public sealed class SaveFileException : Exception
{
    /// <summary>Creates the error with what is wrong.</summary>
    public SaveFileException(string problem)
        : base(problem)
    {
    }

    /// <summary>Creates the error with what is wrong and the decoder's own error.</summary>
    public SaveFileException(string problem, Exception inner)
        : base(problem, inner)
    {
    }
}
