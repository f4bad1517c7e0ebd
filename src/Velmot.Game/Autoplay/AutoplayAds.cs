namespace Velmot.Game.Autoplay;

/// <summary>Whether the built-in player watches rewarded videos.</summary>
public enum AutoplayAds
{
    /// <summary>Never: claims the plain rewards and takes no boost.</summary>
    Never = 0,

    /// <summary>Always: watches the video of every dialog and takes every boost on offer.</summary>
    Always = 1,
}
