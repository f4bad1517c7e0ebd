using System.Collections;
using Velmot.Engine;

namespace Velmot.Game.UI;

/// <summary>The heads-up display over the mining stage and the one place that applies gold changes.</summary>
public sealed class GameUICtl : Component
{
    /// <summary>Fills the HUD and runs the first round start; start-up waits for it.</summary>
    public IEnumerator Load()
    {
        yield break;
    }
}
