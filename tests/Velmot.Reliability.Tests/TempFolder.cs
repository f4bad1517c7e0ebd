/*
 * Creates the folder in the constructor and deletes it with its contents in Dispose, so the owner
 * has to dispose it.
 */
namespace Velmot.Reliability.Tests;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder(string tag = "data")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"velmot-rel-{tag}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder already gone raises DirectoryNotFoundException, an IOException, so a second
        // Dispose passes quietly.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
