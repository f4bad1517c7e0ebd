namespace Velmot.Game.Ads;

/// <summary>
/// The ad settings cannot be used. The message names the file and what is wrong with it, e.g.
/// <c>/data/ads.json: "gameId" must be seven decimal digits, found "12345"</c>.
/// </summary>
public sealed class AdSettingsException : Exception
{
    /// <summary>Creates the error for <paramref name="file"/>.</summary>
    public AdSettingsException(string file, string problem, Exception? inner = null)
        : base(file + ": " + problem, inner)
    {
        File = file;
        Problem = problem;
    }

    /// <summary>The settings file.</summary>
    public string File { get; }

    /// <summary>What is wrong with it, without the file name.</summary>
    public string Problem { get; }
}
