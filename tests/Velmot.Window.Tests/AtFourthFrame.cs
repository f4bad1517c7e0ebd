using Velmot.Engine;

namespace Velmot.Window.Tests;

/// <summary>
/// Runs its action once, on the fourth frame: the first frames have drawn the scene, and the renderer has
/// kept what it keeps of it between frames.
/// </summary>
internal sealed class AtFourthFrame : Component
{
    private int frame;

    public Action? Act { get; set; }

    protected override void Update()
    {
        if (++frame == 4)
        {
            Act?.Invoke();
        }
    }
}
