namespace Velmot.Tests;

/// <summary>
/// A fresh folder under the system temp folder for one test, removed with everything in it afterwards. One file
/// for the test projects that need it, each compiling it in.
/// </summary>
internal sealed class TempDir : IDisposable
{
    public TempDir(string prefix)
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    public void Dispose()
    {
        // A folder that cannot go (still open somewhere, or no longer ours) is left behind; that is no failure of the test.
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
