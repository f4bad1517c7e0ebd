using Microsoft.Win32.SafeHandles;

namespace Velmot.Game.Data;

/// <summary>
/// Writes a save to the disk: a temporary file beside it, then a rename over the old one, so a crash at any
/// moment leaves the old or the new file whole. Used by one thread at a time (the background writer, or the
/// main thread once the writer is idle).
/// </summary>
internal sealed class SaveFileDisk : ISaveFileStore
{
    // The folder made sure of by the last good save; forgotten after a failure (it may have been removed).
    private string? readyFolder;

    // The temporary name of the last path, kept so that a save builds no string.
    private string? lastPath;
    private string lastTmp = string.Empty;

    /// <summary>The temporary file of a save at <paramref name="path"/>.</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <inheritdoc />
    public string? Write(string folder, string path, ReadOnlySpan<byte> bytes)
    {
        if (!ReferenceEquals(path, lastPath))
        {
            lastTmp = TempPath(path);
            lastPath = path;
        }

        string tmp = lastTmp;
        try
        {
            if (!ReferenceEquals(folder, readyFolder))
            {
                Directory.CreateDirectory(folder);
                readyFolder = folder;
            }

            using (SafeFileHandle handle = File.OpenHandle(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
            }

            File.Move(tmp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            readyFolder = null;
            TryDelete(tmp);
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale temporary file is replaced by the next save; nothing else depends on it.
        }
    }
}
