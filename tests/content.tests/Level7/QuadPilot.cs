using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level7Tests;

/// <summary>
/// A pilot of the quadcopter that uses only the touch-control layer's four axes and Space: it
/// tilts towards a spot (asking for a speed that falls as the spot nears), holds height with
/// "Trigger", turns with "Horizontal2" and fires when told.
/// </summary>
sealed class QuadPilot
{
    readonly GameHarness h;
    readonly SceneObject quad;
    readonly RigidBody body;
    public float MaxSpeed = 7f;

    public QuadPilot(GameHarness h)
    {
        this.h = h;
        quad = h.Find(PlayerRig.DroneName)!;
        body = quad!.GetComponent<RigidBody>()!;
    }

    public Vector3 Position => quad.Transform.Position;
    public Vector3 Velocity => body.Velocity;
    public bool Alive => quad.Alive() && quad.ActiveInHierarchy;

    public float Yaw
    {
        get
        {
            var f = quad.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * GameMath.Rad2Deg;
        }
    }

    /// <summary>Whether the quadcopter is within <paramref name="reach"/> of <paramref name="spot"/>, slow and on its heading.</summary>
    public bool At(Vector3 spot, float yaw, float reach = 1.2f) =>
        Vector3.Distance(Position, spot) < reach && Velocity.Length() < 1.2f && MathF.Abs(GameMath.DeltaAngle(Yaw, yaw)) < 3f;

    /// <summary>One frame towards a hover at <paramref name="spot"/> facing <paramref name="yaw"/>.</summary>
    public void Step(Vector3 spot, float yaw, bool fire = false)
    {
        var t = h.Touch;
        var to = spot - Position;
        var flat = new Vector3(to.X, 0, to.Z);
        var want = flat * 0.6f;
        if (want.Length() > MaxSpeed) want = Vector3.Normalize(want) * MaxSpeed;
        var err = want - new Vector3(Velocity.X, 0, Velocity.Z);
        float r = Yaw * GameMath.Deg2Rad;
        var forward = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var right = new Vector3(MathF.Cos(r), 0, -MathF.Sin(r));
        t.SetAxis("Vertical", Math.Clamp(Vector3.Dot(err, forward) * 0.14f, -0.5f, 0.5f));
        t.SetAxis("Horizontal", Math.Clamp(Vector3.Dot(err, right) * 0.14f, -0.5f, 0.5f));
        t.SetAxis("Trigger", Math.Clamp(to.Y * 0.08f, -0.4f, 0.4f));
        t.SetAxis("Horizontal2", Math.Clamp(GameMath.DeltaAngle(Yaw, yaw) * 0.02f, -0.6f, 0.6f));
        t.SetKey(KeyCode.Space, fire);
    }

    public void LetGo()
    {
        foreach (var a in new[] { "Vertical", "Horizontal", "Trigger", "Horizontal2" }) h.Touch.SetAxis(a, 0);
        h.Touch.SetKey(KeyCode.Space, false);
    }

    /// <summary>Flies to <paramref name="spot"/> and settles there; false when it did not in <paramref name="seconds"/>.</summary>
    public bool FlyTo(Vector3 spot, float yaw, float seconds = 25f, float reach = 1.2f) =>
        h.RunUntil(() => !Alive || At(spot, yaw, reach), seconds, _ => Step(spot, yaw));

    /// <summary>
    /// Holds <paramref name="spot"/> facing <paramref name="aim"/> from wherever it is, and fires
    /// once it is there and on the heading, until <paramref name="done"/>; false when it was not done in time.
    /// </summary>
    public bool FireAt(Vector3 spot, Vector3 aim, Func<bool> done, float seconds = 15f) =>
        h.RunUntil(() => !Alive || done(), seconds, _ =>
        {
            float yaw = MathF.Atan2(aim.X - Position.X, aim.Z - Position.Z) * GameMath.Rad2Deg;
            bool steady = Vector3.Distance(Position, spot) < 1.5f && MathF.Abs(GameMath.DeltaAngle(Yaw, yaw)) < 1.5f;
            Step(spot, yaw, fire: steady);
        });
}
