using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// Poses one figure from one clip at a time: binds each track to the named descendant of
/// the figure's root (its rest placement is taken when first bound), advances the play
/// time, and blends from the pose held when a new clip started. The root itself is never
/// moved. Shared by the animator and the clip players.
/// </summary>
internal sealed class PoseDriver
{
    sealed class Bound
    {
        public required Transform T;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public PartPose Applied, From, Target;
    }

    readonly Transform root;
    readonly List<Bound> all = new();
    readonly Dictionary<string, Bound> byName = new();
    readonly Dictionary<AnimationClip, Bound?[]> bindings = new(ReferenceEqualityComparer.Instance);
    AnimationClip? clip;
    float time, blendTotal, blendElapsed;
    bool blending;

    public PoseDriver(Transform root) { this.root = root; }

    public AnimationClip? Clip => clip;
    /// <summary>Seconds played into the current clip (not wrapped).</summary>
    public float Time => time;
    /// <summary>0 at the start of a blend, 1 when the new clip alone poses the figure.</summary>
    public float BlendWeight => blending && blendTotal > 0 ? Math.Clamp(blendElapsed / blendTotal, 0f, 1f) : 1f;
    /// <summary>A clip that does not loop and has played to its end.</summary>
    public bool Finished => clip != null && !clip.Loop && time >= clip.Length;

    /// <summary>Starts <paramref name="next"/> at <paramref name="startSeconds"/>, blending from the present pose over <paramref name="blend"/> seconds.</summary>
    public void Start(AnimationClip? next, float startSeconds, float blend)
    {
        foreach (var b in all) b.From = b.Applied;
        blending = blend > 0 && all.Count > 0;
        blendTotal = blend;
        blendElapsed = 0;
        clip = next;
        time = startSeconds;
        if (next != null) Bind(next);
    }

    public void Advance(float dt, float speed)
    {
        time += dt * speed;
        if (blending) blendElapsed += dt;
    }

    /// <summary>Writes the pose of this moment to the parts; <paramref name="cycleOffset"/> shifts a clip by a fraction of its length.</summary>
    public void Apply(float cycleOffset = 0f)
    {
        foreach (var b in all) b.Target = PartPose.Rest;
        if (clip != null)
        {
            var binds = Bind(clip);
            float t = clip.Wrap(time + (clip.Loop ? cycleOffset * clip.Length : 0f));
            for (int i = 0; i < binds.Length; i++)
                if (binds[i] is { } b) b.Target = clip.Tracks[i].Sample(t, clip.Length, clip.Loop);
        }
        float w = BlendWeight;
        if (w >= 1f) blending = false;
        foreach (var b in all)
        {
            var p = w >= 1f ? b.Target : PartPose.Lerp(b.From, b.Target, w);
            b.Applied = p;
            if (b.T.SceneObject.IsDestroyed) continue;
            b.T.LocalPosition = b.RestPosition + p.Offset;
            b.T.LocalRotation = b.RestRotation * GameMath.FromEuler(p.Euler);
        }
    }

    Bound?[] Bind(AnimationClip c)
    {
        if (bindings.TryGetValue(c, out var done)) return done;
        var binds = new Bound?[c.Tracks.Length];
        for (int i = 0; i < binds.Length; i++)
        {
            string part = c.Tracks[i].Part;
            if (byName.TryGetValue(part, out var b)) { binds[i] = b; continue; }
            var t = part.Length == 0 ? null : root.FindDeep(part);
            if (t == null)
            {
                Log.Warning($"'{root.Name}': clip '{c.Name}' moves a part '{part}' the figure does not have");
                continue;
            }
            b = new Bound { T = t, RestPosition = t.LocalPosition, RestRotation = t.LocalRotation };
            byName[part] = b;
            all.Add(b);
            binds[i] = b;
        }
        bindings[c] = binds;
        return binds;
    }
}

/// <summary>Advances every live animator and clip player once a frame, after the behaviours' frame callbacks.</summary>
public sealed class AnimationService : EngineService
{
    readonly List<Component> players = new();
    readonly List<Component> adding = new();
    readonly List<Component> removing = new();
    bool running;

    internal void Add(Component c)
    {
        if (running) { removing.Remove(c); adding.Add(c); return; }
        if (!players.Contains(c)) players.Add(c);
    }

    internal void Remove(Component c)
    {
        if (running) { adding.Remove(c); removing.Add(c); return; }
        players.Remove(c);
    }

    public int Count => players.Count;

    protected internal override void Frame(float dt)
    {
        running = true;
        try
        {
            foreach (var c in players)
            {
                if (!c.IsLive) continue;
                try
                {
                    switch (c)
                    {
                        case Animator a: a.Step(dt); break;
                        case AnimationPlayer p: p.Step(dt); break;
                        case MeshAnimationPlayer m: m.Step(dt); break;
                    }
                }
                catch (Exception ex) { Engine.ReportException(c, "animation", ex); }
            }
        }
        finally { running = false; }
        foreach (var c in removing) players.Remove(c);
        foreach (var c in adding) if (!players.Contains(c)) players.Add(c);
        removing.Clear();
        adding.Clear();
    }
}
