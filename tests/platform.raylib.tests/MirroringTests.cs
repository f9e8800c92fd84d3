/*
 * Checks the handedness of the picture by drawing two unlit objects and finding them in a
 * screenshot, and supplies the attribute that marks tests needing a display. A red box on the
 * right and a green sphere on the left and higher up are drawn in one frame; Centroid then gives
 * the mean position of each, and the test compares these with the middle of the image and with
 * each other. The test class joins the shared window collection, so it does not run alongside the
 * drawing tests.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Platform.Raylib.Tests;

/// <summary>A test that needs a window; skipped with the reason when there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a fact whose Skip text is set, so the display is looked for when the attribute
    /// is constructed, before a test opens its window.
    /// </summary>
    public WindowFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable)
            Skip = "No display to open a window on (DISPLAY is not set): run under Xvfb to draw, e.g. xvfb-run dotnet test";
    }
}

[Collection(WindowCollection.Name)]
public class MirroringTests
{
    /// <summary>
    /// The world is left-handed and OpenGL right-handed: an object at +X, seen by a camera
    /// looking along +Z, must be drawn on the right of the screen (and one above on the top).
    /// </summary>
    [WindowFact]
    public void ObjectsAtPlusXAppearOnTheRightAndAtPlusYOnTop()
    {
        using var h = new GameHarness();
        h.Build("mirror", s =>
        {
            var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
            var c = cam.AddComponent<Camera>();
            c.Clear = CameraClear.SolidColor;
            c.ClearColor = Color.Black;
            RenderSettings.Current.Fog = false;
            var sun = new SceneObject("sun");
            sun.AddComponent<Light>().Kind = LightKind.Directional;
            sun.Transform.EulerAngles = new Vector3(30, 20, 0);
            var right = new SceneObject("right");
            right.Transform.Position = new Vector3(3, 0, 10);
            var r = right.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
            r.Color = Color.Red; r.Unlit = true;
            var up = new SceneObject("up");
            up.Transform.Position = new Vector3(-3, 2.5f, 10);
            var u = up.AddComponent<MeshRenderer>().Use(PrimitiveKind.Sphere);
            u.Color = Color.Green; u.Unlit = true;
        });

        string path = Path.Combine(Path.GetTempPath(), $"hoverhawk-mirror-{Guid.NewGuid():N}.png");
        using (var backend = new RaylibBackend(h.Engine, new BackendOptions { Width = 320, Height = 180, Audio = false, Antialias = false }))
        {
            backend.Open();
            h.Frame();
            // Requested after the frame but before Draw, which writes the file; the using block
            // then closes the window, and the image is read afterwards from disk.
            ScreenCapture.Request(path);
            backend.Draw();
        }
        try
        {
            Assert.True(File.Exists(path), "the screenshot was not written");
            var img = RL.LoadImage(path);
            try
            {
                // The thresholds leave out the background and the other object: black has no
                // channel above 150, and red and green each fail the other's test.
                var (redX, redY) = Centroid(img, (r, g, b) => r > 150 && g < 80 && b < 80);
                var (greenX, greenY) = Centroid(img, (r, g, b) => g > 150 && r < 80 && b < 80);
                Assert.True(redX > img.Width / 2f, $"the object at +X was drawn at x = {redX} of {img.Width}");
                Assert.True(greenX < img.Width / 2f, $"the object at -X was drawn at x = {greenX} of {img.Width}");
                Assert.True(greenY < redY, $"the higher object (y {greenY}) should be above the lower one (y {redY}) in image rows");
            }
            finally { RL.UnloadImage(img); }
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Mean position of the matching pixels, with y counted from the top row. More than 20 matches
    /// are required before the division, so an object that was not drawn fails here and n is not
    /// zero.
    /// </summary>
    static unsafe (float x, float y) Centroid(Raylib_cs.Image img, Func<byte, byte, byte, bool> match)
    {
        double sx = 0, sy = 0; int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = RL.GetImageColor(img, x, y);
                if (match(c.R, c.G, c.B)) { sx += x; sy += y; n++; }
            }
        Assert.True(n > 20, "the object was not found in the screenshot");
        return ((float)(sx / n), (float)(sy / n));
    }
}
