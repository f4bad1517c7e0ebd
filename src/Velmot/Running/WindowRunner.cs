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

    /// <summary>Opens the window and plays until it closes or the game time is up; returns the exit code.</summary>
    public static int Run(GameOptions game, double? seconds, float? step, string? screenshot, ILog log)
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

        Runtime.Vibrator = host.Vibrator;
        bool screenshotOk = host.Run(static () => GameBoot.StartupError != null);
        log.Info($"window closed after {host.Frames} frames and {host.Seconds:0.00} s of game time; the last draw allocated {host.DrawAllocatedBytes} bytes");
        return screenshotOk ? ExitCodes.Done : ExitCodes.Failed;
    }
}
