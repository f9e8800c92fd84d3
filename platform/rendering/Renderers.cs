using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>Procedural textures a mesh renderer may carry, tinted by its colour.</summary>
public enum TextureKind { None, Checker, Grid, Stripes, Noise, Bricks }

/// <summary>How a transparent surface is mixed with what lies behind it.</summary>
public enum BlendKind { Alpha, Additive }

/// <summary>
/// Something drawn in the 3D view. It is drawn while it is live and <see cref="Visible"/>;
/// when it comes into the view of any camera, every live behaviour of its object gets
/// <see cref="Behaviour.BecameVisible"/>.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Whether the renderer is drawn (independent of the component's enabled flag).</summary>
    public bool Visible = true;
    [NotCopied] internal bool seen;
    [NotCopied] internal int serviceIndex = -1;
    // Whether some behaviour of the object listens for BecameVisible, as of componentsVersion.
    [NotCopied] internal bool listened;
    [NotCopied] internal int listenedVersion = -1;
    // World bounds as of the transform's version (and the mesh they were taken from).
    [NotCopied] int boundsVersion = -1;
    [NotCopied] object? boundsSource;
    [NotCopied] int boundsSourceVersion;
    [NotCopied] Bounds boundsCache;

    /// <summary>
    /// True while the renderer was within some camera's view at the last check. Only renderers
    /// whose objects listen for <see cref="Behaviour.BecameVisible"/> are checked every frame;
    /// for the others the answer is worked out when asked, against the cameras of the last check.
    /// </summary>
    public bool IsVisible => Listened ? seen : SceneObject?.engine?.FindService<RenderService>()?.InView(this) ?? false;

    /// <summary>Whether some behaviour of the object overrides <see cref="Behaviour.BecameVisible"/>.</summary>
    internal bool Listened
    {
        get
        {
            var o = SceneObject;
            if (o == null) return false;
            if (listenedVersion != o.componentsVersion)
            {
                listenedVersion = o.componentsVersion;
                listened = false;
                var comps = o.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Behaviour b && (Engine.HooksOf(b) & HookSet.Visible) != 0) { listened = true; break; }
            }
            return listened;
        }
    }

    /// <summary>The world bounds, recomputed only when the transform, <paramref name="source"/> or its version changed since the last call.</summary>
    internal Bounds CachedBounds(object? source, int sourceVersion, Func<Renderer, Bounds> compute)
    {
        int v = Transform.Version;
        if (v != boundsVersion || !ReferenceEquals(source, boundsSource) || sourceVersion != boundsSourceVersion)
        {
            boundsCache = compute(this);
            boundsVersion = v;
            boundsSource = source;
            boundsSourceVersion = sourceVersion;
        }
        return boundsCache;
    }

    /// <summary>Drawn this frame: live and <see cref="Visible"/>.</summary>
    public bool IsDrawn => IsLive && Visible;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds WorldBounds { get; }

    // The list of the service that lists this renderer while it is live, looked up at the first wake-up: an
    // object never changes engine, and a pooled copy wakes and sleeps with every hand-out.
    [NotCopied] RendererList? list;

    protected Renderer() => isRenderer = true;

    // Counted by the service from its creation to its destruction (see LiveRoom).
    [NotCopied] RenderService? service;

    public override void Created()
    {
        var e = SceneObject.engine;
        if (e != null) (service ??= e.Service<RenderService>()).CountRenderer(+1);
    }

    public override void WhenDestroyed() => service?.CountRenderer(-1);

    public override void WhenEnabled() => Join();

    public override void WhenDisabled() => Leave();

    /// <summary>What the when-enabled callback does: the renderer joins its engine's render list.</summary>
    internal void Join()
    {
        var l = list;
        if (l == null)
        {
            var e = SceneObject.engine;
            if (e == null) return;
            l = list = e.Service<RenderService>().renderers;
        }
        l.Add(this);
    }

    /// <summary>What the when-disabled callback does: the renderer leaves the render list and is no longer seen.</summary>
    internal void Leave()
    {
        seen = false;
        list?.Remove(this);
    }
}

/// <summary>A mesh drawn with the lit shader in a flat colour, optionally with a procedural texture.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    public Color Color = Color.White;
    public TextureKind Texture = TextureKind.None;
    /// <summary>Repeats of the texture across the mesh's texture coordinates.</summary>
    public Vector2 TextureScale = Vector2.One;
    /// <summary>Light added regardless of the lights (glowing parts).</summary>
    public Color Emission = Color.Black;
    /// <summary>Drawn in its colour without lighting or fog.</summary>
    public bool Unlit;

    /// <summary>Gives the renderer its engine's shared mesh of a primitive.</summary>
    public MeshRenderer Use(PrimitiveKind kind) { Mesh = Mesh.Primitive(kind, Engine); return this; }

    public override Bounds WorldBounds => CachedBounds(Mesh, Mesh?.Version ?? 0, computeBounds);

    static readonly Func<Renderer, Bounds> computeBounds = r =>
    {
        var m = ((MeshRenderer)r).Mesh;
        return m == null ? new Bounds(r.Transform.Position, Vector3.Zero) : m.Bounds.Transformed(r.Transform.LocalToWorld);
    };
}

/// <summary>A flat quad on its object's local XY plane (a sign, a marker), in a colour with opacity.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public SpriteShape Shape = SpriteShape.Square;
    public BlendKind Blend = BlendKind.Alpha;
    /// <summary>Turned towards the camera instead of lying on the object's plane.</summary>
    public bool FaceCamera;

    public override Bounds WorldBounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = MathF.Max(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
            return new Bounds(Transform.Position, new Vector3(r));
        }
    }
}

public enum SpriteShape { Square, Circle, Ring }

/// <summary>A line through points, drawn as a ribbon of a width that faces the camera.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector3[] Positions = { Vector3.Zero, Vector3.UnitZ };
    public float Width = 0.1f;
    /// <summary>Width at the last point; negative uses <see cref="Width"/>.</summary>
    public float EndWidth = -1f;
    public Color Color = Color.White;
    /// <summary>Colour at the last point; null uses <see cref="Color"/>.</summary>
    public Color? EndColor;
    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace = true;
    public BlendKind Blend = BlendKind.Alpha;

    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            value = Math.Max(0, value);
            if (value == Positions.Length) return;
            var p = new Vector3[value];
            Array.Copy(Positions, p, Math.Min(value, Positions.Length));
            Positions = p;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= Positions.Length) { Log.Error($"'{Name}': line point {index} is outside its {Positions.Length} points"); return; }
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPositions(Vector3[]? points) => Positions = (Vector3[])(points ?? Array.Empty<Vector3>()).Clone();

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? Positions[i] : Transform.TransformPoint(Positions[i]);

    public override Bounds WorldBounds
    {
        get
        {
            if (Positions.Length == 0) return new Bounds(Transform.Position, Vector3.Zero);
            var min = WorldPoint(0); var max = min;
            for (int i = 1; i < Positions.Length; i++) { var p = WorldPoint(i); min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            float w = MathF.Max(Width, EndWidth);
            return Bounds.FromMinMax(min - new Vector3(w), max + new Vector3(w));
        }
    }
}
