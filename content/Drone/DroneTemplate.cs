using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>Which flight controller a player's drone carries.</summary>
public enum DroneController
{
    /// <summary>Pitches into forward flight; no brake toward rest.</summary>
    dronemovement,
    /// <summary>Stays level, brakes toward rest when the stick is let go (the default).</summary>
    dronemovementtz2,
    /// <summary>No tilt, harder climb and sink, and the "Boost" button.</summary>
    dronemovementtz3,
}

/// <summary>
/// The player's drone as a template: a quadcopter about 1.4 units across, with body, arms,
/// motors, four spinning rotors, landing skids, navigation lights, an empty "gun" mount at the
/// nose, the engine-sound child "drone_sound" (the looping rotor hum) and, for the boost
/// variant, a "speed_fx" streak effect.
///
/// Rigid body, chosen for a pleasant feel at 60 frames per second with the controllers' forces:
/// <list type="bullet">
/// <item>Mass 10: the hover thrust of 98.1 holds it exactly against gravity (9.81).</item>
/// <item>Drag 3: every physics step the velocity loses 3 × the step time of itself (6 % at 0.02 s),
/// so that on its own it falls to about a twentieth in one second. The controllers' forces, held
/// against this drag, set the speeds of flight and climb, and once the sticks are let go the drone
/// comes to a hover instead of drifting on.</item>
/// <item>Angular drag 5 and all rotations frozen: the controllers write the attitude every step and
/// the drone is never turned by torque, so contacts must not spin it either.</item>
/// <item>Gravity on; continuous collision, so that a boosted drone does not pass through thin walls.</item>
/// </list>
/// </summary>
public static class DroneTemplate
{
    public const float Mass = 10f;
    public const float Drag = 3f;
    public const float AngularDrag = 5f;

    /// <summary>Distance from the drone's origin down to the bottom of its skids.</summary>
    public const float SkidDepth = 0.3f;

    /// <summary>Template paths of the three variants.</summary>
    public static string PathOf(DroneController c) => "Drone/PlayerDrone/" + c;

    static readonly Color Hull = Color.FromHex("2B2F36");
    static readonly Color Trim = Color.FromHex("E8A33A");
    static readonly Color ArmColor = Color.FromHex("3D434C");
    static readonly Color Motor = Color.FromHex("15171A");
    static readonly Color Blade = Color.FromHex("C9CED6");

    public static void Register()
    {
        foreach (DroneController c in Enum.GetValues<DroneController>())
        {
            var kind = c;
            TemplateStore.Register(PathOf(kind), () => Build(kind));
        }
    }

    /// <summary>Builds the template tree of the drone with the chosen controller.</summary>
    public static SceneObject Build(DroneController controller)
    {
        var root = SceneObject.CreateTemplate(DroneParts.PlayerDroneName);
        root.Tag = "Player";

        var rb = root.AddComponent<RigidBody>();
        rb.Mass = Mass;
        rb.Drag = Drag;
        rb.AngularDrag = AngularDrag;
        rb.UseGravity = true;
        rb.Constraints = RigidBodyConstraints.FreezeRotation;
        rb.ContinuousCollision = true;

        var hit = root.AddComponent<BoxCollider>();
        hit.Size = new Vector3(1.3f, 0.5f, 1.3f);
        hit.Center = new Vector3(0, -0.05f, 0);
        hit.Friction = 0.6f;

        // engine sound first: the rotors read its pitch
        var soundObj = root.AddChild(DroneParts.SoundChild);
        var hum = soundObj.AddComponent<AudioSource>();
        hum.Group = SoundGroup.Engine; // the player's engine-hum volume
        hum.Clip = Sounds.EngineHum;
        hum.Loop = true;
        hum.PlayOnEnable = true;
        hum.Volume = 0.45f;
        hum.Spatial = false;

        var body = SceneKit.Part(root, "body", PrimitiveKind.Box, new Vector3(0, 0, 0), new Vector3(0.62f, 0.2f, 0.86f), Hull);
        body.Built<MeshRenderer>().Texture = TextureKind.Noise;
        SceneKit.Part(root, "deck", PrimitiveKind.Box, new Vector3(0, 0.12f, -0.05f), new Vector3(0.46f, 0.06f, 0.6f), Trim);
        SceneKit.Part(root, "canopy", PrimitiveKind.Sphere, new Vector3(0, 0.02f, 0.38f), new Vector3(0.34f, 0.2f, 0.3f), Color.FromHex("1E4E79"))
            .Built<MeshRenderer>().Emission = new Color(0.05f, 0.15f, 0.25f);
        SceneKit.Part(root, "battery", PrimitiveKind.Box, new Vector3(0, -0.14f, -0.1f), new Vector3(0.34f, 0.1f, 0.42f), Color.FromHex("4A5260"));

        // two crossed arms with a motor and a rotor at each end
        var armA = SceneKit.Part(root, "arm_a", PrimitiveKind.Box, new Vector3(0, 0.02f, 0), new Vector3(0.08f, 0.06f, 1.55f), ArmColor);
        armA.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var armB = SceneKit.Part(root, "arm_b", PrimitiveKind.Box, new Vector3(0, 0.02f, 0), new Vector3(0.08f, 0.06f, 1.55f), ArmColor);
        armB.Transform.LocalEulerAngles = new Vector3(0, -45, 0);

        const float r = 0.55f;
        var corners = new (string name, Vector3 at, float dir)[]
        {
            ("rotor_front_left", new Vector3(-r, 0, r), 1f),
            ("rotor_front_right", new Vector3(r, 0, r), -1f),
            ("rotor_back_left", new Vector3(-r, 0, -r), -1f),
            ("rotor_back_right", new Vector3(r, 0, -r), 1f),
        };
        foreach (var (name, at, dir) in corners)
        {
            SceneKit.Part(root, name.Replace("rotor", "motor", StringComparison.Ordinal), PrimitiveKind.Cylinder, at + new Vector3(0, 0.06f, 0), new Vector3(0.12f, 0.06f, 0.12f), Motor);
            var rotor = root.AddChild(name, at + new Vector3(0, 0.14f, 0));
            var spin = rotor.AddComponent<RotorSpin>();
            spin.degreesPerSecond = 1500f * dir;
            spin.engine = hum;
            SceneKit.Part(rotor, "blade_a", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.62f, 0.015f, 0.07f), Blade);
            SceneKit.Part(rotor, "blade_b", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.07f, 0.015f, 0.62f), Blade);
            SceneKit.Part(rotor, "hub", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.07f, 0.02f, 0.07f), Trim);
            // the blur of the turning blades
            SceneKit.Part(rotor, "disc", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(0.64f, 0.004f, 0.64f), new Color(0.85f, 0.88f, 0.92f, 0.22f));
        }

        // landing skids
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            SceneKit.Part(root, x < 0 ? "skid_left" : "skid_right", PrimitiveKind.Box, new Vector3(x, -(SkidDepth - 0.025f), 0), new Vector3(0.05f, 0.05f, 0.8f), Motor);
            SceneKit.Part(root, x < 0 ? "strut_left_front" : "strut_right_front", PrimitiveKind.Box, new Vector3(x, -0.18f, 0.22f), new Vector3(0.04f, 0.2f, 0.04f), ArmColor);
            SceneKit.Part(root, x < 0 ? "strut_left_back" : "strut_right_back", PrimitiveKind.Box, new Vector3(x, -0.18f, -0.22f), new Vector3(0.04f, 0.2f, 0.04f), ArmColor);
        }

        // navigation lights: red to port, green to starboard, white at the tail
        Lamp(root, "light_port", new Vector3(-r, 0.0f, r + 0.08f), new Color(1f, 0.15f, 0.1f));
        Lamp(root, "light_starboard", new Vector3(r, 0.0f, r + 0.08f), new Color(0.1f, 1f, 0.3f));
        Lamp(root, "light_tail", new Vector3(0, 0.05f, -0.45f), new Color(1f, 1f, 1f));

        // where the weapons are mounted: under the nose, pointing forward
        root.AddChild("gun", new Vector3(0, -0.12f, 0.5f));

        switch (controller)
        {
            case DroneController.dronemovement: root.AddComponent<dronemovement>(); break;
            case DroneController.dronemovementtz2: root.AddComponent<dronemovementtz2>(); break;
            default:
            {
                var fxObj = root.AddChild("speed_fx", new Vector3(0, 0, -0.6f));
                fxObj.Transform.LocalEulerAngles = new Vector3(0, 180, 0); // streaks fly out behind
                // A wake of blue puffs that grow as they fall behind; blended rather than added, so it
                // shows against a bright sky and pale fog too.
                ParticleSystem fx = Particles.On(fxObj).Stream(110)
                    .Life(0.35f, 0.6f).Speed(6f, 10f).Size(0.16f, 0.28f).SizeAtEnd(2.6f).Spread(8).StartRadius(0.45f)
                    .Colours(new Color(0.35f, 0.75f, 1f, 0.85f), new Color(0.55f, 0.8f, 1f, 0f)).Max(200);
                fx.Enabled = false;
                var c = root.AddComponent<dronemovementtz3>();
                c.droneSound = hum;
                c.speedFx = fx;
                break;
            }
        }
        return root;
    }

    static void Lamp(SceneObject parent, string name, Vector3 at, Color color)
    {
        var r = SceneKit.Part(parent, name, PrimitiveKind.Sphere, at, new Vector3(0.07f), color).Built<MeshRenderer>();
        r.Emission = color;
    }
}
