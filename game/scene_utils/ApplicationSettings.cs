using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Holds the application at <see cref="target"/> frames per second with vertical sync off, and
/// sets it again whenever anything else changes it. Place it only where that frame rate is wanted.
/// </summary>
public class SetTargetFrameRate : Behaviour
{
    public int target = 30;

    public override void Created()
    {
        var app = Engine.Running.App;
        app.VerticalSync = false;
        app.TargetFrameRate = target;
    }

    public override void Frame()
    {
        var app = Engine.Running.App;
        if (app.TargetFrameRate != target) app.TargetFrameRate = target;
    }
}

/// <summary>While live, the camera's finished image goes through <see cref="material"/> (one full-screen pass).</summary>
public class CustomPostProcessing : Behaviour
{
    public ImagePass? material;

    public override void WhenEnabled() { if (material.Alive()) material.Enabled = true; }
    public override void WhenDisabled() { if (material.Alive()) material.Enabled = false; }
}

/// <summary>
/// C (the engine's keyboard) takes a picture at <see cref="superSize"/> times the screen size,
/// "Screenshot{0}.png" with <see cref="_shotIndex"/> counting from 0. The pictures of a run go
/// into that run's own folder under the data folder (see <see cref="Screenshots"/>), so a new
/// run never writes over an earlier run's Screenshot0.png.
/// </summary>
public class CaptureScreenshot : Behaviour
{
    public const string Pattern = "Screenshot{0}.png";
    public int superSize = 2;
    public int _shotIndex = 0;

    public override void Frame()
    {
        if (!Input.KeyPressed(KeyCode.C)) return;
        Engine.Running.Service<Screenshots>().Capture(string.Format(System.Globalization.CultureInfo.InvariantCulture, Pattern, _shotIndex), superSize);
        _shotIndex += 1;
    }
}

/// <summary>At its first frame marks its object to survive scene changes; it stays until destroyed.</summary>
public class dontDestroyOnLoad : Behaviour
{
    public override void FirstFrame() => SceneObject.SurviveSceneLoads();
}

/// <summary>Does nothing (kept where levels place it).</summary>
public class SetActive : Behaviour { }

/// <summary>Does nothing (kept where levels place it).</summary>
public class tess : Behaviour { }

/// <summary>Does nothing (kept where levels place it).</summary>
public class RandomAnimation : Behaviour { }
