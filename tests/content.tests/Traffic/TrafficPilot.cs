using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Traffic;

/// <summary>
/// A pilot that flies the player's drone through the touch-control layer only (J/L to turn,
/// "Vertical" forward and back, I/K to hold a height, Space to fire), one frame at a time:
/// it stands off from a target at a gunnery distance, climbs to the height from which the
/// gun, looking down, strikes it, turns to it and fires.
/// </summary>
sealed class TrafficPilot
{
    readonly GameHarness h;
    readonly SceneObject drone;
    public float Height = 6f;
    /// <summary>The distance at which the pilot holds off a target.</summary>
    public float StandOff = 17f;

    public TrafficPilot(GameHarness h) { this.h = h; drone = h.Find(PlayerRig.DroneName)!; }

    public SceneObject Drone => drone;
    public Vector3 Position => drone.Transform.Position;

    static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;

    public float FlatDistance(Vector3 to) => Vector2.Distance(new Vector2(Position.X, Position.Z), new Vector2(to.X, to.Z));

    /// <summary>The height from which the drone's gun strikes <paramref name="at"/> from a flat distance <paramref name="d"/>.</summary>
    public static float HeightToStrike(Vector3 at, float d)
        => at.Y + 0.12f + (d - 0.5f) * MathF.Tan(WeaponsContent.GroundAttackPitch * MathF.PI / 180);

    /// <summary>Also fires rockets (G) whenever the gun is lined up.</summary>
    public bool Rockets;

    void Keys(float turn, float forward, bool fire)
    {
        var t = h.Touch;
        t.SetKey(KeyCode.G, fire && Rockets);
        t.SetKey(KeyCode.J, turn < 0);
        t.SetKey(KeyCode.L, turn > 0);
        t.SetAxis("Vertical", forward);
        t.SetKey(KeyCode.Space, fire);
        float y = Position.Y;
        t.SetKey(KeyCode.I, y < Height - 0.15f);
        t.SetKey(KeyCode.K, y > Height + 0.2f);
    }

    /// <summary>One frame of flying towards a point and stopping <paramref name="stopAt"/> short of it.</summary>
    public void Approach(Vector3 to, float stopAt, float cruise = 12f)
    {
        float d = FlatDistance(to);
        float err = GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, Heading(Position, to));
        Height = cruise;
        float forward = MathF.Abs(err) < 25 ? Math.Clamp((d - stopAt) / 8f, -0.5f, 1f) : 0;
        Keys(MathF.Abs(err) > 3 ? err : 0, forward, false);
        h.Frame();
    }

    /// <summary>One frame of engaging a target: hold off, climb or sink to strike it, face it, fire once lined up.</summary>
    public void Engage(Vector3 aim)
    {
        float d = FlatDistance(aim);
        float err = GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, Heading(Position, aim));
        Height = d < StandOff + 8 ? Math.Max(1.2f, HeightToStrike(aim, d)) : 12f;
        // Slow near the target, where a tree or a vehicle may be in the way: a slow bump does no harm.
        float forward = MathF.Abs(err) < 25 ? Math.Clamp((d - StandOff) / 6f, -0.5f, d < StandOff + 15 ? 0.45f : 1f) : 0;
        bool lined = MathF.Abs(err) < 2.5f && d < StandOff + 6 && MathF.Abs(Position.Y - Height) < 0.6f;
        Keys(MathF.Abs(err) > 1.2f ? err : 0, forward, lined);
        h.Frame();
    }

    public void Hold()
    {
        Keys(0, 0, false);
        h.Frame();
    }

    /// <summary>One frame of hovering <paramref name="height"/> over a point, without firing.</summary>
    public void HoverOver(Vector3 at, float height)
    {
        float d = FlatDistance(at);
        float err = GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, Heading(Position, at));
        Height = height;
        Keys(MathF.Abs(err) > 3 ? err : 0, MathF.Abs(err) < 25 ? Math.Clamp(d / 8f, 0, 0.5f) : 0, false);
        h.Frame();
    }
}
