namespace Velmot.Game.Ads;

/// <summary>The ad service's result of one showing.</summary>
public enum AdShowResult
{
    /// <summary>The video could not be shown.</summary>
    Failed = 0,

    /// <summary>The player skipped the video.</summary>
    Skipped = 1,

    /// <summary>The video played to its end.</summary>
    Finished = 2,
}
