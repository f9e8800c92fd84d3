/*
 * Builds small scenes in a headless engine, draws them in a hidden raylib window and checks the
 * pixels and the renderer's counters. A drawing test lets GameHarness build the scene, opens a
 * RaylibBackend on that engine, and then alternates engine frames with draws. Picture.Take turns
 * one such frame into pixels through a screenshot file, and its queries locate a colour or compare
 * two pictures. Since merging starts only after geometry has been still for some drawn frames, the
 * order of pictures, changes and waiting frames is part of what is tested. The image check at the
 * end works on files alone and needs no window.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Platform.Raylib.Tests;

/// <summary>Window tests share one collection: there is one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection { public const string Name = "window"; }

/// <summary>What the drawing does with still geometry, changed meshes and what lies out of view, read back from the window.</summary>
[Collection(WindowCollection.Name)]
public class DrawingTests
{
    /// <summary>
    /// Both the window's size and the layout of Pixels. Fixed columns used further down, such as
    /// 92, 121 and 199, hold only for this size and the camera set up beside them.
    /// </summary>
    const int W = 320, H = 180;

    /// <summary>The window's next frame as pixels (row 0 at the top).</summary>
    sealed class Picture
    {
        /// <summary>
        /// Row by row: the pixel at column x, row y is at y * W + x, so i % W gives the column back
        /// and i / W the row.
        /// </summary>
        public readonly Raylib_cs.Color[] Pixels = new Raylib_cs.Color[W * H];

        /// <summary>Runs one frame and draws it, keeping what was drawn.</summary>
        public static unsafe Picture Take(GameHarness h, RaylibBackend backend)
        {
            // A fresh name for each picture, so that an older file cannot pass for this one.
            string path = Path.Combine(Path.GetTempPath(), $"hoverhawk-draw-{Guid.NewGuid():N}.png");
            // The request comes before the frame, and the file is looked for as soon as Draw
            // returns: the capture has to be complete by then.
            ScreenCapture.Request(path);
            h.Frame();
            backend.Draw();
            try
            {
                Assert.True(File.Exists(path), "the screenshot was not written");
                var img = RL.LoadImage(path);
                try
                {
                    // The copy below reads W columns a row, so an image of another width would not
                    // match the indexing.
                    Assert.Equal(W, img.Width);
                    var p = new Picture();
                    for (int y = 0; y < H; y++) for (int x = 0; x < W; x++) p.Pixels[y * W + x] = RL.GetImageColor(img, x, y);
                    return p;
                }
                finally { RL.UnloadImage(img); }
            }
            finally { File.Delete(path); }
        }

        /// <summary>
        /// Mean column and row of the matching pixels, and their number, searching columns fromX up
        /// to but not including toX. With no match the position is NaN; comparisons with NaN are
        /// false, so an assertion such as x &lt; W / 2 fails too when nothing was drawn.
        /// </summary>
        public (float x, float y, int count) Where(Func<Raylib_cs.Color, bool> match, int fromX = 0, int toX = W)
        {
            double sx = 0, sy = 0; int n = 0;
            for (int i = 0; i < Pixels.Length; i++)
                if (i % W >= fromX && i % W < toX && match(Pixels[i])) { sx += i % W; sy += i / W; n++; }
            return n == 0 ? (float.NaN, float.NaN, 0) : ((float)(sx / n), (float)(sy / n), n);
        }

        /// <summary>Share of the pixels that differ visibly from another picture's.</summary>
        public double Differs(Picture o)
        {
            int n = 0;
            for (int i = 0; i < Pixels.Length; i++)
            {
                var a = Pixels[i]; var b = o.Pixels[i];
                // The three channel differences are added and alpha is ignored: 8 in each channel
                // makes 24 and does not count, one step more does. A result of 0 therefore means
                // no visible difference, not identical bytes.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 24) n++;
            }
            return n / (double)Pixels.Length;
        }
    }

    /// <summary>
    /// These matchers want nearly pure colours, so the boxes, sprites and lines they look for are
    /// unlit or have no lighting set, on a background that does not match.
    /// </summary>
    static bool Magenta(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B > 200;
    static bool Cyan(Raylib_cs.Color c) => c.R < 60 && c.G > 200 && c.B > 200;
    static bool Red(Raylib_cs.Color c) => c.R > 200 && c.G < 60 && c.B < 60;

    /// <summary>
    /// Adds a main camera and a sun to the scene under construction, so it is called from within a
    /// builder. Fog is turned off because it would tint the colours the tests look for. The camera
    /// is returned for callers that want the sky instead of black.
    /// </summary>
    static Camera Camera(Vector3 at, Vector3 lookAt)
    {
        var cam = new SceneObject("cam") { Tag = Platform.Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.Clear = CameraClear.SolidColor;
        c.ClearColor = Color.Black;
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        RenderSettings.Current.Fog = false;
        var sun = new SceneObject("sun");
        sun.AddComponent<Light>().Kind = LightKind.Directional;
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        return c;
    }

    /// <summary>
    /// With unlit set, the box keeps its plain colour whatever the sun's angle, which the colour
    /// matchers depend on.
    /// </summary>
    static MeshRenderer Box(string name, Vector3 at, Color color, bool unlit = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
        r.Color = color; r.Unlit = unlit;
        return r;
    }

    /// <summary>
    /// Opens the backend on the harness's engine; the caller disposes it. No antialiasing and a
    /// render scale of 1 keep edges unblended and one drawn pixel to one window pixel.
    /// </summary>
    static RaylibBackend Window(GameHarness h)
    {
        var b = new RaylibBackend(h.Engine, new BackendOptions { Width = W, Height = H, Audio = false, Antialias = false, RenderScale = 1f, Hidden = true });
        b.Open();
        return b;
    }

    /// <summary>
    /// Unlike GameHarness.Frames, this draws after each engine frame; the renderer must see the
    /// frames for still geometry to settle.
    /// </summary>
    static void Frames(GameHarness h, RaylibBackend b, int n) { for (int i = 0; i < n; i++) { h.Frame(); b.Draw(); } }

    /// <summary>
    /// Goes through one scene's life in order: drawn singly, merged, broken up by a move and a
    /// destruction, and merged again. Each stage compares with the picture of the one before, so
    /// the steps cannot be reordered.
    /// </summary>
    [WindowFact]
    public void StillGeometryIsMergedLooksTheSameAndLetsGoOfWhatMovesOrGoes()
    {
        using var h = new GameHarness(1f / 60f);
        MeshRenderer? mover = null, doomed = null;
        h.Build("still", s =>
        {
            Camera(new Vector3(0, 9, -16), new Vector3(0, 0, 2));
            var ground = new SceneObject("ground");
            ground.Transform.LocalScale = new Vector3(40, 1, 40);
            var g = ground.AddComponent<MeshRenderer>().Use(PrimitiveKind.Plane);
            g.Color = new Color(0.4f, 0.45f, 0.4f); g.Texture = TextureKind.Grid; g.TextureScale = new Vector2(8, 8);
            var colours = new[] { new Color(0.8f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.8f), new Color(0.9f, 0.8f, 0.3f) };
            for (int i = 0; i < 18; i++)
            {
                // Six columns by three rows. The colour index i % 3 gives three looks of six boxes
                // each, while turn and height vary, so merging has to carry each box's own
                // transform into the shared draw.
                var r = Box("box" + i, new Vector3((i % 6 - 2.5f) * 2.2f, 0.5f, (i / 6) * 3f), colours[i % 3]);
                r.Transform.EulerAngles = new Vector3(0, i * 17, 0);
                r.Transform.LocalScale = new Vector3(1, 1 + i % 2, 1.3f);
            }
            // Each of these two shares its look and patch of the level with a buddy that stays: met
            // first, the mover's buddy must be drawn alone in the frame their merged draw ends.
            Box("buddy of the mover", new Vector3(-8, 0.5f, -1), new Color(1, 0, 1), unlit: true);
            mover = Box("mover", new Vector3(-3, 0.5f, -3), new Color(1, 0, 1), unlit: true);
            // Three cyan boxes, so that two are left to merge again once this one is destroyed;
            // the magenta pair leaves only one.
            doomed = Box("doomed", new Vector3(3, 0.5f, -3), new Color(0, 1, 1), unlit: true);
            Box("buddy of the doomed", new Vector3(5, 0.5f, -2), new Color(0, 1, 1), unlit: true);
            Box("second buddy of the doomed", new Vector3(6, 0.5f, -0.5f), new Color(0, 1, 1), unlit: true);
            Box("glass", new Vector3(0, 1, -5), new Color(1, 1, 1, 0.4f));
        });
        using var backend = Window(h);
        var alone = Picture.Take(h, backend);
        Assert.Equal(0, backend.Renderer.MergedRenderers);

        Frames(h, backend, SceneRenderer.SettleFrames + 2);
        var merged = Picture.Take(h, backend);
        // The 18 boxes and the five unlit ones are merged; the see-through one is not, nor the
        // ground, alone in its look (merging it would save no draw).
        Assert.Equal(23, backend.Renderer.MergedRenderers);
        // Three box colours, magenta, cyan, the ground and the glass make 7 draws if each look
        // takes one; the limit leaves room for a look split over several patches.
        Assert.True(backend.Renderer.DrawnMeshes < 12, $"{backend.Renderer.DrawnMeshes} draws for 25 renderers");
        // 0.002 of the 57,600 pixels allows at most 115 to differ visibly.
        Assert.True(merged.Differs(alone) < 0.002, $"{merged.Differs(alone):P2} of the picture changed when the still geometry was merged");

        // Column 92 separates the mover from its buddy further left, so each can be checked
        // without the other.
        var before = merged.Where(Magenta, 92, W / 2);
        int cyanBefore = merged.Where(Cyan).count;
        Assert.NotNull(mover); Assert.NotNull(doomed);
        // Both changes fall before the same picture, which shows the very first frame after them:
        // nothing may be missing or stale even for one frame.
        mover.Transform.Position += new Vector3(0, 3, 0);
        doomed.SceneObject.Destroy();
        var after = Picture.Take(h, backend);
        var now = after.Where(Magenta, 92, W / 2);
        Assert.True(before.count > 20 && now.count > 20, "the moving box was not drawn");
        // Row 0 is at the top, so a box that rises gets a smaller row.
        Assert.True(now.y < before.y - 10, $"the box moved up but was drawn at row {now.y} (was {before.y})");
        Assert.True(after.Where(Magenta, 0, 92).count > 20, "the mover's buddy was not drawn when their merged draw ended");
        int cyanAfter = after.Where(Cyan).count;
        // Two boxes of three should leave about two thirds of the cyan. Three quarters or more
        // means the destroyed box is still there; 20 or fewer means its buddies vanished with it.
        Assert.True(cyanAfter > 20 && cyanAfter < cyanBefore * 3 / 4, $"{cyanAfter} cyan pixels, {cyanBefore} before: the destroyed box is still drawn, or its buddy is not");
        // 23 less the two magenta and three cyan boxes: a change to one member ends the merged
        // draw for its whole group, while the 18 others stay merged.
        Assert.Equal(18, backend.Renderer.MergedRenderers);

        // The doomed box's two buddies are merged again and look the same; the box that moved waits
        // longer, and its buddy, alone now, stays alone.
        Frames(h, backend, SceneRenderer.SettleFrames + 2);
        var again = Picture.Take(h, backend);
        // The 18 boxes and the two cyan buddies.
        Assert.Equal(20, backend.Renderer.MergedRenderers);
        Assert.True(again.Differs(after) < 0.002, $"{again.Differs(after):P2} of the picture changed when it was merged again");
    }

    /// <summary>
    /// HandOffEvery may change when work reaches the renderer, never what is seen. The frame handed
    /// over whole (0) is the reference for intervals of 1, 2 and 5 draws.
    /// </summary>
    [WindowFact]
    public void HandingTheWorkToTheRendererInPartsDrawsTheSamePicture()
    {
        using var h = new GameHarness(1f / 60f);
        h.Build("parts", s =>
        {
            Camera(new Vector3(0, 6, -14), new Vector3(0, 0, 4)).Clear = CameraClear.Sky;
            var ground = new SceneObject("ground");
            ground.Transform.LocalScale = new Vector3(40, 1, 40);
            var g = ground.AddComponent<MeshRenderer>().Use(PrimitiveKind.Plane);
            g.Color = new Color(0.4f, 0.45f, 0.4f); g.Texture = TextureKind.Grid; g.TextureScale = new Vector2(8, 8);
            // Boxes of many looks that cover each other, near and far, some sunk into each other.
            for (int i = 0; i < 30; i++)
            {
                // The remainders by 5, 3 and 4 repeat together only after 60, so all 30 boxes
                // differ in colour and the scene keeps many separate draws.
                var r = Box("box" + i, new Vector3((i % 6 - 2.5f) * 1.6f, 0.5f + i % 3 * 0.4f, (i / 6) * 1.7f - 3), new Color(0.2f + i % 5 * 0.15f, 0.3f + i % 3 * 0.2f, 0.9f - i % 4 * 0.2f), unlit: i % 7 == 0);
                r.Transform.EulerAngles = new Vector3(i * 11, i * 23, 0);
                r.Transform.LocalScale = new Vector3(1.4f, 1 + i % 2, 1.2f);
            }
            Box("glass", new Vector3(0, 1.5f, -6), new Color(1, 1, 1, 0.4f));
        });
        using var backend = Window(h);
        // Settling comes first, because a merge between two pictures could alter a few pixels and
        // this test allows none.
        Frames(h, backend, SceneRenderer.SettleFrames + 2);
        backend.Renderer.HandOffEvery = 0;
        var whole = Picture.Take(h, backend);
        // With at least 7 draws, even an interval of 5 splits the frame.
        Assert.True(backend.Renderer.DrawnMeshes > 6, $"{backend.Renderer.DrawnMeshes} draws: too few to hand over in parts");
        foreach (int every in new[] { 1, 2, 5 })
        {
            backend.Renderer.HandOffEvery = every;
            var parts = Picture.Take(h, backend);
            int changed = 0;
            for (int i = 0; i < parts.Pixels.Length; i++)
            {
                var a = parts.Pixels[i]; var b = whole.Pixels[i];
                // Compared exactly, since Differs would let small changes through.
                if (a.R != b.R || a.G != b.G || a.B != b.B) changed++;
            }
            Assert.True(changed == 0, $"handed over every {every} draws, {changed} pixels differ from the frame handed over whole");
        }
    }

    /// <summary>
    /// Changes one mesh twice, first while its two renderers are drawn singly and then once they
    /// are merged; the picture must follow at the next frame both times.
    /// </summary>
    [WindowFact]
    public void AMeshChangedInCodeIsUploadedAgainAloneOrMerged()
    {
        using var h = new GameHarness(1f / 60f);
        Mesh? mesh = null;
        // Puts the triangle's middle at x in the mesh's own space. Changed() follows the new
        // vertices to announce them; mesh must have been created before the first call.
        void Place(float x)
        {
            Assert.NotNull(mesh);
            mesh.Vertices = new[] { new Vector3(x - 1, -1, 0), new Vector3(x + 1, -1, 0), new Vector3(x, 1, 0) };
            mesh.Changed();
        }
        h.Build("changed mesh", s =>
        {
            Camera(Vector3.Zero, new Vector3(0, 0, 10));
            // The three zero vertices only set the count, and Place fills them in. The normals
            // face the camera, which looks along +Z.
            mesh = Mesh.FromData(new Vector3[3], new[] { 0, 1, 2 }, new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ });
            Place(-2.5f);
            // two renderers of the one mesh, so that they are merged once still
            foreach (var z in new[] { 10f, 14f })
            {
                var o = new SceneObject("triangle " + z);
                o.Transform.Position = new Vector3(0, 0.5f, z);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh; r.Color = Color.Red; r.Unlit = true;
            }
        });
        using var backend = Window(h);
        Assert.True(Picture.Take(h, backend).Where(Red).x < W / 2f, "the triangle on the left was not drawn there");

        // Read before the change, so that the rise counted below comes from it.
        int uploads = backend.Renderer.MeshUploads;
        Place(2.5f);
        Assert.True(Picture.Take(h, backend).Where(Red).x > W / 2f, "the changed triangle was drawn where it was before");
        Assert.True(backend.Renderer.MeshUploads > uploads);

        Frames(h, backend, SceneRenderer.SettleFrames + 2);
        Assert.Equal(2, backend.Renderer.MergedRenderers);
        // A merged draw holds geometry of both renderers, so it too has to be renewed when the
        // mesh changes.
        Place(-2.5f);
        Assert.True(Picture.Take(h, backend).Where(Red).x < W / 2f, "the merged triangle did not follow its mesh's change");
    }

    [WindowFact]
    public void TheSkyLiesBehindWhatIsSolidAndUnderWhatIsSeeThrough()
    {
        using var h = new GameHarness(1f / 60f);
        h.Build("sky", s =>
        {
            Camera(Vector3.Zero, new Vector3(0, 0, 10)).Clear = CameraClear.Sky;
            var solid = Box("solid", new Vector3(-2, 0, 8), Color.Red, unlit: true);
            var glass = Box("glass", new Vector3(2, 0, 8), new Color(0, 1, 0, 0.5f), unlit: true);
            glass.Transform.LocalScale = solid.Transform.LocalScale = new Vector3(2, 2, 2);
        });
        using var backend = Window(h);
        var p = Picture.Take(h, backend);
        // Columns 121 and 199 lie 39 to either side of the centre on the middle row, one inside
        // each box; the third probe, high up between the boxes, meets only sky.
        var solidAt = p.Pixels[H / 2 * W + 121];
        var glassAt = p.Pixels[H / 2 * W + 199];
        var skyAt = p.Pixels[10 * W + W / 2];
        Assert.True(Red(solidAt), $"the solid box is {solidAt.R},{solidAt.G},{solidAt.B}: the sky was drawn over it");
        Assert.True(glassAt.G > 150 && glassAt.G > glassAt.R + 40 && glassAt.G > glassAt.B + 20, $"the see-through box over the sky is {glassAt.R},{glassAt.G},{glassAt.B}");
        // The glass has no red or blue of its own, so any found here comes from behind it.
        Assert.True(glassAt.R > 0 || glassAt.B > 0, "nothing of the sky shows through the see-through box");
        Assert.True(skyAt.B > 60 && !Red(skyAt), $"the sky is {skyAt.R},{skyAt.G},{skyAt.B}");
    }

    /// <summary>
    /// Checks the counters for what was skipped and the picture for what was kept: the sprite in
    /// view lies right of centre, the line left of it, so neither can stand in for the other.
    /// </summary>
    [WindowFact]
    public void SpritesAndLinesOutOfViewAreSkipped()
    {
        using var h = new GameHarness(1f / 60f);
        h.Build("out of view", s =>
        {
            Camera(Vector3.Zero, new Vector3(0, 0, 10));
            // The same pair in front of the camera and behind it.
            foreach (var z in new[] { 8f, -8f })
            {
                var o = new SceneObject("sprite " + z);
                o.Transform.Position = new Vector3(1.5f, 0, z);
                var sr = o.AddComponent<SpriteRenderer>();
                sr.Color = Color.Red; sr.Size = new Vector2(2, 2);
                var l = new SceneObject("line " + z).AddComponent<LineRenderer>();
                l.Positions = new[] { new Vector3(-3, -1, z), new Vector3(-1, 1, z) };
                l.Width = 0.5f; l.Color = new Color(0, 1, 1);
            }
            // a line passing by the camera's side is out of view too
            var side = new SceneObject("line aside").AddComponent<LineRenderer>();
            // Its depth of 1 to 20 is in front of the camera, so a test for "behind" alone would
            // not skip it; only the sides of the view rule it out.
            side.Positions = new[] { new Vector3(30, 0, 1), new Vector3(30, 0, 20) };
        });
        using var backend = Window(h);
        var p = Picture.Take(h, backend);
        // Without skipping, the counts would be 2 sprites and 3 lines.
        Assert.Equal(1, backend.Renderer.DrawnSprites);
        Assert.Equal(1, backend.Renderer.DrawnLines);
        Assert.True(p.Where(Red).x > W / 2f, "the sprite in view was not drawn");
        Assert.True(p.Where(Cyan).x < W / 2f, "the line in view was not drawn");
    }

    /// <summary>
    /// Sets the same text by both routes and expects equal measure and picture, then checks that
    /// new characters replace the old ones on screen.
    /// </summary>
    [WindowFact]
    public void ATextWrittenAsCharactersIsDrawnAsTheSameTextSetAsAString()
    {
        using var h = new GameHarness(1f / 60f);
        var text = h.Build("clock", s =>
        {
            Camera(Vector3.Zero, new Vector3(0, 0, 10));
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var o = new SceneObject("time", canvas);
            o.AddComponent<UiRect>().Stretch();
            var made = o.AddComponent<Text>();
            made.Size = 40;
            return made;
        });
        // Made here rather than through Window, which opens the backend at once: the UiLayer has
        // to be in Layers before Open.
        var b = new RaylibBackend(h.Engine, new BackendOptions { Width = W, Height = H, Audio = false, Antialias = false, RenderScale = 1f, Hidden = true });
        b.Layers.Add(new UiLayer());
        b.Open();
        using var backend = b;
        var layer = backend.Layers.OfType<UiLayer>().Single();
        // The second text has a line break, so both routes must also split lines alike.
        foreach (var shown in new[] { "01:29:983", "two\nlines" })
        {
            text.Content = shown;
            var fromString = Picture.Take(h, backend);
            var sizeFromString = layer.Measure(text);
            text.SetCharacters(shown);
            var fromChars = Picture.Take(h, backend);
            Assert.Equal(sizeFromString, layer.Measure(text));
            // Two empty pictures would be equal as well; this makes sure there is text to compare.
            Assert.True(fromString.Where(c => c.R > 128).count > 100, $"\"{shown}\" was not drawn");
            Assert.Equal(0, fromChars.Differs(fromString));
        }
        text.SetCharacters("01:29:966");
        // Two pictures of unchanged text must agree, so that the difference found below can only
        // come from the new characters.
        Assert.True(Picture.Take(h, backend).Differs(Picture.Take(h, backend)) == 0);
        var other = Picture.Take(h, backend);
        // As long as the text before it, so a change of length cannot be what gets it redrawn.
        text.SetCharacters("88:88:888");
        Assert.True(Picture.Take(h, backend).Differs(other) > 0, "the new characters were not drawn");
    }
}

/// <summary>The check the tours run on a screenshot: it must load and show more than one flat colour.</summary>
public class ImageCheckTests
{
    /// <summary>
    /// The expected number is the result of ImageCheck.Run: 0 for a pass, 1 for a file that is
    /// absent, unreadable as an image or of one flat colour.
    /// </summary>
    [Theory]
    [InlineData("missing", 1)]
    [InlineData("text", 1)]
    [InlineData("blank", 1)]
    [InlineData("drawn", 0)]
    public void AScreenshotPassesOnlyWhenSomethingWasDrawn(string kind, int expected)
    {
        var path = Path.Combine(Path.GetTempPath(), $"hoverhawk-check-{Guid.NewGuid():N}.png");
        // For "missing" no file is ever written; File.Delete in the finally block accepts that
        // without throwing.
        try
        {
            if (kind == "text") File.WriteAllText(path, "not an image");
            else if (kind != "missing")
            {
                var img = kind == "blank"
                    ? RL.GenImageColor(64, 64, new Raylib_cs.Color((byte)10, (byte)10, (byte)10, (byte)255))
                    : RL.GenImagePerlinNoise(64, 64, 0, 0, 4f);
                // If the export failed unnoticed, "blank" would get its 1 for a missing file
                // instead of for its flat colour.
                Assert.True(RL.ExportImage(img, path));
                RL.UnloadImage(img);
            }
            Assert.Equal(expected, ImageCheck.Run(path));
        }
        finally { File.Delete(path); }
    }
}
