/*
 * Runs the start-up path from GameBoot.Start through the splash scene to the main scene, in fixed
 * frames. The constructor configures a headless game and registers a counting builder for the main
 * scene, so the tests see both when that scene loads and how often.
 */
using Velmot.Engine;
using Velmot.Engine.UI;
using Velmot.Game.App;
using Velmot.Game.Tests.Data;

namespace Velmot.Game.Tests.App;

[Collection(RuntimeCollection.Name)]
public sealed class SplashCtlTests
{
    private const float Step = 0.125f;
    private int mainBuilt;

    public SplashCtlTests()
    {
        Runtime.Reset();
        Runtime.Log = new MemoryLog();
        GameBoot.Configure(new GameOptions { Headless = true, DataFolder = Path.Combine(Path.GetTempPath(), "velmot-splash-tests") });

        // The loading steps of "Main" are not under test here: a bare scene of that name stands in.
        SceneManager.Register(GameBoot.MainScene, _ => mainBuilt++);
    }

    [Fact]
    public void LogoFadesInOverTwoSecondsWithTheDefaultEaseThenMainLoads()
    {
        GameBoot.Start();
        Image logo = GameObject.Find("ImgLogo")!.GetComponent<Image>()!;
        Assert.Equal(GameBoot.SplashScene, SceneManager.ActiveScene.Name);

        Runtime.Frame(Step);
        Assert.Equal((1f, 1f, 1f), (logo.Color.R, logo.Color.G, logo.Color.B));
        // One step into the fade the out-quad curve is at most 1 - (1 - 0.0625)², about 0.12, so
        // the logo is still nearly invisible.
        Assert.InRange(logo.Color.A, 0f, 0.25f);

        float previous = logo.Color.A;
        double loadedAt = -1;
        // Forty steps are five seconds, which bounds the loop. If the main scene never loads,
        // loadedAt stays -1 and fails the range check below.
        for (int i = 0; i < 40 && loadedAt < 0; i++)
        {
            Runtime.Frame(Step);
            if (SceneManager.ActiveScene.Name == GameBoot.MainScene)
            {
                loadedAt = Time.GameTime;
                break;
            }

            Assert.True(logo.Color.A >= previous, "the logo's alpha went down");
            previous = logo.Color.A;
            Assert.Equal(0, mainBuilt);
            // Compared with a tolerance because game time is a sum of steps. Out-quad at half-way
            // gives 1 - 0.5² = 0.75, inside the range.
            if (Math.Abs(Time.GameTime - 1.0) < 1e-6)
            {
                // Half-way, the default ease (out-quad) is well ahead of a linear fade (0.5).
                Assert.InRange(logo.Color.A, 0.6f, 0.8f);
            }
        }

        // Two seconds of fade, counted from the frame the splash started in.
        Assert.InRange(loadedAt, 2.0 - 1e-6, 2.0 + Step + 1e-6);
        Assert.Equal(1, mainBuilt);
        Assert.Equal(1f, logo.Color.A);
    }

    [Fact]
    public void MainIsNotLoadedTwice()
    {
        GameBoot.Start();
        // Runs about three seconds past the end of the fade, so a load triggered again by a later
        // frame would raise the count.
        for (int i = 0; i < 40; i++)
        {
            Runtime.Frame(Step);
        }

        Assert.Equal(1, mainBuilt);
        Assert.Equal(GameBoot.MainScene, SceneManager.ActiveScene.Name);
    }
}
