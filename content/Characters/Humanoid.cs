using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The colours and size of one person built by <see cref="Humanoid.Build"/>.</summary>
public sealed class HumanoidLook
{
    public Color Skin = Color.FromHex("D7A27C");
    public Color Hair = Color.FromHex("3B2A1E");
    public Color Shirt = Color.FromHex("3F6FB5");
    public Color Trousers = Color.FromHex("3A3F4A");
    public Color Shoes = Color.FromHex("2A2420");
    /// <summary>Standing height in metres.</summary>
    public float Height = 1.8f;

    static readonly string[] Skins = { "F1C7A5", "D7A27C", "B07A52", "8A5A3C", "5E3D2A" };
    static readonly string[] Hairs = { "1E1611", "3B2A1E", "6B4A2B", "A8834F", "5A5A5A", "111111" };
    static readonly string[] Shirts = { "3F6FB5", "C0392B", "E2B13C", "2E8B57", "ECECEC", "8E44AD", "E67E22", "5D6D7E", "16A085", "D35478" };
    static readonly string[] Legs = { "3A3F4A", "2C3E50", "6B5B45", "4B6584", "1F1F1F", "7F6A55" };

    /// <summary>A passer-by of the town, drawn from a few palettes by <paramref name="random"/>.</summary>
    public static HumanoidLook Civilian(Random random) => new()
    {
        Skin = Color.FromHex(Skins[random.Next(Skins.Length)]),
        Hair = Color.FromHex(Hairs[random.Next(Hairs.Length)]),
        Shirt = Color.FromHex(Shirts[random.Next(Shirts.Length)]),
        Trousers = Color.FromHex(Legs[random.Next(Legs.Length)]),
        Height = 1.62f + (float)random.NextDouble() * 0.3f,
    };

    /// <summary>Olive fatigues and a dark cap.</summary>
    public static HumanoidLook Soldier() => new()
    {
        Shirt = Color.FromHex("55613A"), Trousers = Color.FromHex("4A5233"), Hair = Color.FromHex("2E3322"),
        Shoes = Color.FromHex("1E1E1A"), Height = 1.82f,
    };
}

/// <summary>
/// The game's person: a figure of primitives (head, torso, arms with elbows, legs with knees)
/// whose root stands on the ground at its feet. The root carries an <see cref="Animator"/> and a
/// <see cref="MeshAnimationPlayer"/> that pose the figure with the states "idle", "Walking",
/// "Running" and "Crouch":
/// <list type="bullet">
/// <item>the triggers "isWalking" and "isRunning" go to "Walking" and "Running";</item>
/// <item>the bool "run" set to true goes to "Running", set back to false to "idle";</item>
/// <item>the float "speedMukt" is the walking pace (1 = one stride cycle a second, made for
/// 2 m/s), "wOffset" shifts where in the cycle a person is (0..1), so a crowd does not step
/// in time;</item>
/// <item>the mesh-animation player plays "Walking", "Running" and "idle" by name on the same figure.</item>
/// </list>
/// The clips move only the parts below the root: navigation agents move the root itself.
/// </summary>
public static class Humanoid
{
    /// <summary>Names of the posed parts.</summary>
    public const string Hips = "Hips", Spine = "Spine", Head = "Head",
        LeftUpperArm = "LeftUpperArm", LeftLowerArm = "LeftLowerArm", RightUpperArm = "RightUpperArm", RightLowerArm = "RightLowerArm",
        LeftUpperLeg = "LeftUpperLeg", LeftLowerLeg = "LeftLowerLeg", RightUpperLeg = "RightUpperLeg", RightLowerLeg = "RightLowerLeg";

    public const string Idle = "idle", Walking = "Walking", Running = "Running", Crouch = "Crouch";

    /// <summary>Seconds of one stride cycle (two steps) at a pace of 1.</summary>
    public const float WalkCycle = 1.0f, RunCycle = 0.62f;

    static AnimatorController? controller;
    static readonly object gate = new();

    /// <summary>The states and transitions every person shares.</summary>
    public static AnimatorController Controller
    {
        get { lock (gate) return controller ??= MakeController(); }
    }

    public static AnimationClip IdleClip { get; } = MakeIdle();
    public static AnimationClip WalkClip { get; } = MakeWalk();
    public static AnimationClip RunClip { get; } = MakeRun();
    public static AnimationClip CrouchClip { get; } = MakeCrouch();

    /// <summary>
    /// Builds a person named <paramref name="name"/> standing at the origin of <paramref name="parent"/>
    /// (or of the world), facing +Z. Returns the root, which carries the animator.
    /// </summary>
    public static SceneObject Build(string name = "Person", HumanoidLook? look = null, SceneObject? parent = null)
        => Build(parent == null ? new SceneObject(name) : parent.AddChild(name), look);

    /// <summary>
    /// A person as a template (kept out of the scene) for agents and spawners to copy: the
    /// template's root is the figure's root, so behaviours added to it find the animator on
    /// their own object. Every copy poses its own parts.
    /// </summary>
    public static SceneObject BuildTemplate(string name = "Person", HumanoidLook? look = null)
        => Build(SceneObject.CreateTemplate(name), look);

    static SceneObject Build(SceneObject root, HumanoidLook? look)
    {
        look ??= new HumanoidLook();
        float k = look.Height / 1.8f;

        var hips = Joint(root, Hips, new Vector3(0, 0.95f, 0) * k);
        Mesh(hips, "Pelvis", PrimitiveKind.Box, new Vector3(0, -0.02f, 0) * k, new Vector3(0.34f, 0.16f, 0.2f) * k, look.Trousers);

        var spine = Joint(hips, Spine, new Vector3(0, 0.05f, 0) * k);
        Mesh(spine, "Torso", PrimitiveKind.Box, new Vector3(0, 0.27f, 0) * k, new Vector3(0.4f, 0.5f, 0.22f) * k, look.Shirt);
        Mesh(spine, "Neck", PrimitiveKind.Cylinder, new Vector3(0, 0.55f, 0) * k, new Vector3(0.1f, 0.05f, 0.1f) * k, look.Skin);

        var head = Joint(spine, Head, new Vector3(0, 0.58f, 0) * k);
        Mesh(head, "Face", PrimitiveKind.Sphere, new Vector3(0, 0.13f, 0) * k, new Vector3(0.22f, 0.26f, 0.23f) * k, look.Skin);
        Mesh(head, "Hair", PrimitiveKind.Sphere, new Vector3(0, 0.19f, -0.015f) * k, new Vector3(0.235f, 0.17f, 0.24f) * k, look.Hair);
        Mesh(head, "Nose", PrimitiveKind.Box, new Vector3(0, 0.12f, 0.115f) * k, new Vector3(0.04f, 0.06f, 0.04f) * k, look.Skin);

        foreach (var (side, sx) in new[] { ("Left", -1f), ("Right", 1f) })
        {
            var upperArm = Joint(spine, side + "UpperArm", new Vector3(0.255f * sx, 0.5f, 0) * k);
            Mesh(upperArm, side + " Sleeve", PrimitiveKind.Capsule, new Vector3(0, -0.15f, 0) * k, new Vector3(0.11f, 0.17f, 0.11f) * k, look.Shirt);
            var lowerArm = Joint(upperArm, side + "LowerArm", new Vector3(0, -0.29f, 0) * k);
            Mesh(lowerArm, side + " Forearm", PrimitiveKind.Capsule, new Vector3(0, -0.13f, 0) * k, new Vector3(0.09f, 0.15f, 0.09f) * k, look.Skin);

            var upperLeg = Joint(hips, side + "UpperLeg", new Vector3(0.1f * sx, -0.04f, 0) * k);
            Mesh(upperLeg, side + " Thigh", PrimitiveKind.Capsule, new Vector3(0, -0.22f, 0) * k, new Vector3(0.15f, 0.25f, 0.15f) * k, look.Trousers);
            var lowerLeg = Joint(upperLeg, side + "LowerLeg", new Vector3(0, -0.44f, 0) * k);
            Mesh(lowerLeg, side + " Shin", PrimitiveKind.Capsule, new Vector3(0, -0.21f, 0) * k, new Vector3(0.12f, 0.23f, 0.12f) * k, look.Trousers);
            Mesh(lowerLeg, side + " Shoe", PrimitiveKind.Box, new Vector3(0, -0.43f, 0.05f) * k, new Vector3(0.12f, 0.07f, 0.26f) * k, look.Shoes);
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        animator.DefaultState = Idle;
        root.AddComponent<MeshAnimationPlayer>();
        return root;
    }

    static SceneObject Joint(SceneObject parent, string name, Vector3 at)
    {
        var j = parent.AddChild(name);
        j.Transform.LocalPosition = at;
        return j;
    }

    static void Mesh(SceneObject joint, string name, PrimitiveKind kind, Vector3 at, Vector3 scale, Color color)
        => SceneKit.Part(joint, name, kind, at, scale, color);

    static AnimatorController MakeController()
    {
        var c = new AnimatorController("Humanoid");
        c.AddState(Idle, IdleClip);
        c.AddState(Walking, WalkClip, speedParameter: "speedMukt", cycleOffsetParameter: "wOffset");
        c.AddState(Running, RunClip, cycleOffsetParameter: "wOffset");
        c.AddState(Crouch, CrouchClip);
        c.AddFloat("speedMukt", 1f);
        c.AddTransition(null, Walking, 0.25f, new Condition(ConditionKind.Trigger, "isWalking"));
        c.AddTransition(null, Running, 0.2f, new Condition(ConditionKind.Trigger, "isRunning"));
        c.AddTransition(null, Running, 0.2f, new Condition(ConditionKind.BecameTrue, "run"));
        c.AddTransition(null, Idle, 0.3f, new Condition(ConditionKind.BecameFalse, "run"));
        return c;
    }

    // ---- the clips (computed from the phase of the cycle, 0..1) ----

    static float Sin(float phase) => MathF.Sin(2 * MathF.PI * phase);
    static float Cos(float phase) => MathF.Cos(2 * MathF.PI * phase);

    static AnimationClip MakeIdle() => new(Idle, length: 4f, loop: true,
        new PartTrack(Spine, p => new PartPose(1.5f * Sin(p * 2))),
        new PartTrack(Head, p => new PartPose(-2f + 2f * Sin(p * 2 + 0.25f), 18f * Sin(p))),
        new PartTrack(Hips, p => new PartPose(new Vector3(0, 2f * Sin(p), 0), new Vector3(0, 0.006f * Sin(p * 2), 0))),
        new PartTrack(LeftUpperArm, p => new PartPose(2f * Sin(p * 2), 0, -4f)),
        new PartTrack(RightUpperArm, p => new PartPose(2f * Sin(p * 2), 0, 4f)),
        new PartTrack(LeftLowerArm, _ => new PartPose(-10f)),
        new PartTrack(RightLowerArm, _ => new PartPose(-10f)),
        new PartTrack(LeftUpperLeg, _ => new PartPose(0, 0, -2f)),
        new PartTrack(RightUpperLeg, _ => new PartPose(0, 0, 2f)));

    /// <summary>A stride: legs ±30° with the swinging knee bent, arms against the legs, a bob of the hips.</summary>
    static AnimationClip MakeWalk() => new(Walking, WalkCycle, loop: true,
        new PartTrack(LeftUpperLeg, p => new PartPose(-30f * Sin(p))),
        new PartTrack(RightUpperLeg, p => new PartPose(30f * Sin(p))),
        new PartTrack(LeftLowerLeg, p => new PartPose(6f + 45f * MathF.Max(0, Cos(p)) * MathF.Max(0, Sin(p + 0.2f) + 0.3f))),
        new PartTrack(RightLowerLeg, p => new PartPose(6f + 45f * MathF.Max(0, -Cos(p)) * MathF.Max(0, -Sin(p + 0.2f) + 0.3f))),
        new PartTrack(LeftUpperArm, p => new PartPose(24f * Sin(p), 0, -5f)),
        new PartTrack(RightUpperArm, p => new PartPose(-24f * Sin(p), 0, 5f)),
        new PartTrack(LeftLowerArm, p => new PartPose(-18f - 10f * MathF.Max(0, -Sin(p)))),
        new PartTrack(RightLowerArm, p => new PartPose(-18f - 10f * MathF.Max(0, Sin(p)))),
        new PartTrack(Hips, p => new PartPose(new Vector3(0, 6f * Sin(p), 0), new Vector3(0, -0.035f * (1 - Cos(2 * p)) / 2, 0))),
        new PartTrack(Spine, p => new PartPose(3f, -9f * Sin(p), 0)),
        new PartTrack(Head, p => new PartPose(-2f, 4f * Sin(p), 0)));

    /// <summary>A sprint: long leg swings with high knees, pumping bent arms, the body leaning into it.</summary>
    static AnimationClip MakeRun() => new(Running, RunCycle, loop: true,
        new PartTrack(LeftUpperLeg, p => new PartPose(-15f - 45f * Sin(p))),
        new PartTrack(RightUpperLeg, p => new PartPose(-15f + 45f * Sin(p))),
        new PartTrack(LeftLowerLeg, p => new PartPose(25f + 70f * MathF.Max(0, Cos(p)))),
        new PartTrack(RightLowerLeg, p => new PartPose(25f + 70f * MathF.Max(0, -Cos(p)))),
        new PartTrack(LeftUpperArm, p => new PartPose(45f * Sin(p), 0, -8f)),
        new PartTrack(RightUpperArm, p => new PartPose(-45f * Sin(p), 0, 8f)),
        new PartTrack(LeftLowerArm, _ => new PartPose(-85f)),
        new PartTrack(RightLowerArm, _ => new PartPose(-85f)),
        new PartTrack(Hips, p => new PartPose(new Vector3(0, 8f * Sin(p), 0), new Vector3(0, -0.08f + 0.06f * MathF.Abs(Cos(p)), 0))),
        new PartTrack(Spine, p => new PartPose(14f, -12f * Sin(p), 0)),
        new PartTrack(Head, p => new PartPose(-10f, 5f * Sin(p), 0)));

    /// <summary>Drops into a squat in 0.35 s, hands over the head, and holds it.</summary>
    static AnimationClip MakeCrouch()
    {
        const float down = 0.35f;
        PartTrack T(string part, Vector3 euler, Vector3 offset = default)
            => new(part, new PoseKey(0, Vector3.Zero), new PoseKey(down, euler, offset));
        return new AnimationClip(Crouch, down, loop: false,
            T(Hips, Vector3.Zero, new Vector3(0, -0.44f, -0.05f)),
            T(LeftUpperLeg, new Vector3(-85, 0, -8)),
            T(RightUpperLeg, new Vector3(-85, 0, 8)),
            T(LeftLowerLeg, new Vector3(118, 0, 0)),
            T(RightLowerLeg, new Vector3(118, 0, 0)),
            T(Spine, new Vector3(32, 0, 0)),
            T(Head, new Vector3(10, 0, 0)),
            T(LeftUpperArm, new Vector3(-150, 0, 18)),
            T(RightUpperArm, new Vector3(-150, 0, -18)),
            T(LeftLowerArm, new Vector3(-70, 0, 0)),
            T(RightLowerArm, new Vector3(-70, 0, 0)));
    }
}
