using Raylib_cs;

namespace Velmot.Engine.Raylib;

/// <summary>Textures of sprites, loaded on first use from the assets folder and kept for the run.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly string root;
    private readonly ILog log;

    public TextureCache(string root, ILog log)
    {
        this.root = root;
        this.log = log;
        Shapes = new ShapeAtlas(log);
    }

    /// <summary>The baked vector sprites; freed with the textures, before the window closes.</summary>
    public ShapeAtlas Shapes { get; }

    /// <summary>The texture of a sprite's file (a path relative to the assets folder, or absolute); Id 0 when it cannot be loaded.</summary>
    public Texture2D Get(string path)
    {
        if (textures.TryGetValue(path, out Texture2D t))
        {
            return t;
        }

        string full = Path.IsPathRooted(path) ? path : Path.Combine(root, path);
        if (File.Exists(full))
        {
            t = Raylib_cs.Raylib.LoadTexture(full);
            Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        }

        if (t.Id == 0)
        {
            // Logged once: the sprite's shapes still draw, the picture is left out.
            log.Error($"the texture '{full}' is missing or unreadable");
        }

        textures[path] = t;
        return t;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        // The batch first: going back to raylib's own batch sends what is left in ours, which may use these textures.
        foreach (Texture2D t in textures.Values)
        {
            if (t.Id != 0)
            {
                Raylib_cs.Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
        Shapes.Dispose();
    }
}
