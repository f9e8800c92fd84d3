using System.Numerics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;
using RMaterial = Raylib_cs.Material;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Hoverhawk.Platform.Raylib;

/// <summary>
/// Draws the 3D view of each live camera in depth order: sky, lit meshes, sprites, lines
/// and particles. The world is left-handed and OpenGL right-handed, so every position
/// going to the GPU has its Z mirrored: a camera looking along +Z then sees +X on the
/// right of the screen. Mirroring turns the winding round, which is why meshes wind their
/// front faces counter-clockwise as seen from the front.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>The mirror between the world and OpenGL (row-vector convention).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    /// <summary>
    /// Does to one vector what Mirror does in a matrix. It serves positions and directions alike,
    /// since there is no translation in it.
    /// </summary>
    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);

    readonly Resources res = new();
    readonly StaticBatches still;
    /// <summary>
    /// The scene the cached batches and uploads belong to, compared by reference in DrawCameras.
    /// </summary>
    Scene? drawnScene;
    RShader lit, sky;
    RMaterial litMaterial, skyMaterial;
    int locView, locAmbient, locSunDir, locSunColor, locPointCount, locPointPos, locPointColor, locPointRange, locFogColor, locFogDensity, locEmission, locUnlit, locUv;
    int skyView, skyTop, skyBottom, skySunDir, skySunColor, skyUv;
    /// <summary>
    /// Filled afresh for each camera from index 0. Only the first pc entries are sent, so the rest
    /// may hold lights of an earlier camera.
    /// </summary>
    readonly Vector3[] pointPos = new Vector3[8], pointColor = new Vector3[8];
    readonly float[] pointRange = new float[8];
    /// <summary>
    /// Scratch list, cleared for each camera; a lower score means a more important light.
    /// </summary>
    readonly List<(Light light, float score)> pointPick = new();
    readonly List<Camera> order = new();

    /// <summary>Frames a mesh renderer stays unchanged before it is merged with the still geometry.</summary>
    public const int SettleFrames = StaticBatches.SettleFrames;

    /// <summary>
    /// Opaque mesh draws after which the work so far is handed to the renderer (see
    /// <see cref="GlFlush"/>); 0 hands it over only at the end of the frame. Worth it on a software
    /// renderer, whose workers then shade one part of the view while the next is being drawn.
    /// </summary>
    public int HandOffEvery { get; set; }
    /// <summary>The <see cref="HandOffEvery"/> of a software renderer: a few parts per frame.</summary>
    public const int SoftwareHandOff = 20;

    /// <summary>Draws of meshes in the last frame (all cameras; a merged patch of still geometry is one).</summary>
    public int DrawnMeshes { get; private set; }
    /// <summary>Particles drawn in the last frame.</summary>
    public int DrawnParticles { get; private set; }
    /// <summary>Sprites and lines drawn in the last frame (all cameras); those out of view are skipped.</summary>
    public int DrawnSprites { get; private set; }
    public int DrawnLines { get; private set; }
    /// <summary>Mesh renderers standing in merged draws of still geometry (see <see cref="StaticBatches"/>).</summary>
    public int MergedRenderers => still.MergedRenderers;
    /// <summary>The merged draws of still geometry now.</summary>
    public int MergedDraws => still.Batches.Count;
    /// <summary>Meshes uploaded to the GPU since the window opened (a mesh changed in code counts again).</summary>
    public int MeshUploads => res.Uploads;

    /// <summary>
    /// Needs an open window, because it compiles shaders and loads materials on the GPU. Uniform
    /// locations are looked up once here by name, so these strings must match the names in the
    /// shader sources.
    /// </summary>
    public SceneRenderer()
    {
        still = new StaticBatches(res);
        lit = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        sky = RL.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        litMaterial = RL.LoadMaterialDefault();
        litMaterial.Shader = lit;
        skyMaterial = RL.LoadMaterialDefault();
        skyMaterial.Shader = sky;
        locView = RL.GetShaderLocation(lit, "viewPos");
        locAmbient = RL.GetShaderLocation(lit, "ambient");
        locSunDir = RL.GetShaderLocation(lit, "sunDir");
        locSunColor = RL.GetShaderLocation(lit, "sunColor");
        locPointCount = RL.GetShaderLocation(lit, "pointCount");
        locPointPos = RL.GetShaderLocation(lit, "pointPos");
        locPointColor = RL.GetShaderLocation(lit, "pointColor");
        locPointRange = RL.GetShaderLocation(lit, "pointRange");
        locFogColor = RL.GetShaderLocation(lit, "fogColor");
        locFogDensity = RL.GetShaderLocation(lit, "fogDensity");
        locEmission = RL.GetShaderLocation(lit, "emission");
        locUnlit = RL.GetShaderLocation(lit, "unlit");
        locUv = RL.GetShaderLocation(lit, "uvScale");
        skyView = RL.GetShaderLocation(sky, "viewPos");
        skyTop = RL.GetShaderLocation(sky, "skyTop");
        skyBottom = RL.GetShaderLocation(sky, "skyBottom");
        skySunDir = RL.GetShaderLocation(sky, "sunDir");
        skySunColor = RL.GetShaderLocation(sky, "sunColor");
        skyUv = RL.GetShaderLocation(sky, "uvScale");
        // Set once and for all: DrawSky does not go through SetLook, which changes the scale of
        // the lit shader only.
        RL.SetShaderValue(sky, skyUv, Vector2.One, UniformType.Vec2);
    }

    /// <summary>
    /// Clamps before the cast, so colours brighter than 1 end at 255 instead of wrapping round. The
    /// cast cuts the fraction off: 0.5 gives 127.5 and so 127.
    /// </summary>
    static RColor Bytes(Color c) => new(
        (byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255),
        (byte)Math.Clamp(c.B * 255f, 0, 255), (byte)Math.Clamp(c.A * 255f, 0, 255));

    /// <summary>Draws every live camera of the engine into the current target of the given size.</summary>
    public void DrawCameras(Engine engine, int width, int height)
    {
        // Reset before the early returns, so a frame that draws nothing reports zeros; DrawCamera
        // then adds up over all cameras.
        DrawnMeshes = 0; DrawnParticles = 0; DrawnSprites = 0; DrawnLines = 0;
        var rs = engine.FindService<RenderService>();
        if (rs == null) { RL.ClearBackground(RColor.Black); return; }
        if (!ReferenceEquals(drawnScene, engine.ActiveScene))
        {
            // A new scene: the last one's batches and uploaded meshes are done with.
            drawnScene = engine.ActiveScene;
            still.Clear();
            res.ForgetMeshes();
        }
        // Runs once, before the camera loop, because all cameras of the frame read the same
        // Batches and Singles.
        still.Prepare(rs);
        order.Clear();
        foreach (var c in rs.cameras) if (c.IsLive) order.Add(c);
        // Stable by depth: equal depths keep the order they were enabled in.
        for (int i = 1; i < order.Count; i++)
        {
            // Insertion sort: the strict comparison moves only greater depths, so equal ones are
            // not swapped, which List.Sort would not promise. Depths 1, 0, 1 become 0, 1, 1 with
            // the two 1s in their old order.
            var c = order[i]; int j = i - 1;
            while (j >= 0 && order[j].Depth > c.Depth) { order[j + 1] = order[j]; j--; }
            order[j + 1] = c;
        }
        if (order.Count == 0) { RL.ClearBackground(RColor.Black); return; }
        var settings = rs.SettingsOf(engine.ActiveScene);
        foreach (var cam in order) DrawCamera(engine, rs, settings, cam, width, height);
    }

    /// <summary>
    /// Draws one camera's view. The clear comes after the scissor so that it stays inside the
    /// camera's rectangle, and the uniforms come before the meshes that read them.
    /// </summary>
    void DrawCamera(Engine engine, RenderService rs, RenderSettings settings, Camera cam, int width, int height)
    {
        var vp = cam.Viewport;
        // The viewport holds fractions of the target, as x, y, width and height: (0.5, 0, 0.5, 1)
        // on 800 by 600 gives x 400, y 0 and 400 by 600 pixels. A size of at least 1 keeps the
        // aspect ratio below from dividing by zero.
        int vx = (int)(vp.X * width), vy = (int)(vp.Y * height), vw = Math.Max(1, (int)(vp.Z * width)), vh = Math.Max(1, (int)(vp.W * height));
        bool full = vx == 0 && vy == 0 && vw == width && vh == height;
        // The viewport's y counts from the bottom, as OpenGL's does, but raylib's scissor takes
        // the top edge counted from above. With height 600, vy 300 and vh 300 the top edge is 0,
        // the upper half.
        if (!full) RL.BeginScissorMode(vx, height - vy - vh, vw, vh);
        switch (cam.Clear)
        {
            case CameraClear.Sky:
            case CameraClear.SolidColor: RL.ClearBackground(Bytes(cam.Clear == CameraClear.Sky ? settings.SkyBottom : cam.ClearColor)); break;
            case CameraClear.DepthOnly: Rlgl.DrawRenderBatchActive(); Rlgl.ClearScreenBuffers(); break; // colour is redrawn below only where objects are
        }

        var t = cam.Transform;
        var pos = t.Position;
        // The target is one step along the mirrored forward direction; only its direction from the
        // position matters.
        var view = new Raylib_cs.Camera3D
        {
            Position = M(pos), Target = M(pos + t.Forward), Up = M(t.Up), FovY = cam.FieldOfView,
            Projection = Raylib_cs.CameraProjection.Perspective,
        };
        RL.BeginMode3D(view);
        // Must follow BeginMode3D, which loads a projection made for the whole target with its own
        // clip planes. The camera's own rectangle, aspect, near and far replace it here.
        Rlgl.Viewport(vx, vy, vw, vh);
        float aspect = vw / (float)vh;
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixPerspective(cam.FieldOfView * GameMath.Deg2Rad, aspect, cam.Near, cam.Far));

        // Lights.
        Light? sun = null;
        pointPick.Clear();
        foreach (var l in rs.lights)
        {
            if (!l.IsLive || l.Intensity <= 0) continue;
            // The first live directional light with some intensity becomes the sun; later ones are
            // left out of this view.
            if (l.Kind == LightKind.Directional) { sun ??= l; continue; }
            // Distance from the camera to the edge of the light's reach, negative when the camera
            // is inside it. A light 30 away with range 25 scores 5 and goes before one 10 away
            // with range 2, which scores 8.
            float d = Vector3.Distance(l.Transform.Position, pos) - l.Range;
            pointPick.Add((l, d));
        }
        pointPick.Sort((a, b) => a.score.CompareTo(b.score));
        // Eight is the length of the point arrays, so raising it means enlarging them too.
        int pc = Math.Min(8, pointPick.Count);
        for (int i = 0; i < pc; i++)
        {
            var l = pointPick[i].light;
            pointPos[i] = M(l.Transform.Position);
            pointColor[i] = l.Color.ToVector3() * l.Intensity;
            pointRange[i] = l.Range;
        }
        // Without a sun the direction is still a valid unit vector, and the black colour takes
        // away its light. Straight down has no Z, so it needs no mirroring.
        var sunDir = sun != null ? M(sun.Direction) : new Vector3(0, -1, 0);
        var sunColor = sun != null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero;
        // Switching fog off is sent as density zero rather than through a uniform of its own.
        var fogDensity = settings.Fog ? settings.FogDensity : 0f;

        // DrawSky sets no uniforms itself and relies on these. The test matches the one in
        // DrawMeshes that decides whether the sky is drawn.
        if (cam.Clear == CameraClear.Sky)
        {
            RL.SetShaderValue(sky, skyView, M(pos), UniformType.Vec3);
            RL.SetShaderValue(sky, skyTop, settings.SkyTop.ToVector3(), UniformType.Vec3);
            RL.SetShaderValue(sky, skyBottom, settings.SkyBottom.ToVector3(), UniformType.Vec3);
            RL.SetShaderValue(sky, skySunDir, sunDir, UniformType.Vec3);
            RL.SetShaderValue(sky, skySunColor, sunColor, UniformType.Vec3);
        }

        RL.SetShaderValue(lit, locView, M(pos), UniformType.Vec3);
        RL.SetShaderValue(lit, locAmbient, settings.Ambient.ToVector3(), UniformType.Vec3);
        RL.SetShaderValue(lit, locSunDir, sunDir, UniformType.Vec3);
        RL.SetShaderValue(lit, locSunColor, sunColor, UniformType.Vec3);
        // Sent even when zero, or the count of the previous camera would stay in the shader.
        RL.SetShaderValue(lit, locPointCount, pc, UniformType.Int);
        if (pc > 0)
        {
            RL.SetShaderValueV(lit, locPointPos, pointPos, UniformType.Vec3, pc);
            RL.SetShaderValueV(lit, locPointColor, pointColor, UniformType.Vec3, pc);
            RL.SetShaderValueV(lit, locPointRange, pointRange, UniformType.Float, pc);
        }
        RL.SetShaderValue(lit, locFogColor, settings.FogColor.ToVector3(), UniformType.Vec3);
        RL.SetShaderValue(lit, locFogDensity, fogDensity, UniformType.Float);

        // Meshes come first because they fill the depth buffer that sprites, lines and particles
        // are then tested against.
        DrawMeshes(rs, cam);
        DrawTransparent(engine, rs, cam);

        // EndMode3D flushes what is still batched, so the full viewport and the scissor are
        // restored only after it.
        RL.EndMode3D();
        Rlgl.Viewport(0, 0, width, height);
        if (!full) RL.EndScissorMode();
    }

    // Per-draw uniform values, compared so that unchanged ones are not sent again.
    Vector3 lastEmission = new(-1); int lastUnlit = -1; Vector2 lastUv = new(-1);

    // The opaque draws of one camera, keyed by distance, drawn nearest first.
    float[] opaqueKeys = new float[128];
    int[] opaqueDraws = new int[128];

    void DrawMeshes(RenderService rs, Camera cam)
    {
        lastEmission = new(-1); lastUnlit = -1; lastUv = new(-1);
        var frustum = new Frustum(cam);
        var maps = litMaterial.Maps;
        var eye = cam.Transform.Position;
        // The opaque draws in view: merged patches of still geometry (their vertices already in
        // the world) and the renderers drawn alone. Nearest first, so that the depth test skips
        // the shading of what lies behind them.
        var batches = still.Batches;
        var singles = still.Singles;
        int n = 0;
        if (opaqueKeys.Length < batches.Count + singles.Count)
        {
            int size = Math.Max(batches.Count + singles.Count, opaqueKeys.Length * 2);
            opaqueKeys = new float[size]; opaqueDraws = new int[size];
        }
        for (int i = 0; i < batches.Count; i++)
        {
            var box = batches[i].Mesh.Bounds;
            if (!frustum.Sees(box)) continue;
            opaqueKeys[n] = Vector3.DistanceSquared(box.Center, eye); opaqueDraws[n++] = i;
        }
        for (int i = 0; i < singles.Count; i++)
        {
            var mr = singles[i];
            if (mr.Color.A < 0.999f) continue;
            var box = mr.WorldBounds;
            if (!frustum.Sees(box)) continue;
            opaqueKeys[n] = Vector3.DistanceSquared(box.Center, eye); opaqueDraws[n++] = ~i;
        }
        // A few hundred draws at most: sorted in place, by insertion.
        for (int i = 1; i < n; i++)
        {
            float key = opaqueKeys[i]; int draw = opaqueDraws[i]; int j = i - 1;
            while (j >= 0 && opaqueKeys[j] > key) { opaqueKeys[j + 1] = opaqueKeys[j]; opaqueDraws[j + 1] = opaqueDraws[j]; j--; }
            opaqueKeys[j + 1] = key; opaqueDraws[j + 1] = draw;
        }
        var mirror = Matrix4x4.Transpose(Mirror);
        int handedOff = 0;
        for (int k = 0; k < n; k++)
        {
            int d = opaqueDraws[k];
            if (d >= 0)
            {
                var b = batches[d];
                if (!res.TryGet(b.Mesh, out var gpu)) continue;
                var look = b.Look;
                SetLook(maps, look.Color, look.Texture, look.TextureScale, look.Emission, look.Unlit);
                RL.DrawMesh(gpu, litMaterial, mirror);
            }
            else
            {
                var mr = singles[~d];
                if (!res.TryGet(mr.Mesh, out var gpu)) continue;
                SetLook(maps, mr.Color, mr.Texture, mr.TextureScale, mr.Emission, mr.Unlit);
                RL.DrawMesh(gpu, litMaterial, Matrix4x4.Transpose(mr.Transform.LocalToWorld * Mirror));
            }
            DrawnMeshes++;
            if (HandOffEvery > 0 && ++handedOff == HandOffEvery) { handedOff = 0; GlFlush.HandOff(); }
        }
        // Then the sky where nothing covers it (it is shaded only there), then the see-through
        // renderers over both, in the order of the render service.
        if (cam.Clear == CameraClear.Sky) DrawSky(cam);
        for (int i = 0; i < singles.Count; i++)
        {
            var mr = singles[i];
            if (mr.Color.A >= 0.999f) continue;
            if (!frustum.Sees(mr.WorldBounds)) continue;
            if (!res.TryGet(mr.Mesh, out var gpu)) continue;
            SetLook(maps, mr.Color, mr.Texture, mr.TextureScale, mr.Emission, mr.Unlit);
            Rlgl.DisableDepthMask();
            RL.DrawMesh(gpu, litMaterial, Matrix4x4.Transpose(mr.Transform.LocalToWorld * Mirror));
            Rlgl.EnableDepthMask();
            DrawnMeshes++;
        }
    }

    /// <summary>
    /// The sky: a large sphere around the camera, drawn after the opaque geometry at the far end
    /// of the depth range (its shader puts it there), so that only the pixels nothing covers are
    /// shaded, and before anything see-through (which writes no depth).
    /// </summary>
    void DrawSky(Camera cam)
    {
        // The sphere lives in the same cache as other meshes and is uploaded again after a scene
        // change. Without it the clear colour, SkyBottom, stays visible.
        if (!res.TryGet(Mesh.Primitive(PrimitiveKind.Sphere), out var sphere)) return;
        Rlgl.DrawRenderBatchActive();
        // The camera sits inside the sphere and sees only the back of its faces, which culling
        // would remove.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // Keeps the sphere inside the far plane. The scale takes a diameter: Far 1000 gives r 900
        // and a scale of 1800.
        float r = cam.Far * 0.9f;
        var m = Matrix4x4.CreateScale(r * 2) * Matrix4x4.CreateTranslation(M(cam.Transform.Position));
        RL.DrawMesh(sphere, skyMaterial, Matrix4x4.Transpose(m));
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Colour and texture are written into the material's own map array, where DrawMesh reads them.
    /// Emission, unlit and texture scale are uniforms that keep their value between draws, so they
    /// are sent only when they differ from the last ones.
    /// </summary>
    void SetLook(Raylib_cs.MaterialMap* maps, Color color, TextureKind texture, Vector2 textureScale, Color emission, bool unlit)
    {
        maps[0].Color = Bytes(color);
        maps[0].Texture = res.Texture(texture);
        var e = emission.ToVector3();
        if (e != lastEmission) { RL.SetShaderValue(lit, locEmission, e, UniformType.Vec3); lastEmission = e; }
        int u = unlit ? 1 : 0;
        if (u != lastUnlit) { RL.SetShaderValue(lit, locUnlit, u, UniformType.Int); lastUnlit = u; }
        // The scale does not matter without a texture, and one fixed value saves sending the
        // uniform again.
        var uv = texture == TextureKind.None ? Vector2.One : textureScale;
        if (uv != lastUv) { RL.SetShaderValue(lit, locUv, uv, UniformType.Vec2); lastUv = uv; }
    }

    /// <summary>
    /// Draws the batched kinds, sprites and lines first and particles over them. All are two-sided
    /// and write no depth, so both states are switched off once for the whole pass.
    /// </summary>
    void DrawTransparent(Engine engine, RenderService rs, Camera cam)
    {
        var right = cam.Transform.Right; var up = cam.Transform.Up; var camPos = cam.Transform.Position;
        var frustum = new Frustum(cam);
        // Batched vertices are drawn with the state in force at the flush, so older ones must
        // leave before the state changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        // Sprites and lines.
        var list = rs.renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsDrawn) continue;
            if (r is SpriteRenderer sr)
            {
                if (!frustum.Sees(sr.WorldBounds)) continue;
                DrawSprite(sr, right, up);
                DrawnSprites++;
            }
            else if (r is LineRenderer lr && lr.PositionCount >= 2)
            {
                if (!frustum.Sees(lr.WorldBounds)) continue;
                DrawLine(lr, camPos);
                DrawnLines++;
            }
        }
        Rlgl.DrawRenderBatchActive();

        // Particles.
        var ps = engine.FindService<ParticleService>();
        if (ps != null)
        {
            var tex = res.Particle;
            var systems = ps.Systems;
            for (int si = 0; si < systems.Count; si++)
            {
                var s = systems[si];
                if (!s.Visible || s.ParticleCount == 0) continue;
                RL.BeginBlendMode(s.Blend == BlendKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                var parts = s.Particles;
                // Particles go in runs of at most 1024 quads, with room for each run secured
                // before it begins, so that one large system does not overfill the batch. 2500
                // particles make runs of 1024, 1024 and 452.
                for (int start = 0; start < parts.Length; start += 1024)
                {
                    int end = Math.Min(parts.Length, start + 1024);
                    Rlgl.CheckRenderBatchLimit((end - start) * 4);
                    Rlgl.SetTexture(tex.Id);
                    Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
                    for (int k = start; k < end; k++)
                    {
                        ref readonly var p = ref parts[k];
                        var c = Bytes(s.ColorOf(p));
                        // Tested on the byte, so an alpha under 1/255 is skipped too, and
                        // DrawnParticles does not count it.
                        if (c.A == 0) continue;
                        var wp = s.WorldPosition(p);
                        float h = s.SizeOf(p) * 0.5f;
                        // The quad is spanned by the camera's right and up axes, so each particle
                        // faces the view.
                        var rr = right * h; var uu = up * h;
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Quad(wp - rr - uu, wp + rr - uu, wp + rr + uu, wp - rr + uu);
                        DrawnParticles++;
                    }
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                }
                // Flushed while this system's blend mode is still set.
                Rlgl.DrawRenderBatchActive();
                RL.EndBlendMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        // Restored only after the flush. Left off, the next camera's opaque meshes would write no
        // depth and show their back faces.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Takes world positions and mirrors Z itself, so callers must not pass them through M. Corners
    /// run bottom left, bottom right, top right, top left, with texture V 1 at the bottom. The
    /// caller sets the colour, which holds for all four corners.
    /// </summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, -a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, -b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, -c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, -d.Z);
    }

    void DrawSprite(SpriteRenderer sr, Vector3 camRight, Vector3 camUp)
    {
        var t = sr.Transform;
        var s = t.LossyScale;
        // Half extents, as the corners lie on both sides of the centre: a size of 2 at scale 3
        // gives 3.
        var hx = sr.Size.X * 0.5f * s.X; var hy = sr.Size.Y * 0.5f * s.Y;
        Vector3 r, u;
        // A sprite facing the camera ignores its own rotation but keeps its scale, which is
        // already in hx and hy.
        if (sr.FaceCamera) { r = camRight * hx; u = camUp * hy; }
        else { r = t.Right * hx; u = t.Up * hy; }
        var p = t.Position;
        var c = Bytes(sr.Color);
        RL.BeginBlendMode(sr.Blend == BlendKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(res.Shape(sr.Shape).Id);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Quad(p - r - u, p + r - u, p + r + u, p - r + u);
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    /// <summary>
    /// Draws the line as a ribbon with one quad per segment, each turned to the camera. The caller
    /// makes sure of at least two points, so n - 1 is never zero below.
    /// </summary>
    void DrawLine(LineRenderer lr, Vector3 camPos)
    {
        int n = lr.PositionCount;
        // A negative EndWidth means the width stays the same along the line; a missing EndColor
        // does the same for colour.
        float w0 = lr.Width, w1 = lr.EndWidth >= 0 ? lr.EndWidth : lr.Width;
        var c0 = lr.Color; var c1 = lr.EndColor ?? lr.Color;
        RL.BeginBlendMode(lr.Blend == BlendKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        // Room for n quads, one more than the n - 1 segments can use.
        Rlgl.CheckRenderBatchLimit(n * 4);
        // The texture for None is plain white, so the vertex colours show unchanged.
        Rlgl.SetTexture(res.Texture(TextureKind.None).Id);
        Rlgl.Begin((int)Raylib_cs.DrawMode.Quads);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = lr.WorldPoint(i); var b = lr.WorldPoint(i + 1);
            var seg = b - a;
            // Coinciding points have no direction to build a side from.
            if (seg.LengthSquared() < 1e-12f) continue;
            // At right angles to both the segment and the line of sight, so the ribbon shows its
            // full width. When the camera looks along the segment the product is nearly zero, and
            // a fixed axis avoids normalizing it into NaN.
            var side = Vector3.Cross(seg, camPos - a);
            side = side.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(side);
            // Width and colour change by point number, not by length. With 5 points, segment 1
            // runs from 0.25 to 0.5; a width going from 2 to 0 is 1.5 at its start, so sa is 0.75
            // long.
            float ta = i / (float)(n - 1), tb = (i + 1) / (float)(n - 1);
            var sa = side * ((w0 + (w1 - w0) * ta) * 0.5f); var sb = side * ((w0 + (w1 - w0) * tb) * 0.5f);
            var ca = Bytes(Color.Lerp(c0, c1, ta)); var cb = Bytes(Color.Lerp(c0, c1, tb));
            // Colour is set before each vertex because the two ends may differ, which Quad cannot
            // do.
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f((a - sa).X, (a - sa).Y, -(a - sa).Z);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f((b - sb).X, (b - sb).Y, -(b - sb).Z);
            Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f((b + sb).X, (b + sb).Y, -(b + sb).Z);
            Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f((a + sa).X, (a + sa).Y, -(a + sa).Z);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        RL.EndBlendMode();
    }

    /// <summary>
    /// Must run while the window is still open, as it frees GPU objects. The uploads of merged
    /// meshes are held in res as well, so they go with it.
    /// </summary>
    public void Dispose()
    {
        res.Dispose();
        RL.UnloadShader(lit);
        RL.UnloadShader(sky);
    }
}
