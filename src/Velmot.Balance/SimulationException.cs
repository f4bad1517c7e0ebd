namespace Velmot.Balance;

/// <summary>A simulation that cannot run or finish: the message says what and where.</summary>
public sealed class SimulationException : Exception
{
    /// <summary>Creates the exception with its message.</summary>
    public SimulationException(string message)
        : base(message)
    {
    }
}
