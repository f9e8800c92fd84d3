/*
 * Draws one static scene three ways in the same window and compares the cost: through the engine's
 * backend, through a plain loop with one draw per mesh, and through instanced draws grouped by
 * mesh and colour. Run builds the scene and records each object's shape, matrix and colour, so
 * that both baselines draw from the same data. The window must be open before any mesh, material
 * or shader is made, and those that are unloaded go before the backend is disposed.
 * Timing.Alternate then yields the ratios, which go to the console and to Table. VirtualDisplay
 * comes first of all, because without a display the benchmark only records a skipped row.
 */
using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Hoverhawk.Bench;

/// <summary>
/// Frame time of a scene of 2,000 primitive renderers and 2,000 particles drawn through
/// our renderer, beside a plain Raylib-cs loop drawing the same shapes in the same window,
/// and the ratio of the two (target ≤ 1.3). Needs a display (run under Xvfb).
/// </summary>
static class RenderBench
{
    public static void Register() => Program.Add("render", Run);

    /// <summary>
    /// Frames counts the engine steps timed for the simulation figure, and Warmup the draws made
    /// before the drawn counts are read. The drawing comparison uses neither: it repeats Block
    /// draws under Timing.Alternate.
    /// </summary>
    const int Objects = 2000, ParticleCount = 2000, Frames = 200, Warmup = 30;

    static void Run()
    {
        // Has to come before the check below, since it may start a display and point the process
        // at it.
        VirtualDisplay.EnsureOne();
        if (!RaylibBackend.DisplayAvailable)
        {
            Console.WriteLine("   skipped: no display and no Xvfb to start one");
            // The row is still added, with no verdict, so the final table shows the figure as
            // skipped instead of leaving it out.
            Table.Skipped("frame drawn by us vs the same meshes drawn by a raw loop", "<= 1.0x", "no display");
            return;
        }
        using var h = new GameHarness(1f / 60f);
        var placements = new List<(PrimitiveKind kind, Matrix4x4 world, Color color)>();
        ParticleSystem ps = null!; // made by the scene built below
        h.Build("render bench", s =>
        {
            var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().Far = 500;
            cam.Transform.Position = new Vector3(0, 30, -60);
            cam.Transform.LookAt(new Vector3(0, 0, 20));
            var sun = new SceneObject("sun");
            sun.AddComponent<Light>().Kind = LightKind.Directional;
            sun.Transform.EulerAngles = new Vector3(50, -30, 0);
            var kinds = new[] { PrimitiveKind.Box, PrimitiveKind.Sphere, PrimitiveKind.Cylinder };
            for (int i = 0; i < Objects; i++)
            {
                var o = new SceneObject("p" + i);
                // A grid of 50 columns and 40 rows, 2 units apart: x runs from -50 to 48 and z
                // from 0 to 78. Object 52 stands at x = (2 - 25) * 2 = -46, z = 2.
                o.Transform.Position = new Vector3((i % 50 - 25) * 2f, 0.5f, (i / 50) * 2f);
                var r = o.AddComponent<MeshRenderer>().Use(kinds[i % 3]);
                // Shape and blue both follow i % 3, so shape and colour together repeat every 7 *
                // 5 * 3 = 105 objects. That period sets how many groups the instanced baseline
                // draws; changing a modulus changes how well instancing does.
                r.Color = new Color((i % 7) / 7f, (i % 5) / 5f, (i % 3) / 3f);
                // Recorded after the position is set, because the matrix is a value taken at this
                // moment and would not follow a later move.
                placements.Add((kinds[i % 3], o.Transform.LocalToWorld, r.Color));
            }
            var fx = new SceneObject("fx");
            fx.Transform.Position = new Vector3(0, 2, 20);
            ps = fx.AddComponent<ParticleSystem>();
            // With no start speed and a lifetime of 1e6 s, the particles far outlast the few
            // seconds simulated here, so the load does not shrink during the run. PlayOnAwake is
            // off so that the single Emit below supplies the whole count.
            ps.PlayOnAwake = false; ps.MaxParticles = ParticleCount; ps.Lifetime = 1e6f; ps.StartSpeed = 0; ps.ShapeRadius = 30; ps.StartSize = 0.5f;
        });
        ps.Emit(ParticleCount);
        // The frame cap and vertical sync are turned off here and again on the window after it
        // opens; a wait for the display would otherwise hide the cost of drawing and pull the
        // ratios towards 1.
        h.Engine.App.TargetFrameRate = -1;
        h.Engine.App.VerticalSync = false;

        // Declared after the harness, so it is disposed first, while the engine it was given still
        // exists.
        using var backend = new RaylibBackend(h.Engine, new BackendOptions { Width = 1280, Height = 720, Audio = false, Antialias = false });
        backend.Open();
        RL.SetTargetFPS(0);
        RL.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);

        // Ours: the engine's frame and our drawing of it.
        h.Frame();
        for (int i = 0; i < Warmup; i++) backend.Draw();
        // Read after the warm-up draws, since these counts come from drawing; they are printed to
        // show that our side really drew the whole load.
        int drawnMeshes = backend.Renderer.DrawnMeshes, drawnParticles = backend.Renderer.DrawnParticles;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) h.Engine.RunFrame(1f / 60f);
        // Average milliseconds of one engine step. It is only printed, and enters neither ratio.
        double sim = sw.Elapsed.TotalMilliseconds / Frames;

        // Raw: Raylib's own meshes and default material, matrices computed up front.
        var meshes = new Dictionary<PrimitiveKind, Raylib_cs.Mesh>
        {
            [PrimitiveKind.Box] = RL.GenMeshCube(1, 1, 1),
            [PrimitiveKind.Sphere] = RL.GenMeshSphere(0.5f, 18, 32),
            [PrimitiveKind.Cylinder] = RL.GenMeshCylinder(0.5f, 2, 32),
        };
        var material = RL.LoadMaterialDefault();
        // System.Numerics multiplies row vectors, so this product applies the object's placement
        // first and the mirror second. The transpose then puts the translation where Raylib's
        // matrix layout expects it. The mirror has to agree with the Z flip in M and V, or meshes
        // and particles would part company.
        var raw = placements.Select(p => (meshes[p.kind], Matrix4x4.Transpose(p.world * SceneRenderer.Mirror), p.color)).ToArray();
        // An array taken once, so both baselines draw the particles where the simulated frames
        // left them and spend no timed work on fetching them.
        var parts = ps.Particles.ToArray();
        var camT = SceneLookup.First<Camera>(h).Transform;
        var view = new Raylib_cs.Camera3D
        {
            Position = M(camT.Position), Target = M(camT.Position + camT.Forward), Up = M(camT.Up), FovY = 60, Projection = Raylib_cs.CameraProjection.Perspective,
        };
        // The baseline with one draw call per object. It reads only arrays prepared beforehand, so
        // its time is the drawing alone.
        void RawFrame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color((byte)120, (byte)160, (byte)200, (byte)255));
            RL.BeginMode3D(view);
            unsafe
            {
                foreach (var (mesh, m, c) in raw)
                {
                    // Maps is a pointer, so this write reaches the material even though DrawMesh
                    // takes the struct by value. Channels stay below 1 and the cast truncates: 3/7
                    // becomes 109.
                    material.Maps[0].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                    RL.DrawMesh(mesh, material, m);
                }
            }
            // Rlgl queues vertices but changes the depth mask at once. The queue is therefore
            // flushed before the mask goes off and again before it comes back on; otherwise quads
            // could be drawn under the wrong setting.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // Half of the particles' StartSize of 0.5, because each quad reaches this far to
            // either side of its centre. Change the two together.
            var right = camT.Right * 0.25f; var up = camT.Up * 0.25f;
            // Quads go out in runs of at most 1024, here 1024 and then 976, and room for four
            // vertices each is checked before Begin so that a run is not cut in the middle.
            for (int start = 0; start < parts.Length; start += 1024)
            {
                int end = Math.Min(parts.Length, start + 1024);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                for (int k = start; k < end; k++)
                {
                    var p = parts[k].Position;
                    Rlgl.Color4ub(255, 255, 255, 255);
                    V(p - right - up); V(p + right - up); V(p + right + up); V(p - right + up);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            RL.EndMode3D();
            RL.EndDrawing();
        }
        // The best raw technique: one instanced draw per mesh and colour, through a small
        // instancing shader, and the same particles.
        var instShader = RL.LoadShaderFromMemory(InstancedVertex, InstancedFragment);
        unsafe
        {
            instShader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp] = RL.GetShaderLocation(instShader, "mvp");
            // This slot holds a vertex attribute's location, not a uniform's, because
            // DrawMeshInstanced supplies a separate matrix for each instance.
            instShader.Locs[(int)Raylib_cs.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(instShader, "instanceTransform");
            instShader.Locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse] = RL.GetShaderLocation(instShader, "colDiffuse");
        }
        // A second material, so that giving it the instancing shader leaves the plain loop's
        // material alone.
        var instMaterial = RL.LoadMaterialDefault();
        instMaterial.Shader = instShader;
        // The vertex array id stands for the mesh in the key. The 2,000 objects fall into 105
        // groups of 19 or 20 transforms, each drawn with one call.
        var groups = raw.GroupBy(r => (r.Item1.VaoId, r.Item3))
            .Select(g => (mesh: g.First().Item1, color: g.Key.Item2, transforms: g.Select(x => x.Item2).ToArray())).ToArray();
        // Background, view and particle pass repeat those of RawFrame, so the two baselines differ
        // only in how meshes are submitted. A change to one particle pass belongs in the other
        // too.
        void InstancedFrame()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color((byte)120, (byte)160, (byte)200, (byte)255));
            RL.BeginMode3D(view);
            unsafe
            {
                foreach (var (mesh, c, transforms) in groups)
                {
                    instMaterial.Maps[0].Color = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                    RL.DrawMeshInstanced(mesh, instMaterial, transforms, transforms.Length);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            var right = camT.Right * 0.25f; var up = camT.Up * 0.25f;
            for (int start = 0; start < parts.Length; start += 1024)
            {
                int end = Math.Min(parts.Length, start + 1024);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                for (int k = start; k < end; k++)
                {
                    var p = parts[k].Position;
                    Rlgl.Color4ub(255, 255, 255, 255);
                    V(p - right - up); V(p + right - up); V(p + right + up); V(p - right + up);
                }
                Rlgl.End();
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            RL.EndMode3D();
            RL.EndDrawing();
        }

        // Blocks of frames of each side, settled, then alternated.
        const int Block = 10;
        // Each side returns the seconds for a whole block of 10 frames. No engine step runs in
        // between, so the scene stands still while it is timed.
        double Ours() => Timing.Seconds(() => { for (int i = 0; i < Block; i++) backend.Draw(); });
        double Loop() => Timing.Seconds(() => { for (int i = 0; i < Block; i++) RawFrame(); });
        double Instanced() => Timing.Seconds(() => { for (int i = 0; i < Block; i++) InstancedFrame(); });
        var (loopRatio, ours, plain) = Timing.Alternate(Ours, Loop, 5);
        var (instRatio, ours2, inst) = Timing.Alternate(Ours, Instanced, 5);
        // Released here, while the window is still open; the backend is disposed only when the
        // method ends.
        RL.UnloadShader(instShader);
        foreach (var m in meshes.Values) RL.UnloadMesh(m);
        // Turns seconds per block into milliseconds per frame: a block of 0.05 s gives 0.05 * 100
        // = 5 ms.
        double ms = 1000.0 / Block;

        Console.WriteLine($"   our renderer: {ours * ms:F2} ms per frame ({drawnMeshes} meshes, {drawnParticles} particles drawn)");
        Console.WriteLine($"   raw Raylib-cs loop, one draw per mesh: {plain * ms:F2} ms per frame ({raw.Length} meshes, {parts.Length} particles)");
        Console.WriteLine($"   raw instanced draws ({groups.Length} by mesh and colour): {inst * ms:F2} ms per frame");
        Console.WriteLine($"   ratio ours/raw loop: {loopRatio:F2}, ours/instanced: {instRatio:F2} (target <= 1.0, medians)");
        // The ratio is the median of the per-round ratios, so it can differ slightly from the
        // quotient of the two printed times. The verdict uses the unrounded value: 1.004 prints as
        // 1.00x and still misses.
        Table.Add("frame drawn by us vs a raw loop of the same 2,000 meshes", "<= 1.0x", $"{loopRatio:F2}x", loopRatio <= 1.0);
        Table.Add("frame drawn by us vs the best raw technique (instanced by mesh and colour)", "<= 1.0x", $"{instRatio:F2}x", instRatio <= 1.0);
        Console.WriteLine($"   engine frame of the same scene (simulation, particles, visibility): {sim:F2} ms");
    }

    /// <summary>
    /// The attribute names vertexPosition and vertexNormal are Raylib's defaults, which it binds
    /// when loading a shader. Using the plain 3x3 part for normals holds for moves, rotations and
    /// mirrors; uneven scaling would need the inverse transpose.
    /// </summary>
    internal const string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragNormal;
void main()
{
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
}";

    /// <summary>
    /// Brightness runs from 0.45 on faces turned away from the fixed light direction to 1.0 on
    /// faces looking straight at it.
    /// </summary>
    internal const string InstancedFragment = @"#version 330
in vec3 fragNormal;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    float light = 0.45 + 0.55 * max(dot(normalize(fragNormal), normalize(vec3(0.4, 1.0, 0.3))), 0.0);
    finalColor = vec4(colDiffuse.rgb * light, 1.0);
}";

    /// <summary>
    /// Negates Z to go from the engine's handedness to Raylib's: the camera at (0, 30, -60) becomes
    /// (0, 30, 60). V does the same for each particle vertex.
    /// </summary>
    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
    static void V(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, -p.Z);
}

/// <summary>Starts a private Xvfb display for the drawing benchmarks when the process has none.</summary>
static class VirtualDisplay
{
    /// <summary>
    /// Non-null once a server has been started, which keeps a second call from starting another.
    /// </summary>
    static System.Diagnostics.Process? server;

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    public static void EnsureOne()
    {
        if (RaylibBackend.DisplayAvailable || server != null) return;
        // Gives a number from 90 to 98 by process id, so that benchmarks running side by side are
        // less likely to pick the same display: id 1234 gives 91.
        int number = 90 + Environment.ProcessId % 9;
        // If Xvfb cannot be started, DISPLAY is left as it was, and the caller's own check then
        // skips the benchmark.
        try
        {
            server = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("Xvfb", $":{number} -screen 0 1280x720x24 -nolisten tcp")
            { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true });
        }
        catch (Exception ex) { Console.WriteLine($"   no Xvfb: {ex.Message}"); return; }
        // The socket file appears when the server is ready for clients. The wait ends after about
        // 5 s at most, and the code goes on either way.
        for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{number}"); i++) Thread.Sleep(100);
        // The window library reads the process's native environment, not .NET's copy of it.
        Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
        if (setenv("DISPLAY", $":{number}", 1) != 0) Console.WriteLine($"   could not set DISPLAY=:{number} for the window library");
        // The server is a separate process and could outlive the benchmark, so it is killed on
        // exit.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { server?.Kill(); } catch { } };
    }
}
