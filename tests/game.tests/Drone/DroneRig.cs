using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Drone;

/// <summary>The three flight controllers, by name in test tables.</summary>
public enum Variant { dronemovement, dronemovementtz2, dronemovementtz3 }

/// <summary>
/// A bare drone for controller tests: a rigid body of mass 10 without drag, the engine-sound
/// child, the controller, and two probes around it in the physics step: one that may set the
/// velocity just before the controller runs and records it, one that records the velocity the
/// controller leaves (its writes, before the forces are integrated).
/// </summary>
public sealed class DroneRig
{
    public SceneObject Drone = null!;
    public RigidBody Body = null!;
    public Behaviour Controller = null!;
    public AudioSource Sound = null!;
    public Light SpeedFx = null!;
    public Before Setter = null!;
    public After Reader = null!;

    public sealed class Before : Behaviour
    {
        public Vector3? setVelocity;
        public readonly List<Vector3> seen = new();
        public override void PhysicsStep()
        {
            var rb = GetComponent<RigidBody>()!;
            if (setVelocity is Vector3 v) { rb.Velocity = v; setVelocity = null; }
            seen.Add(rb.Velocity);
        }
    }

    public sealed class After : Behaviour
    {
        public readonly List<Vector3> seen = new();
        public readonly List<bool> fxOn = new();
        public Light fx = null!;
        public override void PhysicsStep()
        {
            seen.Add(GetComponent<RigidBody>()!.Velocity);
            fxOn.Add(fx != null && fx.Enabled);
        }
    }

    public static DroneRig Build(GameHarness h, Variant variant, bool gravity = true, float startUpForce = 0f, Vector3? start = null)
    {
        var rig = new DroneRig();
        h.Build("drone", s =>
        {
            var d = rig.Drone = new SceneObject("PlayerDrone") { Tag = "Player" };
            d.Transform.Position = start ?? new Vector3(0, 50, 0);
            d.AddComponent<BoxCollider>();
            rig.Body = d.AddComponent<RigidBody>();
            rig.Body.Mass = 10;
            rig.Body.UseGravity = gravity;
            rig.Body.Constraints = RigidBodyConstraints.FreezeRotation;
            var snd = d.AddChild("drone_sound");
            rig.Sound = snd.AddComponent<AudioSource>();
            var fxObj = d.AddChild("speed_fx");
            rig.SpeedFx = fxObj.AddComponent<Light>();
            rig.SpeedFx.Enabled = false;
            rig.Setter = d.AddComponent<Before>();
            switch (variant)
            {
                case Variant.dronemovement: d.AddComponent<dronemovement>().upForce = startUpForce; break;
                case Variant.dronemovementtz2: d.AddComponent<dronemovementtz2>().upForce = startUpForce; break;
                default:
                    var c = d.AddComponent<dronemovementtz3>();
                    c.upForce = startUpForce;
                    c.droneSound = rig.Sound;
                    c.speedFx = rig.SpeedFx;
                    break;
            }
            rig.Controller = (Behaviour)d.Components[^1];
            rig.Reader = d.AddComponent<After>();
            rig.Reader.fx = rig.SpeedFx;
        });
        // The first frame runs the first-frame routines; physics-step callbacks begin with the next.
        h.Frame();
        return rig;
    }

    public float UpForce => Controller switch
    {
        dronemovement a => a.upForce,
        dronemovementtz2 b => b.upForce,
        dronemovementtz3 c => c.upForce,
        _ => float.NaN,
    };

    public float Heading => Controller switch
    {
        dronemovement a => a.currentYRotation,
        dronemovementtz2 b => b.currentYRotation,
        dronemovementtz3 c => c.currentYRotation,
        _ => float.NaN,
    };

    /// <summary>Holds the touch-control input for the next frames.</summary>
    public static void Hold(GameHarness h, float v, float hor, string keys = "", bool boost = false)
    {
        h.Touch.SetAxis("Vertical", v);
        h.Touch.SetAxis("Horizontal", hor);
        h.Touch.SetKey(KeyCode.I, keys.Contains('I', StringComparison.Ordinal));
        h.Touch.SetKey(KeyCode.J, keys.Contains('J', StringComparison.Ordinal));
        h.Touch.SetKey(KeyCode.K, keys.Contains('K', StringComparison.Ordinal));
        h.Touch.SetKey(KeyCode.L, keys.Contains('L', StringComparison.Ordinal));
        h.Touch.SetButton("Boost", boost);
    }
}
