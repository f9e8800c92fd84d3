/*
 * Runs the first mission in a real window and records two figures: managed bytes allocated per
 * frame, and the time of the engine's 3D view relative to raw raylib drawing. Run opens the
 * window, warms up, counts bytes over whole frames, then stops advancing the engine so that the
 * timed drawings all show one frozen scene. From that scene it builds instanced and merged meshes,
 * the sky, lines and particles, and times the engine's drawing alternately with each raw
 * technique. The helpers M, Vertex, Bytes and Upload turn engine positions, colours and meshes
 * into raylib's form, with z negated for positions.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;
using RL = Raylib_cs.Raylib;
using FrozenL1 = Hoverhawk.Bench.FrozenLevel1.Level1;

namespace Hoverhawk.Bench;

/// <summary>
/// The first mission (the copy kept in this project) in the real window, at a fixed step of
/// 1/60 s with the window's UI layer, as a player starts it: bytes allocated per
/// window frame (the engine's frame, the 3D view, the HUD), and the 3D view drawn by us
/// against the same meshes drawn by the best raw technique of the same run, whichever of two
/// is faster: one instanced draw per mesh and colour, or the still meshes merged by colour
/// into a few large meshes up front. Both sides draw the whole 3D view (the sky, shaded after the
/// opaque geometry where nothing covers it, the lines and the particles with their blends), and
/// neither draws the UI. On a software renderer both hand their opaque draws over in parts, every
/// <see cref="SceneRenderer.HandOffEvery"/> draws, so the figure compares ways of drawing and not that. Needs a display (a virtual one is started when there is none).
/// </summary>
static class Level1WindowBench
{
    public static void Register() => Program.Add("level1-window", Run);

    /// <summary>
    /// The skipped and the measured paths both report under these two names, so a run without a
    /// display still fills the same rows.
    /// </summary>
    const string BytesFigure = "bytes allocated per frame, l1 in the window";
    const string RatioFigure = "l1 frame in the window vs the same scene drawn by the best raw technique (instanced or merged static geometry), same run";
    /// <summary>
    /// Measured is split over five byte counts, 600 / 5 = 120 frames each; Block is the number of
    /// drawings in one timed block.
    /// </summary>
    const int Warmup = 120, Measured = 600, Block = 10;
    const double WarmupSeconds = 4;

    static void Run()
    {
        VirtualDisplay.EnsureOne();
        // Checked after the attempt to start a virtual display, and before anything that needs a
        // window is made.
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("   skipped: no display and no Xvfb to start one");
            Table.Skipped(BytesFigure, "0 B", "no display");
            Table.Skipped(RatioFigure, "<= 1.0x", "no display");
            return;
        }
        GameContent.RegisterAll();
        using var h = new GameHarness(frameTime: 1f / 60);
        FrozenL1.Register();
        using var backend = new RaylibBackend(h.Engine, new BackendOptions { Width = 1280, Height = 720, Audio = false, Antialias = false, RenderScale = 1f, Title = "Hoverhawk bench" });
        backend.Layers.Add(new UiLayer());
        backend.Open();
        // A target of 0 turns off raylib's frame limiter. With vertical sync and the engine's own
        // pacing off too, the timings hold work and not waiting. The raylib calls need the window,
        // so they follow Open.
        RL.SetTargetFPS(0);
        RL.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        h.Engine.App.TargetFrameRate = -1;
        h.Engine.App.VerticalSync = false;
        h.Load(FrozenL1.SceneName);

        // One turn of the window's loop at the fixed step, as the tours run it.
        void WindowFrame()
        {
            // The order is engine step, drawing, then the layers' update; the breakdown of bytes
            // further down repeats it to count each stage on its own.
            h.Engine.RunFrame(1f / 60);
            backend.Draw();
            foreach (var l in backend.Layers) l.Update(h.Engine);
        }
        // At least the warm-up frames and a few seconds, so that the runtime has recompiled the drawing
        // by its profile (which allocates once, on the drawing thread) before anything is counted.
        var warming = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < Warmup || warming.Elapsed.TotalSeconds < WarmupSeconds; i++) WindowFrame();
        // The median of five counts is reported, so a one-time allocation that falls in one or two
        // of them doesn't move the figure.
        var bytes = new double[5];
        for (int r = 0; r < bytes.Length; r++)
        {
            // This counter covers managed allocations of the calling thread only; what other
            // threads allocate isn't in the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            AllocTrace.Counting = true;
            for (int i = 0; i < Measured / bytes.Length; i++) WindowFrame();
            AllocTrace.Counting = false;
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)(Measured / bytes.Length);
        }
        double perFrame = Timing.Median(bytes);
        // Where they go: the engine's frame, the drawing, the layers after it.
        long ran = 0, drawn = 0, updated = 0;
        // These are 120 further frames, apart from the ones behind the median. Each reading closes
        // one stage and opens the next, so the three sums together cover the whole frame without
        // gaps.
        for (int i = 0; i < 120; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            h.Engine.RunFrame(1f / 60);
            long c = GC.GetAllocatedBytesForCurrentThread();
            backend.Draw();
            long d = GC.GetAllocatedBytesForCurrentThread();
            foreach (var l in backend.Layers) l.Update(h.Engine);
            long u = GC.GetAllocatedBytesForCurrentThread();
            ran += c - b; drawn += d - c; updated += u - d;
        }
        // Splits the drawing itself by making its steps by hand in place of backend.Draw. The
        // engine still advances each frame but outside the counts, as does BeginDrawing, and the
        // layers are drawn but not updated.
        long view3d = 0, overlay = 0, ending = 0;
        for (int i = 0; i < 120; i++)
        {
            h.Engine.RunFrame(1f / 60);
            RL.BeginDrawing();
            long a = GC.GetAllocatedBytesForCurrentThread();
            backend.Renderer.DrawCameras(h.Engine, 1280, 720);
            long b = GC.GetAllocatedBytesForCurrentThread();
            foreach (var l in backend.Layers) l.DrawOverlay(h.Engine, 1280, 720);
            long c = GC.GetAllocatedBytesForCurrentThread();
            RL.EndDrawing();
            long e = GC.GetAllocatedBytesForCurrentThread();
            view3d += b - a; overlay += c - b; ending += e - c;
        }
        Console.WriteLine($"   drawing: 3D view {view3d / 120.0:F0} B, overlays {overlay / 120.0:F0} B, end of drawing {ending / 120.0:F0} B per frame");
        Console.WriteLine($"   of which: engine frame {ran / 120.0:F0} B, drawing {drawn / 120.0:F0} B, layers after {updated / 120.0:F0} B per frame");
        // Seconds for 60 frames become milliseconds for one: 0.3 s gives 0.3 * 1000 / 60 = 5 ms.
        // This is the last time the engine advances, so everything gathered below stays valid for
        // all the drawings that follow.
        double frameMs = Timing.Seconds(() => { for (int i = 0; i < 60; i++) WindowFrame(); }) * 1000 / 60;

        // The scene as it now stands, drawn raw: every live mesh renderer with its colour and place.
        var rs = h.Engine.FindService<RenderService>() ?? throw new InvalidOperationException("l1 has no render service");
        // only renderers with a mesh are kept, so the mesh below is never missing
        var shown = rs.Renderers.OfType<MeshRenderer>().Where(m => m.IsDrawn && m.Mesh != null && m.Mesh.Vertices.Length > 0).ToList();
        var cam = Camera.Main ?? throw new InvalidOperationException("l1 has no live camera");
        var ct = cam.Transform;
        // Position, target and up vector all go through M, because the raw scene is drawn with z
        // negated; leaving one out would turn the view away from the geometry.
        var view = new Raylib_cs.Camera3D
        {
            Position = M(ct.Position), Target = M(ct.Position + ct.Forward), Up = M(ct.Up), FovY = cam.FieldOfView, Projection = Raylib_cs.CameraProjection.Perspective,
        };
        var skyColor = new Raylib_cs.Color((byte)120, (byte)160, (byte)200, (byte)255);
        // Keyed by object identity, so a mesh shared by many renderers or several colours is
        // uploaded once, and the values can be unloaded once each at the end.
        var uploaded = new Dictionary<Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        Raylib_cs.Mesh Gpu(Mesh m)
        {
            if (!uploaded.TryGetValue(m, out var g)) uploaded[m] = g = Upload(m.Vertices, m.Normals, m.Indices);
            return g;
        }
        // Both raw techniques shade with the game's own lit shader and the scene's lights, so that
        // the figure compares ways of drawing, not shaders.
        var instShader = RL.LoadShaderFromMemory(InstancedLitVertex, Shaders.LitFragment);
        unsafe
        {
            // DrawMeshInstanced feeds the per-instance matrices to the vertex attribute whose
            // location stands in the MatrixModel slot, so that slot gets an attribute location,
            // while the other two get uniform locations.
            instShader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(instShader, "mvp");
            instShader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instShader, "instanceTransform");
            instShader.Locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse] = RL.GetShaderLocation(instShader, "colDiffuse");
        }
        var litShader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        var settings = rs.SettingsOf(h.Engine.ActiveScene);
        // The first live directional light serves as the sun. Of the other live lights with some
        // intensity, the first eight in list order are taken, whatever their distance from the
        // camera.
        var sun = rs.Lights.FirstOrDefault(l => l.IsLive && l.Kind == LightKind.Directional);
        var points = rs.Lights.Where(l => l.IsLive && l.Kind != LightKind.Directional && l.Intensity > 0).Take(8).ToArray();
        // Uniforms belong to one shader program, so each value is set on both. They are set once,
        // which is enough because the camera and lights no longer change.
        foreach (var sh in new[] { instShader, litShader })
        {
            void Set(string name, Vector3 v) => RL.SetShaderValue(sh, RL.GetShaderLocation(sh, name), v, Raylib_cs.ShaderUniformDataType.Vec3);
            Set("viewPos", M(ct.Position));
            Set("ambient", settings.Ambient.ToVector3());
            // Without a sun the direction points straight down and the colour below is zero.
            Set("sunDir", sun != null ? M(sun.Direction) : -Vector3.UnitY);
            Set("sunColor", sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero);
            Set("fogColor", settings.FogColor.ToVector3());
            Set("emission", Vector3.Zero);
            // Switching fog off is expressed as a density of 0, as the shader is given no separate
            // flag for it here.
            RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "fogDensity"), settings.Fog ? settings.FogDensity : 0f, Raylib_cs.ShaderUniformDataType.Float);
            RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "unlit"), 0, Raylib_cs.ShaderUniformDataType.Int);
            RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "uvScale"), Vector2.One, Raylib_cs.ShaderUniformDataType.Vec2);
            RL.SetShaderValue(sh, RL.GetShaderLocation(sh, "pointCount"), points.Length, Raylib_cs.ShaderUniformDataType.Int);
            // The three arrays come from the same list in the same order, so index i is one light
            // in each. With no lights they are left unset and pointCount is 0.
            if (points.Length > 0)
            {
                RL.SetShaderValueV(sh, RL.GetShaderLocation(sh, "pointPos"), points.Select(l => M(l.Transform.Position)).ToArray(), Raylib_cs.ShaderUniformDataType.Vec3, points.Length);
                RL.SetShaderValueV(sh, RL.GetShaderLocation(sh, "pointColor"), points.Select(l => l.Color.ToVector3() * l.Intensity).ToArray(), Raylib_cs.ShaderUniformDataType.Vec3, points.Length);
                RL.SetShaderValueV(sh, RL.GetShaderLocation(sh, "pointRange"), points.Select(l => l.Range).ToArray(), Raylib_cs.ShaderUniformDataType.Float, points.Length);
            }
        }
        var instMaterial = RL.LoadMaterialDefault();
        instMaterial.Shader = instShader;
        // One group per pair of mesh and colour: 40 crates sharing both become one draw with 40
        // matrices, and the same mesh in a second colour adds a draw but no upload. Each matrix
        // goes to world space first and is mirrored second, then transposed from the row-vector
        // layout of System.Numerics to the one raylib takes.
        var instanced = shown.GroupBy(m => (m.Mesh, m.Color))
            .Select(g => (mesh: Gpu(g.Key.Mesh!), color: Bytes(g.Key.Color), transforms: g.Select(m => Matrix4x4.Transpose(m.Transform.LocalToWorld * SceneRenderer.Mirror)).ToArray()))
            .ToArray();
        // Merged: the meshes of one colour in world space, in meshes of at most 65,535 vertices.
        var mergedMaterial = RL.LoadMaterialDefault();
        mergedMaterial.Shader = litShader;
        var merged = new List<(Raylib_cs.Mesh mesh, Raylib_cs.Color color)>();
        foreach (var g in shown.GroupBy(m => m.Color))
        {
            var v = new List<Vector3>(); var n = new List<Vector3>(); var idx = new List<int>();
            // Turns the gathered vertices into one uploaded mesh and empties the lists for the
            // next. With nothing gathered it adds no mesh, so the closing call after the loop is
            // harmless when the lists are empty.
            void Flush() { if (v.Count > 0) merged.Add((Upload(v.ToArray(), n.ToArray(), idx.ToArray()), Bytes(g.Key))); v.Clear(); n.Clear(); idx.Clear(); }
            foreach (var m in g)
            {
                // A mesh this large can't be combined under the 16-bit index limit and is left out
                // of the merged draws.
                if (m.Mesh!.Vertices.Length > ushort.MaxValue) continue;
                // Flushes before the limit would be passed: 60,000 vertices held plus 6,000 more
                // make 66,000, so the 60,000 go out and the new mesh starts at 0. A sum of exactly
                // 65,535 still fits.
                if (v.Count + m.Mesh.Vertices.Length > ushort.MaxValue) Flush();
                var w = m.Transform.LocalToWorld;
                // Normals are transformed by the transposed inverse, which keeps them at right
                // angles to the surface when an object is scaled unevenly. Vertices without a
                // normal get the up vector.
                Matrix4x4.Invert(w, out var inv);
                int o = v.Count;
                for (int k = 0; k < m.Mesh.Vertices.Length; k++)
                {
                    v.Add(Vector3.Transform(m.Mesh.Vertices[k], w));
                    n.Add(Vector3.Normalize(Vector3.TransformNormal(k < m.Mesh.Normals.Length ? m.Mesh.Normals[k] : Vector3.UnitY, Matrix4x4.Transpose(inv))));
                }
                // Indices move by the number of vertices already gathered: after a mesh of 24
                // vertices, index 3 of the next one becomes 27.
                foreach (var i in m.Mesh.Indices) idx.Add(i + o);
            }
            Flush();
        }
        // Merged vertices are already in world space but not mirrored, so the mirror is all that
        // remains for their model matrix.
        var mirror = Matrix4x4.Transpose(SceneRenderer.Mirror);

        // The rest of the same scene, drawn raw the best way: the sky with the game's sky shader on a
        // sphere after the opaque geometry (so only the pixels nothing covers are shaded), then the
        // lines and the particles, one batch per blend. Neither side draws the UI: it is the same
        // code on both, so it would only add the same time to each.
        var skyShader = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        void SetSky(string name, Vector3 v) => RL.SetShaderValue(skyShader, RL.GetShaderLocation(skyShader, name), v, Raylib_cs.ShaderUniformDataType.Vec3);
        RL.SetShaderValue(skyShader, RL.GetShaderLocation(skyShader, "uvScale"), Vector2.One, Raylib_cs.ShaderUniformDataType.Vec2);
        SetSky("viewPos", M(ct.Position));
        SetSky("skyTop", settings.SkyTop.ToVector3());
        SetSky("skyBottom", settings.SkyBottom.ToVector3());
        SetSky("sunDir", sun != null ? M(sun.Direction) : -Vector3.UnitY);
        SetSky("sunColor", sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero);
        var skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = skyShader;
        // Made through Gpu, so the sphere joins the uploaded meshes and is released with them.
        var skySphere = Gpu(Mesh.Primitive(PrimitiveKind.Sphere));
        // At nine tenths of the far distance the sky stays inside the far plane, which would
        // otherwise clip it. The sphere is centred on the camera.
        float skyRadius = cam.Far * 0.9f;
        var skyModel = Matrix4x4.Transpose(Matrix4x4.CreateScale(skyRadius * 2) * Matrix4x4.CreateTranslation(M(ct.Position)));
        skyColor = Bytes(settings.SkyBottom);
        var textures = new Resources();
        var particleTexture = textures.Particle;
        var white = textures.Texture(TextureKind.None);
        // At least two points are needed for a segment, and the drawing below divides by the point
        // count less one.
        var lines = rs.Renderers.OfType<LineRenderer>().Where(l => l.IsDrawn && l.PositionCount >= 2).ToArray();
        var systems = (h.Engine.FindService<ParticleService>()?.Systems ?? []).Where(s => s.Visible && s.ParticleCount > 0).ToArray();
        var camRight = ct.Right; var camUp = ct.Up; var camPos = ct.Position;

        void RawSeeThrough()
        {
            // Draws what rlgl still holds before the state changes, since batched geometry takes
            // the state in force when it is drawn.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            // Culling is off because the sky sphere is seen from inside. Depth writes are off but
            // the depth test stays, so opaque geometry hides the sky, lines and particles while
            // these don't hide one another.
            Raylib_cs.Rlgl.DisableBackfaceCulling();
            Raylib_cs.Rlgl.DisableDepthMask();
            RL.DrawMesh(skySphere, skyMaterial, skyModel);
            // Two passes over the same lists, each drawing only what has its blend: the lines
            // first, then the particles, as they need different textures.
            foreach (var blend in new[] { BlendKind.Alpha, BlendKind.Additive })
            {
                RL.BeginBlendMode(blend == BlendKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                Raylib_cs.Rlgl.SetTexture(white.Id);
                Raylib_cs.Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                foreach (var lr in lines)
                {
                    if (lr.Blend != blend) continue;
                    int n = lr.PositionCount;
                    // A negative EndWidth means the line keeps its starting width, and a null
                    // EndColor keeps its starting colour.
                    float w0 = lr.Width, w1 = lr.EndWidth >= 0 ? lr.EndWidth : lr.Width;
                    var c0 = lr.Color; var c1 = lr.EndColor ?? lr.Color;
                    for (int i = 0; i + 1 < n; i++)
                    {
                        var a = lr.WorldPoint(i); var b = lr.WorldPoint(i + 1);
                        // The cross product with the direction to the camera gives the sideways
                        // vector that turns the ribbon to face the viewer. It nearly vanishes for
                        // a segment of no length or one pointing at the camera; normalising it
                        // would then give useless numbers, so the x axis stands in.
                        var side = Vector3.Cross(b - a, camPos - a);
                        side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
                        // Fractions along the whole line: with five points, segment 1 runs from
                        // 0.25 to 0.5. A width going from 2 to 0 is then 1.5 and 1.0 at its ends,
                        // so the corners lie 0.75 and 0.5 to each side.
                        float ta = i / (float)(n - 1), tb = (i + 1) / (float)(n - 1);
                        var sa = side * ((w0 + (w1 - w0) * ta) * 0.5f); var sb = side * ((w0 + (w1 - w0) * tb) * 0.5f);
                        var ca = Bytes(Color.Lerp(c0, c1, ta), true); var cb = Bytes(Color.Lerp(c0, c1, tb), true);
                        // The corners go round the quad, with u along the segment and v across it.
                        Vertex(ca, 0, 0, a - sa); Vertex(cb, 1, 0, b - sb); Vertex(cb, 1, 1, b + sb); Vertex(ca, 0, 1, a + sa);
                    }
                }
                Raylib_cs.Rlgl.End();
                Raylib_cs.Rlgl.SetTexture(particleTexture.Id);
                Raylib_cs.Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                foreach (var s in systems)
                {
                    if (s.Blend != blend) continue;
                    foreach (ref readonly var p in s.Particles)
                    {
                        var c = Bytes(s.ColorOf(p), true);
                        // Alpha is cut down to a whole byte, so 0.003 becomes 0.765 and then 0;
                        // such a particle would show nothing and is skipped.
                        if (c.A == 0) continue;
                        var wp = s.WorldPosition(p);
                        float hs = s.SizeOf(p) * 0.5f;
                        // Offsets along the camera's right and up vectors make each particle a
                        // square that faces the view, half its size to every side.
                        var rr = camRight * hs; var uu = camUp * hs;
                        Vertex(c, 0, 1, wp - rr - uu); Vertex(c, 1, 1, wp + rr - uu); Vertex(c, 1, 0, wp + rr + uu); Vertex(c, 0, 0, wp - rr + uu);
                    }
                }
                Raylib_cs.Rlgl.End();
                Raylib_cs.Rlgl.SetTexture(0);
                // Sends the quads while this pass's blend mode is still set.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                RL.EndBlendMode();
            }
            // Both states are put back for later drawings; with depth writes off, the next frame's
            // clear would leave the old depth values in place.
            Raylib_cs.Rlgl.EnableDepthMask();
            Raylib_cs.Rlgl.EnableBackfaceCulling();
        }

        // Read once from the renderer so both sides share the same interval; zero or less turns
        // the hand-off off on the raw side.
        int handOff = backend.Renderer.HandOffEvery;
        void Ours()
        {
            RL.BeginDrawing();
            backend.Renderer.DrawCameras(h.Engine, 1280, 720);
            RL.EndDrawing();
        }
        void Raw(bool useInstanced)
        {
            RL.BeginDrawing();
            RL.ClearBackground(skyColor);
            RL.BeginMode3D(view);
            // Replaces the projection BeginMode3D has just set, so that the raw side uses the game
            // camera's near and far planes; it must therefore come after that call.
            // MatrixPerspective takes the angle in radians.
            Raylib_cs.Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixPerspective(cam.FieldOfView * GameMath.Deg2Rad, 1280f / 720f, cam.Near, cam.Far));
            unsafe
            {
                // A software renderer is handed the work in parts here too, as our side hands it over.
                int sinceHandOff = 0;
                // With an interval of 8 the work is handed over after draws 8, 16 and so on. The
                // count is local to one drawing, so each starts from zero.
                void HandOffNow() { if (handOff > 0 && ++sinceHandOff == handOff) { sinceHandOff = 0; GlFlush.HandOff(); } }
                if (useInstanced)
                    foreach (var (mesh, c, transforms) in instanced)
                    {
                        // One material serves all the groups, so its colour has to be set before
                        // each draw.
                        instMaterial.Maps[0].Color = c;
                        RL.DrawMeshInstanced(mesh, instMaterial, transforms, transforms.Length);
                        HandOffNow();
                    }
                else
                    foreach (var (mesh, c) in merged)
                    {
                        mergedMaterial.Maps[0].Color = c;
                        RL.DrawMesh(mesh, mergedMaterial, mirror);
                        HandOffNow();
                    }
            }
            RawSeeThrough();
            RL.EndMode3D();
            RL.EndDrawing();
        }
        // Each timed block is Block whole drawings, including the end of drawing.
        double TimeOurs() => Timing.Seconds(() => { for (int i = 0; i < Block; i++) Ours(); });
        double TimeInstanced() => Timing.Seconds(() => { for (int i = 0; i < Block; i++) Raw(true); });
        double TimeMerged() => Timing.Seconds(() => { for (int i = 0; i < Block; i++) Raw(false); });
        // Our side is timed afresh against each technique, so each ratio compares blocks that ran
        // alternately.
        var (instRatio, ours1, inst) = Timing.Alternate(TimeOurs, TimeInstanced, 7);
        var (mergedRatio, ours2, raw) = Timing.Alternate(TimeOurs, TimeMerged, 7);
        // The larger ratio belongs to the faster raw technique: 0.80 against instanced and 1.10
        // against merged gives 1.10, which misses the target of 1.0.
        double ratio = Math.Max(instRatio, mergedRatio);
        int draws = backend.Renderer.DrawnMeshes;
        Console.WriteLine($"   drawn besides: {backend.Renderer.DrawnParticles} particles, {backend.Renderer.DrawnSprites} sprites, {backend.Renderer.DrawnLines} lines; {shown.Sum(m => m.Mesh!.Vertices.Length)} vertices in the mesh renderers; {rs.Cameras.Count(c => c.IsLive)} live cameras");
        // The GPU objects are released while the window is still open; the backend is disposed
        // only when the method ends.
        RL.UnloadShader(instShader);
        RL.UnloadShader(litShader);
        RL.UnloadShader(skyShader);
        textures.Dispose();
        foreach (var g in uploaded.Values) RL.UnloadMesh(g);
        foreach (var (g, _) in merged) RL.UnloadMesh(g);

        // From seconds per block to milliseconds per drawing: with 10 in a block, 0.05 s * 100 = 5
        // ms.
        double ms = 1000.0 / Block;
        Console.WriteLine($"   l1 in the window: {perFrame:F0} bytes per frame (median of {bytes.Length} runs of {Measured / bytes.Length} frames), {frameMs:F2} ms per whole frame");
        Console.WriteLine($"   our 3D view: {Timing.Median(new[] { ours1, ours2 }) * ms:F2} ms ({draws} mesh draws for {shown.Count} mesh renderers; {backend.Renderer.MergedDraws} merged draws stand for {backend.Renderer.MergedRenderers} still ones)");
        Console.WriteLine($"   raw instanced ({instanced.Length} draws by mesh and colour): {inst * ms:F2} ms, ratio ours/instanced {instRatio:F2}");
        Console.WriteLine($"   raw merged ({merged.Count} draws by colour): {raw * ms:F2} ms, ratio ours/merged {mergedRatio:F2}");
        // The row passes on a median below one byte per frame, not on exactly zero.
        Table.Add(BytesFigure, "0 B", $"{perFrame:F0} B", perFrame < 1);
        Table.Add(RatioFigure, "<= 1.0x", $"{ratio:F2}x", ratio <= 1.0);
    }

    /// <summary>
    /// Clamping comes before the cast so that bright colours don't wrap: 1.5 gives 382.5 and then
    /// 255. Fractions are cut off, so 0.5 gives 127. Alpha is forced to 255 unless asked for, which
    /// keeps the opaque meshes opaque.
    /// </summary>
    static Raylib_cs.Color Bytes(Color c, bool keepAlpha = false) => new((byte)Math.Clamp(c.R * 255, 0, 255), (byte)Math.Clamp(c.G * 255, 0, 255), (byte)Math.Clamp(c.B * 255, 0, 255), keepAlpha ? (byte)Math.Clamp(c.A * 255, 0, 255) : (byte)255);

    static void Vertex(Raylib_cs.Color c, float u, float v, Vector3 p)
    {
        // rlgl attaches the current colour and texture coordinate to a vertex as it is added, so
        // both must be set before Vertex3f. Calls belong between Rlgl.Begin and Rlgl.End.
        Raylib_cs.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Raylib_cs.Rlgl.TexCoord2f(u, v);
        Raylib_cs.Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    /// <summary>
    /// Copies a mesh into unmanaged arrays and uploads it. The returned mesh owns the arrays and
    /// the GPU buffers, so the caller must pass it to UnloadMesh once.
    /// </summary>
    static unsafe Raylib_cs.Mesh Upload(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        int n = vertices.Length;
        var g = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        g.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        g.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3 * sizeof(float)));
        g.Indices = (ushort*)NativeMemory.Alloc((nuint)(indices.Length * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            var v = vertices[i]; var nn = i < normals.Length ? normals[i] : Vector3.UnitY;
            g.Vertices[i * 3] = v.X; g.Vertices[i * 3 + 1] = v.Y; g.Vertices[i * 3 + 2] = v.Z;
            g.Normals[i * 3] = nn.X; g.Normals[i * 3 + 1] = nn.Y; g.Normals[i * 3 + 2] = nn.Z;
        }
        // raylib's meshes use 16-bit indices and the cast keeps only the low 16 bits, so an index
        // of 65,536 would point at vertex 0.
        for (int i = 0; i < indices.Length; i++) g.Indices[i] = (ushort)indices[i];
        // Passed by reference because the upload writes the buffer ids into the struct; false asks
        // for static buffers, as the vertices don't change afterwards.
        RL.UploadMesh(ref g, false);
        return g;
    }

    // The lit vertex shader with the model matrix per instance.
    const string InstancedLitVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
uniform vec2 uvScale;
out vec3 fragPos;
out vec2 fragUV;
out vec3 fragNormal;
void main() {
    fragPos = vec3(instanceTransform * vec4(vertexPosition, 1.0));
    fragUV = vertexTexCoord * uvScale;
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Takes a position or direction into the drawn space by negating z, so (1, 2, 3) becomes (1,
    /// 2, -3). Vertex does the same for lines and particles, so points given to it must not pass
    /// through here first.
    /// </summary>
    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
}
