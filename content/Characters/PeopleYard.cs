using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// "PeopleYard": a paved square where the town's people show how they move, seen from the
/// player's drone: one stands idle, one crouches with hands over the head, walkers stroll
/// round the fountain at their own paces, a jogger runs round the outside, and a soldier
/// switches between running and standing every few seconds ("run" on and off).
/// Opened with --scene PeopleYard.
/// </summary>
[ContentModule]
public static class PeopleYard
{
    public const string SceneName = "PeopleYard";
    static readonly Vector3 Square = new(0, 0, 16);

    public static void Register() => Scenes.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        SceneKit.Look(Color.FromHex("3A74C8"), Color.FromHex("D5E3EF"), Color.FromHex("C9D8E6"), fogDensity: 0.008f, new Color(0.40f, 0.43f, 0.50f));
        SceneKit.Sun(new Vector3(50, -30, 0), new Color(1f, 0.95f, 0.86f), intensity: 1.0f);

        var ground = SceneKit.Part(null, "Ground", PrimitiveKind.Plane, Vector3.Zero, new Vector3(300, 1, 300), Color.FromHex("72925A"));
        ground.Built<MeshRenderer>().Texture = TextureKind.Grid;
        ground.Built<MeshRenderer>().TextureScale = new Vector2(60, 60);
        var floor = ground.AddComponent<BoxCollider>();
        floor.Center = new Vector3(0, -0.5f, 0);
        var paving = SceneKit.Part(null, "Square", PrimitiveKind.Box, Square + new Vector3(0, 0.01f, 0), new Vector3(30, 0.02f, 30), Color.FromHex("B7B1A6"));
        paving.Built<MeshRenderer>().Texture = TextureKind.Noise;
        SceneKit.Part(null, "Fountain", PrimitiveKind.Cylinder, Square + new Vector3(0, 0.3f, 0), new Vector3(3, 0.3f, 3), Color.FromHex("9AA3AD"));
        SceneKit.Part(null, "Fountain Water", PrimitiveKind.Cylinder, Square + new Vector3(0, 0.62f, 0), new Vector3(2.6f, 0.03f, 2.6f), Color.FromHex("4C8FD0"));

        var rnd = new Random(7);
        var idle = Humanoid.Build("Idle Person", HumanoidLook.Civilian(rnd));
        idle.Transform.Position = new Vector3(-2.5f, 0, 8);
        idle.Transform.EulerAngles = new Vector3(0, 200, 0);

        var crouch = Humanoid.Build("Crouching Person", HumanoidLook.Civilian(rnd));
        crouch.Transform.Position = new Vector3(2.5f, 0, 8);
        crouch.Transform.EulerAngles = new Vector3(0, 160, 0);
        crouch.Built<Animator>().Play(Humanoid.Crouch);

        for (int i = 0; i < 6; i++)
        {
            var walker = Humanoid.Build("Walker " + (i + 1), HumanoidLook.Civilian(rnd));
            float pace = 0.6f + 0.1f * i;
            var anim = walker.Built<Animator>();
            anim.SetFloat("speedMukt", pace);
            anim.SetFloat("wOffset", (float)rnd.NextDouble());
            anim.SetTrigger("isWalking");
            var stroll = walker.AddComponent<Stroll>();
            stroll.centre = Square;
            stroll.radius = 5f + (i % 3) * 1.4f;
            stroll.speed = 2f * pace;
            stroll.angle = i * 60f;
        }

        var jogger = Humanoid.Build("Jogger", HumanoidLook.Civilian(rnd));
        jogger.Built<Animator>().SetTrigger("isRunning");
        var run = jogger.AddComponent<Stroll>();
        run.centre = Square;
        run.radius = 11f;
        run.speed = 4f;

        var soldier = Humanoid.Build("Soldier", HumanoidLook.Soldier());
        soldier.Transform.Position = new Vector3(-9, 0, 26);
        soldier.AddComponent<RunAndStop>();

        PlayerRig.Spawn(new Vector3(0, DroneTemplate.SkidDepth + 0.02f, 0), 0f);
        MissionFlow.AddFreePlayMenu(SceneName);
    }

    /// <summary>Walks its object round a circle at a steady speed, facing where it goes (the animator only poses the limbs).</summary>
    sealed class Stroll : Behaviour
    {
        public Vector3 centre;
        public float radius = 5f, speed = 2f, angle;

        public override void Frame()
        {
            angle += speed / radius * Time.Delta * GameMath.Rad2Deg;
            float a = angle * GameMath.Deg2Rad;
            Transform.Position = centre + new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
            Transform.Rotation = GameMath.LookRotation(new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
        }
    }

    /// <summary>Runs back and forth along a line for four seconds, then stands four seconds: "run" on, then off.</summary>
    sealed class RunAndStop : Behaviour
    {
        [NotCopied] float clock;
        [NotCopied] float dir = 1;
        [NotCopied] bool warned;

        public override void Frame()
        {
            clock += Time.Delta;
            bool running = clock % 8f < 4f;
            var anim = GetComponent<Animator>();
            if (anim != null) anim.SetBool("run", running);
            else if (!warned) { warned = true; Log.Warning($"'{Name}' has no Animator; it runs without its run pose"); }
            if (!running) return;
            var p = Transform.Position;
            if (p.X > 9) dir = -1;
            if (p.X < -9) dir = 1;
            Transform.Position = p + new Vector3(4f * dir * Time.Delta, 0, 0);
            Transform.Rotation = GameMath.FromEuler(0, dir > 0 ? 90 : -90, 0);
        }
    }
}
