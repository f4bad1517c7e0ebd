namespace Velmot.Game.Data;

/// <summary>
/// Where the bytes of a save go. The game writes to the disk (<see cref="SaveFileDisk"/>); the tests of the
/// background writer stand in front of it to hold a write or make one fail on cue.
/// </summary>
internal interface ISaveFileStore
{
    /// <summary>
    /// Replaces the save at <paramref name="path"/> in <paramref name="folder"/> with <paramref name="bytes"/>.
    /// Returns null when the file is written, else why not (the old file is then kept). Called by one thread
    /// at a time.
    /// </summary>
    string? Write(string folder, string path, ReadOnlySpan<byte> bytes);
}
