namespace Hoverhawk.Platform;

/// <summary>Settings of the application that the backend honours.</summary>
public sealed class AppSettings
{
    /// <summary>Frames per second the loop aims for; -1 lets the window run free.</summary>
    public int TargetFrameRate = 60;
    public bool VerticalSync = true;
    /// <summary>Set when the application was asked to quit.</summary>
    public bool QuitRequested;
    public void Quit() { QuitRequested = true; Log.Info("Application quit requested"); }
}
