namespace Velmot.Engine;

/// <summary>A wait that counts from the moment it is yielded, so one instance can be yielded again and again.</summary>
internal interface IRestartableWait
{
    /// <summary>Starts the wait afresh; called by the step sequence when the wait is yielded.</summary>
    void Restart();
}
