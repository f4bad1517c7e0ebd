using Velmot.Engine;
using Velmot.Game.Data;

namespace Velmot.Game.Tests.Data;

/// <summary>A fresh data folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmot-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Runtime.DataFolder = Path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>The names of the files in the folder, sorted.</summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        // A save still on its way from the background writer would land in the folder as it goes, and keep it.
        if (DataCtl.HasInstance)
        {
            DataCtl.Instance.FlushSaves();
        }

        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
