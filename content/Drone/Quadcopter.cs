using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The player's second drone: the physical quadcopter flown by <see cref="Drone"/>'s rotor
/// forces. A white and red racing frame drawn one unit from the centre to each rotor, scaled
/// by <see cref="Scale"/> so that the rotors sit where <see cref="Drone"/> pushes (its rotor
/// points are the x scale out in x and z).
/// <list type="bullet">
/// <item>Mass 1: the feedback law's lift balances gravity for exactly that mass.</item>
/// <item>Drag <see cref="Drag"/> and angular drag <see cref="AngularDrag"/>: they damp the feedback
/// law's climb-rate and attitude loops, which would otherwise swing at the 0.02 s physics step,
/// and keep a full-tilt dash at a speed the player can steer.</item>
/// </list>
/// Keys: W/S and A/D tilt it, R/F climb and sink, Q/E turn.
/// </summary>
public static class Quadcopter
{
    public const string Name = "Quadcopter";
    public const float Mass = 1f;
    public const float Drag = 1.5f;
    public const float AngularDrag = 1.0f;
    /// <summary>The frame's scale: rotors 0.55 from the centre in x and z.</summary>
    public const float Scale = 0.55f;
    /// <summary>Distance from the origin down to the feet of its landing legs.</summary>
    public const float FootDepth = 0.7f * Scale;

    static readonly Color Frame = Color.FromHex("ECEDEF");
    static readonly Color Trim = Color.FromHex("D23A2E");
    static readonly Color Dark = Color.FromHex("1D2026");
    static readonly Color Blade = Color.FromHex("2E333B");

    /// <summary>The flying quadcopter: rigid body (mass 1), collider, <see cref="Drone"/>, rotors and hum.</summary>
    public static SceneObject Build(string name = Name, SceneObject? parent = null)
    {
        var root = Model(name, parent);
        root.Tag = "Player";
        var rb = root.AddComponent<RigidBody>();
        rb.Mass = Mass;
        rb.Drag = Drag;
        rb.AngularDrag = AngularDrag;
        rb.UseGravity = true;
        rb.ContinuousCollision = true;
        var hit = root.AddComponent<BoxCollider>();
        hit.Size = new Vector3(1.0f, 0.9f, 1.0f);
        hit.Center = new Vector3(0, -0.25f, 0);
        hit.Friction = 0.7f;

        var soundObj = root.AddChild(DroneParts.SoundChild);
        var hum = soundObj.AddComponent<AudioSource>();
        hum.Clip = Sounds.EngineHum;
        hum.Loop = true;
        hum.PlayOnEnable = true;
        hum.Volume = 0.4f;
        hum.Pitch = 1.25f;
        hum.Spatial = false;
        foreach (var spin in root.GetComponentsInChildren<RotorSpin>(true)) spin.engine = hum;

        root.AddComponent<Drone>();
        return root;
    }

    /// <summary>The frame alone (a display model with spinning-free rotors, no physics).</summary>
    public static SceneObject Model(string name = Name, SceneObject? parent = null, bool spinning = true)
    {
        var root = parent == null ? new SceneObject(name) : parent.AddChild(name);
        root.Transform.LocalScale = new Vector3(Scale);

        SceneKit.Part(root, "body", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.7f, 0.28f, 1.0f), Frame);
        SceneKit.Part(root, "stripe", PrimitiveKind.Box, new Vector3(0, 0.15f, 0), new Vector3(0.2f, 0.04f, 1.02f), Trim);
        SceneKit.Part(root, "camera pod", PrimitiveKind.Sphere, new Vector3(0, -0.12f, 0.5f), new Vector3(0.3f), Dark)
            .Built<MeshRenderer>().Emission = new Color(0.02f, 0.05f, 0.1f);
        SceneKit.Part(root, "lens", PrimitiveKind.Sphere, new Vector3(0, -0.12f, 0.64f), new Vector3(0.12f), Color.FromHex("3FA7FF"))
            .Built<MeshRenderer>().Emission = new Color(0.1f, 0.4f, 0.8f);

        var corners = new (string name, Vector3 at, float dir)[]
        {
            ("rotor_front_left", new Vector3(-1, 0, 1), 1f),
            ("rotor_front_right", new Vector3(1, 0, 1), -1f),
            ("rotor_back_left", new Vector3(-1, 0, -1), -1f),
            ("rotor_back_right", new Vector3(1, 0, -1), 1f),
        };
        foreach (var (rotorName, at, dir) in corners)
        {
            var arm = SceneKit.Part(root, rotorName.Replace("rotor", "arm", StringComparison.Ordinal), PrimitiveKind.Box, at / 2, new Vector3(0.12f, 0.08f, 1.42f), at.Z > 0 ? Trim : Frame);
            arm.Transform.LocalEulerAngles = new Vector3(0, MathF.Atan2(at.X, at.Z) * GameMath.Rad2Deg, 0);
            SceneKit.Part(root, rotorName.Replace("rotor", "motor", StringComparison.Ordinal), PrimitiveKind.Cylinder, at + new Vector3(0, 0.08f, 0), new Vector3(0.2f, 0.09f, 0.2f), Dark);
            SceneKit.Part(root, rotorName.Replace("rotor", "guard", StringComparison.Ordinal), PrimitiveKind.Cylinder, at + new Vector3(0, 0.14f, 0), new Vector3(1.08f, 0.02f, 1.08f), new Color(0.9f, 0.3f, 0.25f, 0.35f));
            SceneKit.Part(root, rotorName.Replace("rotor", "leg", StringComparison.Ordinal), PrimitiveKind.Box, at * 0.8f + new Vector3(0, -0.38f, 0), new Vector3(0.06f, 0.64f, 0.06f), Dark);
            var rotor = root.AddChild(rotorName, at + new Vector3(0, 0.2f, 0));
            if (spinning) rotor.AddComponent<RotorSpin>().degreesPerSecond = 1800f * dir;
            SceneKit.Part(rotor, "blade_a", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.95f, 0.02f, 0.1f), Blade);
            SceneKit.Part(rotor, "blade_b", PrimitiveKind.Box, Vector3.Zero, new Vector3(0.1f, 0.02f, 0.95f), Blade);
            SceneKit.Part(rotor, "disc", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(1.0f, 0.004f, 1.0f), new Color(0.85f, 0.88f, 0.92f, 0.2f));
        }
        foreach (var (lamp, at, c) in new[] { ("light_port", new Vector3(-1.05f, 0.05f, 1.05f), new Color(1f, 0.15f, 0.1f)), ("light_starboard", new Vector3(1.05f, 0.05f, 1.05f), new Color(0.1f, 1f, 0.3f)) })
            SceneKit.Part(root, lamp, PrimitiveKind.Sphere, at, new Vector3(0.12f), c).Built<MeshRenderer>().Emission = c;
        return root;
    }
}
