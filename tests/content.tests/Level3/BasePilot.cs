using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level3Tests;

/// <summary>
/// A pilot that flies the drone by the touch-control layer only: J/L to turn, "Vertical" to
/// go forward, I/K to hold a height, Space for the guns and G for rockets.
/// </summary>
sealed class BasePilot
{
    readonly GameHarness h;
    readonly SceneObject drone;
    public float Height = 1.3f;
    public BasePilot(GameHarness h) { this.h = h; drone = h.Find(PlayerRig.DroneName)!; }

    public Vector3 Position => drone.Transform.Position;
    public bool Alive => drone.Alive();

    static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;

    float HeadingError(Vector3 to) => GameMath.DeltaAngle(drone.Transform.EulerAngles.Y, Heading(Position, to));

    void Keys(bool turnLeft, bool turnRight, float forward, bool fire, bool rocket = false)
    {
        var t = h.Touch;
        t.SetKey(KeyCode.J, turnLeft);
        t.SetKey(KeyCode.L, turnRight);
        t.SetAxis("Vertical", forward);
        t.SetKey(KeyCode.Space, fire);
        t.SetKey(KeyCode.G, rocket);
        if (!Alive) return;
        float y = Position.Y;
        t.SetKey(KeyCode.I, y < Height - 0.15f);
        t.SetKey(KeyCode.K, y > Height + 0.2f);
    }

    bool FlyStep(Vector3 to, float stopAt)
    {
        if (!Alive) return true;
        var flat = new Vector3(to.X, Position.Y, to.Z);
        float dist = Vector3.Distance(Position, flat);
        float err = HeadingError(flat);
        bool arrived = dist <= stopAt;
        Keys(err < -2f, err > 2f, !arrived && MathF.Abs(err) < 15f ? 1f : 0f, false);
        h.Frame();
        return arrived;
    }

    /// <summary>Flies to a point (at <see cref="Height"/>) and waits there until the drone has nearly stopped.</summary>
    public void FlyTo(Vector3 to, float stopAt = 1.5f, float maxSeconds = 30)
    {
        Assert.True(h.RunUntil(() => FlyStep(to, stopAt), maxSeconds), $"the drone did not reach {to} (it is at {Position})");
        Settle();
    }

    /// <summary>The height from which a weapon looking 15° down strikes <paramref name="at"/> from <paramref name="distance"/> away.</summary>
    public static float HeightToStrike(Vector3 at, float distance, float below = 0.2f)
        => at.Y + below + (distance - 0.8f) * MathF.Tan(WeaponsContent.GroundAttackPitch * MathF.PI / 180);

    public void Settle(int frames = 70)
    {
        for (int i = 0; i < frames; i++) { Keys(false, false, 0, false); h.Frame(); }
    }

    /// <summary>
    /// Flies to a stand-off point <paramref name="distance"/> short of <paramref name="at"/>,
    /// on the line from <paramref name="from"/>, at the height that puts the weapon on it, turns
    /// to it and fires (rockets or guns) until <paramref name="done"/>.
    /// </summary>
    public bool Engage(Vector3 at, Vector3 from, float distance, bool rockets, Func<bool> done, float maxSeconds = 20)
    {
        var dir = Vector3.Normalize(new Vector3(at.X - from.X, 0, at.Z - from.Z));
        var stand = at - dir * distance;
        Height = HeightToStrike(at, distance, rockets ? 0.28f : 0.12f);
        FlyTo(new Vector3(stand.X, 0, stand.Z), 1.2f);
        int frame = 0;
        return h.RunUntil(() => done() || !Alive, maxSeconds, _ =>
        {
            float err = HeadingError(at);
            bool onIt = MathF.Abs(err) < 1.5f;
            // A rocket on every other quarter second while on target: a press, then a let-go.
            bool press = rockets && onIt && (frame++ / 8) % 2 == 0;
            Keys(err < -1.1f, err > 1.1f, 0, !rockets && onIt, press);
        }) && Alive;
    }
}
