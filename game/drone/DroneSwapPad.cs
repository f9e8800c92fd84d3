using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A pad where the player trades one drone for the other: hovering or standing slowly over it
/// for <see cref="settleSeconds"/> swaps the flying drone for the next one of <see cref="drones"/>,
/// which appears where the first one was, at rest and with its heading, while the first is put
/// away. The chase camera is handed to the new drone (with that drone's place behind it), the
/// help line changes to the new drone's keys, and a chime plays. After a swap the new drone
/// must leave the pad before the pad swaps again.
/// </summary>
public class DroneSwapPad : Behaviour
{
    /// <summary>The drones to go round, the first one flying at the start (the others inactive).</summary>
    public SceneObject[] drones = Array.Empty<SceneObject>();
    /// <summary>For each drone, what the chase camera follows (the drone itself when unset).</summary>
    public Transform[] cameraTargets = Array.Empty<Transform>();
    /// <summary>For each drone, the chase camera's point behind what it follows, in that one's local space.</summary>
    public Vector3[] cameraOffsets = Array.Empty<Vector3>();
    /// <summary>For each drone, the help line to show while it flies.</summary>
    public string[] helpLines = Array.Empty<string>();
    public DroneChaseCamera? chaseCamera;
    public Text? help;
    public AudioSource? chime;
    /// <summary>The zone over the pad, centred on this object: width, height (upwards from it) and depth.</summary>
    public Vector3 zone = new(8, 5, 8);
    public float settleSeconds = 0.6f;
    public float maxSpeed = 1.6f;

    [NotCopied] int active;
    [NotCopied] float settled;
    [NotCopied] bool armed = true;

    /// <summary>The index in <see cref="drones"/> of the drone flying now.</summary>
    public int Active => active;
    public SceneObject? ActiveDrone => active < drones.Length ? drones[active] : null;

    public override void FirstFrame()
    {
        for (int i = 0; i < drones.Length; i++) if (drones[i].Alive() && drones[i].ActiveSelf) { active = i; break; }
        ShowHelp();
    }

    /// <summary>Whether a point is inside the zone over the pad.</summary>
    public bool Over(Vector3 p)
    {
        var d = p - Transform.Position;
        return MathF.Abs(d.X) <= zone.X / 2 && MathF.Abs(d.Z) <= zone.Z / 2 && d.Y >= -0.5f && d.Y <= zone.Y;
    }

    public override void Frame()
    {
        var drone = ActiveDrone;
        if (!drone.Alive() || drones.Length < 2) return;
        bool over = Over(drone.Transform.Position);
        if (!over) { armed = true; settled = 0; return; }
        if (!armed) return;
        var body = drone.GetComponent<RigidBody>();
        float speed = body != null ? body.Velocity.Length() : 0f;
        settled = speed <= maxSpeed ? settled + Time.Delta : 0f;
        if (settled >= settleSeconds) Swap();
    }

    /// <summary>Puts the flying drone away and sends up the next one in its place.</summary>
    public void Swap()
    {
        var from = ActiveDrone;
        int next = (active + 1) % drones.Length;
        var to = drones[next];
        if (!from.Alive() || !to.Alive() || next == active) return;
        float yaw = from.Transform.EulerAngles.Y;
        to.Transform.SetPositionAndRotation(from.Transform.Position + new Vector3(0, 0.3f, 0), GameMath.FromEuler(0, yaw, 0));
        from.SetActive(false);
        to.SetActive(true);
        var body = to.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Position = to.Transform.Position;
            body.Rotation = to.Transform.Rotation;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        active = next;
        armed = false;
        settled = 0;
        if (chaseCamera != null)
        {
            chaseCamera.ourDrone = next < cameraTargets.Length && cameraTargets[next] != null ? cameraTargets[next] : to.Transform;
            if (next < cameraOffsets.Length) chaseCamera.behindPosition = cameraOffsets[next];
        }
        chime?.Play();
        ShowHelp();
        Log.Info($"Drone swap pad: now flying '{to.Name}'");
    }

    void ShowHelp()
    {
        if (help != null && active < helpLines.Length) help.Content = helpLines[active];
    }
}

/// <summary>
/// Follows <see cref="target"/>'s position and heading but not its tilt: a steady point for a
/// chase camera behind a drone that pitches and rolls as it flies (the quadcopter).
/// </summary>
public class HeadingMarker : Behaviour
{
    public Transform? target;

    public override void PhysicsStep() => Follow();
    public override void Frame() => Follow();

    void Follow()
    {
        if (!target.Alive()) return;
        Transform.Position = target.Position;
        var f = target.Forward;
        f.Y = 0;
        // A drone tipped right over (nose straight down) keeps the last heading.
        if (f.LengthSquared() > 1e-4f) Transform.Rotation = GameMath.LookRotation(Vector3.Normalize(f));
    }
}
