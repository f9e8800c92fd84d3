using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// How far one part of a figure is turned and moved from its rest placement: Euler angles
/// in degrees (applied in the part's own frame) and an offset of its local position.
/// </summary>
public readonly struct PartPose
{
    public readonly Vector3 Euler;
    public readonly Vector3 Offset;

    public PartPose(Vector3 euler, Vector3 offset = default) { Euler = euler; Offset = offset; }
    public PartPose(float pitch, float yaw = 0, float roll = 0) { Euler = new Vector3(pitch, yaw, roll); Offset = default; }

    public static readonly PartPose Rest = default;

    /// <summary>Linear blend of both the angles and the offset.</summary>
    public static PartPose Lerp(in PartPose a, in PartPose b, float t)
        => new(Vector3.Lerp(a.Euler, b.Euler, t), Vector3.Lerp(a.Offset, b.Offset, t));

    public override string ToString() => $"euler {Euler}, offset {Offset}";
}

/// <summary>One key of a keyframed track: the part's pose at a time of the clip (seconds).</summary>
public readonly struct PoseKey
{
    public readonly float Time;
    public readonly PartPose Pose;
    public PoseKey(float time, PartPose pose) { Time = time; Pose = pose; }
    public PoseKey(float time, Vector3 euler, Vector3 offset = default) { Time = time; Pose = new PartPose(euler, offset); }
}

/// <summary>
/// The motion of one named child part over a clip: either keys (blended linearly, the last
/// key wrapping to the first in a looping clip) or a function of the clip's phase (0..1).
/// </summary>
public sealed class PartTrack
{
    /// <summary>The name of the part, found among the figure's descendants (never the figure's root).</summary>
    public readonly string Part;
    readonly PoseKey[] keys;
    readonly Func<float, PartPose>? computed;

    public PartTrack(string part, params PoseKey[] keys)
    {
        Part = part ?? "";
        this.keys = (keys ?? Array.Empty<PoseKey>()).OrderBy(k => k.Time).ToArray();
    }

    public PartTrack(string part, Func<float, PartPose> poseAtPhase)
    {
        Part = part ?? "";
        computed = poseAtPhase;
        keys = Array.Empty<PoseKey>();
    }

    public IReadOnlyList<PoseKey> Keys => keys;

    /// <summary>The pose at <paramref name="time"/> seconds into a clip of <paramref name="length"/> seconds.</summary>
    public PartPose Sample(float time, float length, bool loop)
    {
        if (computed != null) return computed(length > 0 ? time / length : 0f);
        if (keys.Length == 0) return PartPose.Rest;
        if (keys.Length == 1 || time <= keys[0].Time && !loop) return keys[0].Pose;
        var last = keys[^1];
        if (time >= last.Time)
        {
            if (!loop || length <= last.Time) return last.Pose;
            // between the last key and the first one of the next cycle
            float span = length - last.Time + keys[0].Time;
            return PartPose.Lerp(last.Pose, keys[0].Pose, span > 0 ? (time - last.Time) / span : 0f);
        }
        if (time < keys[0].Time)
        {
            float span = length - last.Time + keys[0].Time;
            return PartPose.Lerp(last.Pose, keys[0].Pose, span > 0 ? (time + length - last.Time) / span : 1f);
        }
        for (int i = 1; i < keys.Length; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float d = b.Time - a.Time;
            return PartPose.Lerp(a.Pose, b.Pose, d > 0 ? (time - a.Time) / d : 1f);
        }
        return last.Pose;
    }
}

/// <summary>
/// A procedural clip: a named motion of a figure's child parts over <see cref="Length"/>
/// seconds, looping or held at its end. Clips are shared resources; one clip may play on any
/// number of figures. A clip never moves the figure's root.
/// </summary>
public sealed class AnimationClip
{
    public readonly string Name;
    public readonly float Length;
    public readonly bool Loop;
    public readonly PartTrack[] Tracks;

    public AnimationClip(string name, float length, bool loop, params PartTrack[] tracks)
    {
        Name = name ?? "";
        Length = MathF.Max(1e-3f, length);
        Loop = loop;
        Tracks = tracks ?? Array.Empty<PartTrack>();
    }

    /// <summary>Brings a play time into the clip: wrapped when looping, held at the ends otherwise.</summary>
    public float Wrap(float time)
    {
        if (Loop)
        {
            float t = time % Length;
            return t < 0 ? t + Length : t;
        }
        return Math.Clamp(time, 0f, Length);
    }

    /// <summary>The pose of the named part at <paramref name="time"/> seconds (the rest pose when the clip has no track for it).</summary>
    public PartPose Sample(string part, float time)
    {
        float t = Wrap(time);
        foreach (var tr in Tracks) if (tr.Part == part) return tr.Sample(t, Length, Loop);
        return PartPose.Rest;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length} s{(Loop ? ", loop" : "")})";
}
