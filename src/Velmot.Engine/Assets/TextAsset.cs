namespace Velmot.Engine;

/// <summary>A text asset: its raw bytes and the file it came from, if any.</summary>
public sealed class TextAsset
{
    /// <summary>Creates a text asset.</summary>
    public TextAsset(string name, byte[] bytes, string? sourcePath = null)
    {
        Name = name;
        Bytes = bytes;
        SourcePath = sourcePath;
    }

    /// <summary>The asset's name.</summary>
    public string Name { get; }

    /// <summary>The raw bytes.</summary>
    public byte[] Bytes { get; }

    /// <summary>The file path it was read from, for messages.</summary>
    public string? SourcePath { get; }

    /// <summary>Reads a file as a text asset.</summary>
    public static TextAsset FromFile(string name, string path) => new(name, File.ReadAllBytes(path), path);
}
