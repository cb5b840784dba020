namespace Linewright.Runtime.Timing;

/// <summary>The reasons that hold game time still.</summary>
public static class TimeHolds
{
    /// <summary>The player's pause card.</summary>
    public const string Pause = "pause";
    /// <summary>A full-screen advertisement.</summary>
    public const string Ads = "ads";
    /// <summary>The app was sent to the background (the window minimised); released when it has the focus again.</summary>
    public const string Background = "background";
}
