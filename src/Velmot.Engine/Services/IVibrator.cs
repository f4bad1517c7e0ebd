namespace Velmot.Engine;

/// <summary>Device vibration. On the desktop the window host gives a short shake of the view instead.</summary>
public interface IVibrator
{
    /// <summary>Whether vibration is switched on (a player setting).</summary>
    bool Enabled { get; set; }

    /// <summary>One short vibration.</summary>
    void Vibrate();
}
