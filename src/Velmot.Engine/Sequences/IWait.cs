namespace Velmot.Engine;

/// <summary>Something a step sequence can yield to wait on; the sequence resumes once it is done.</summary>
public interface IWait
{
    /// <summary>True while the sequence must keep waiting. Checked once per frame.</summary>
    bool KeepWaiting { get; }
}
