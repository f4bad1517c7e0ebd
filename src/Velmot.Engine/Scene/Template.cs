namespace Velmot.Engine;

/// <summary>
/// A scene-object template: a named factory that builds a fresh object tree each time it is instantiated.
/// Templates are the game's art data written as code (or built from a layout file).
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> build;

    /// <summary>Creates a template from a builder that makes the tree under the given parent.</summary>
    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>The template's name (its asset key, usually).</summary>
    public string Name { get; }

    /// <summary>Builds a fresh copy as a child of <paramref name="parent"/> (a root when null).</summary>
    public GameObject Instantiate(Transform? parent)
    {
        using (Runtime.BeginBuild())
        {
            return build(parent);
        }
    }
}
