using System.Collections;
using Velmot.Engine;

namespace Velmot.Game.App;

/// <summary>Runs the loading steps of the scene "Main", then the one-second idle-income tick.</summary>
public sealed class Main : Component
{
    /// <summary>The loading screen shown while the steps run.</summary>
    public GameObject? LoadingNode { get; set; }

    /// <inheritdoc />
    protected override void Start()
    {
        GameObject.DontDestroyOnLoad();
        StartSequence(LoadRes());
    }

    /// <summary>The loading step sequence.</summary>
    public IEnumerator LoadRes()
    {
        // The loading steps come with the game data.
        yield return null;
    }
}
