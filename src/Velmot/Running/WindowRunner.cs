using Velmot.Engine;
using Velmot.Engine.Raylib;
using Velmot.Game.App;

namespace Velmot.Running;

/// <summary>Runs the game in the window host. Only this type touches the window, so a headless run never loads it.</summary>
internal static class WindowRunner
{
    /// <summary>The font file in the assets folder.</summary>
    public const string FontFile = "fonts/game-font.otf";

    /// <summary>The font's character list in the assets folder.</summary>
    public const string CodepointFile = "fonts/game-font.codepoints.txt";

    /// <summary>
    /// Boots the game and opens the window side by side, then plays until the window closes or the game time is
    /// up; returns the exit code. With <paramref name="firstFrameDrawn"/> it stops after the first frame is on the
    /// screen and calls it.
    /// </summary>
    public static int Run(GameOptions game, double? seconds, float? step, string? screenshot, ILog log, Action? firstFrameDrawn = null)
    {
        // Opening the window is mostly the GL driver's work on this thread; the game's own start-up (the scenes,
        // the asset keys, the splash's objects) needs no window and runs meanwhile on another. Nothing of the game
        // runs on this thread until the boot has finished.
        Task boot = Task.Run(() => PlayCommand.Boot(game));
        try
        {
            return RunBooting(boot, game, seconds, step, screenshot, log, firstFrameDrawn);
        }
        finally
        {
            // Whatever happened to the window, the game is left in one piece for the caller's shutdown.
            boot.Wait();
        }
    }

    private static int RunBooting(Task boot, GameOptions game, double? seconds, float? step, string? screenshot, ILog log, Action? firstFrameDrawn)
    {
        WindowHostOptions options = new()
        {
            FontFile = Path.Combine(game.AssetsFolder, FontFile),
            CodepointFile = Path.Combine(game.AssetsFolder, CodepointFile),
            AssetsFolder = game.AssetsFolder,
            Seconds = seconds,
            FixedStep = step,
            ScreenshotFile = screenshot,
        };
        using WindowHost host = new(options, log);
        try
        {
            host.Open();
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException)
        {
            // The boot clears the error when it starts: it has to be over before the font's problem is set.
            boot.Wait();
            GameBoot.StartupError = e.Message;
            log.Error(e.Message);
            return ExitCodes.StartupFailed;
        }
        catch (InvalidOperationException e)
        {
            // No display: nothing of the game is wrong, the machine cannot show a window.
            log.Error($"velmot: {e.Message}");
            return ExitCodes.Failed;
        }

        boot.Wait();
        if (GameBoot.StartupError != null)
        {
            return ExitCodes.StartupFailed;
        }

        Runtime.Vibrator = host.Vibrator;
        if (firstFrameDrawn != null)
        {
            host.Run(static () => true);
            firstFrameDrawn();
            return ExitCodes.Done;
        }

        bool screenshotOk = host.Run(static () => GameBoot.StartupError != null);
        log.Info($"window closed after {host.Frames} frames and {host.Seconds:0.00} s of game time; the last draw allocated {host.DrawAllocatedBytes} bytes");
        return screenshotOk ? ExitCodes.Done : ExitCodes.Failed;
    }
}
