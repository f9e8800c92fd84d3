using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The people of the market town: civilians who walk between the goals and run from gunfire,
/// the crowd at the busker that must not be touched, the marked target, the soldiers who
/// patrol and fire at the drone, and the player's ally sent with "AiMove".
/// </summary>
public static class Level4People
{
    /// <summary>The layer of the busker's crowd: it meets the drone's layer and nothing else, since anything entering them ends the mission.</summary>
    public const int CrowdLayer = 16;
    public const string CivilianDownName = "CivilianDown";
    public const string TargetDownName = "TargetDown";
    public const string SoldierDownName = "SoldierDown";
    /// <summary>Seconds from a civilian's fall to the game-over panel.</summary>
    public const float LossDelay = 2.5f;

    /// <summary>Names the crowd layer and lets it meet only the drone's, in the catalog being filled.</summary>
    public static void SetUpLayers()
    {
        Layers.SetName(CrowdLayer, "Crowd");
        for (int b = 0; b < Layers.Count; b++) if (b != Layers.Player) Layers.IgnoreCollision(CrowdLayer, b);
    }

    /// <summary>A civilian's fall: a small burst, and a moment later the mission is lost.</summary>
    public static SceneObject CivilianDown()
    {
        var t = Level1Targets.Explosion(CivilianDownName, size: 0.6f, life: 2f, timedRelease: false);
        t.AddComponent<eventTime2>().lifeTime = LossDelay;
        t.SetActive(false); // its copies wait in the queue pool until someone falls
        return t;
    }

    public static SceneObject TargetDown()
    {
        var t = Level1Targets.Explosion(TargetDownName, size: 0.8f, life: 2f, timedRelease: false);
        t.SetActive(false);
        return t;
    }

    static AudioSource Scream(SceneObject on)
    {
        var s = on.AddComponent<AudioSource>();
        s.Clip = Sounds.Scream;
        s.Spatial = true;
        s.MinDistance = 6;
        s.MaxDistance = 120;
        s.Volume = 0.55f;
        return s;
    }

    static NavigationAgent Agent(SceneObject on, float speed, float radius = 0.35f)
    {
        var a = on.AddComponent<NavigationAgent>();
        a.Speed = speed;
        a.Radius = radius;
        a.Acceleration = 10;
        return a;
    }

    static void Body(SceneObject on, float height, Vector3 centre)
    {
        var c = on.AddComponent<CapsuleCollider>();
        c.Radius = 0.3f;
        c.Height = height;
        c.Center = centre;
    }

    /// <summary>A walker who runs, screaming, from shots within 30 m; a bullet that hits him loses the mission.</summary>
    public static SceneObject Civilian(string name, Vector3 at, Random rnd, SceneObject down, bool standsNearDrone = false, SceneObject? drone = null)
    {
        var p = Humanoid.Build(name, HumanoidLook.Civilian(rnd));
        p.Transform.Position = at;
        p.Transform.EulerAngles = new Vector3(0, rnd.Next(0, 360), 0);
        p.Tag = "agents";
        p.Layer = Layers.Agents;
        Agent(p, 2.2f);
        Body(p, 1.8f, new Vector3(0, 0.9f, 0));
        p.AddComponent<DamageCroud>().explosion = down;
        if (standsNearDrone)
        {
            var c = p.AddComponent<AIcontroler2>();
            c.player = drone;
            c.enemyDiatancerun = 6f;
        }
        else p.AddComponent<Flee>().scream = Scream(p);
        return p;
    }

    /// <summary>
    /// One of the busker's audience: stands until the first shot, then runs for ever. While the
    /// crowd is loose, the drone touching one of them ends the mission.
    /// </summary>
    public static SceneObject Onlooker(string name, Vector3 at, float yaw, Random rnd, SceneObject down, SceneObject[] goals, SceneObject gameOver)
    {
        var p = Humanoid.Build(name, HumanoidLook.Civilian(rnd));
        p.Transform.Position = at;
        p.Transform.EulerAngles = new Vector3(0, yaw, 0);
        p.Tag = "agents";
        p.Layer = CrowdLayer;
        Agent(p, 2.5f);
        Body(p, 1.8f, new Vector3(0, 0.9f, 0));
        var sense = p.AddComponent<SphereCollider>();
        sense.IsTrigger = true;
        sense.Radius = 1.6f;
        sense.Center = new Vector3(0, 1.2f, 0);
        p.AddComponent<DamageCroud>().explosion = down;
        var f = p.AddComponent<FleeMeshAnim>();
        f.myan = p.GetComponent<MeshAnimationPlayer>();
        f.goalLocations = goals;
        f.scream = Scream(p);
        f.croudLoose = true;
        f.gameOver = gameOver;
        return p;
    }

    /// <summary>The marked man: walks the goals calmly under a red marker; his fall completes the mission.</summary>
    public static SceneObject Target(Vector3 at, SceneObject completePanel, SceneObject down)
    {
        var look = new HumanoidLook { Shirt = Color.FromHex("F4F1EA"), Trousers = Color.FromHex("C7C2B6"), Hair = Color.FromHex("151515"), Height = 1.84f };
        var p = Humanoid.Build("Marked target", look);
        p.Transform.Position = at;
        p.Layer = Layers.Agents;
        Agent(p, 1.8f);
        Body(p, 1.9f, new Vector3(0, 0.95f, 0));
        p.AddComponent<AIcontroler>();
        var d = p.AddComponent<DamageAsination>();
        d.CompleteUi = completePanel;
        d.explosion = down;

        // The marker: a red arrow turning over his head, and a glow the drone sees from afar.
        var marker = p.AddChild("Marker", new Vector3(0, 3.1f, 0));
        marker.AddComponent<Spin>().degreesPerSecond = 90;
        var arrow = SceneKit.Part(marker, "Arrow", PrimitiveKind.Cone, Vector3.Zero, new Vector3(0.7f, 0.9f, 0.7f), Color.FromHex("E8352B"), euler: new Vector3(180, 0, 0));
        var r = arrow.Built<MeshRenderer>();
        r.Emission = new Color(0.8f, 0.1f, 0.05f);
        var ring = marker.AddChild("Ring", new Vector3(0, 0.9f, 0));
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.Shape = SpriteShape.Ring;
        sr.Size = new Vector2(1.4f, 1.4f);
        sr.Color = new Color(1f, 0.25f, 0.15f, 0.9f);
        sr.FaceCamera = true;
        SceneKit.Glow(marker, new Color(1f, 0.3f, 0.2f), intensity: 1.2f, range: 6);
        return p;
    }

    /// <summary>A soldier of the town's patrol (see <see cref="Soldiers.Patrol"/>).</summary>
    public static EnemyAiTutorial Soldier(string name, Vector3 at, SceneObject explosion)
        => Soldiers.Patrol(name, at, explosion, Soldiers.TownPatrol);

    /// <summary>The player's ally: walks where "AiMove" points (the centre of the screen) and fires on soldiers in reach.</summary>
    public static NavController2 Ally(Vector3 at)
    {
        var look = new HumanoidLook { Shirt = Color.FromHex("2F4F7F"), Trousers = Color.FromHex("23324A"), Hair = Color.FromHex("222222") };
        var p = Humanoid.Build("Ally", look);
        p.Transform.Position = at;
        p.Layer = Layers.Agents;
        var agent = Agent(p, 4.5f, 0.4f);
        agent.StoppingDistance = 0.5f;
        Body(p, 1.8f, new Vector3(0, 0.9f, 0));
        var rightHand = p.Transform.FindDeep(Humanoid.RightLowerArm)?.SceneObject ?? p;
        SceneKit.Part(rightHand, "Rifle", PrimitiveKind.Box, new Vector3(0, -0.26f, 0.22f), new Vector3(0.06f, 0.09f, 0.8f), Color.FromHex("2A2A2A"));
        var muzzle = p.AddChild("Muzzle", new Vector3(0.25f, 1.45f, 0.6f));
        ParticleSystem ps = Particles.On(muzzle).StartsStopped().Once(0.1f).Burst(3)
            .Speed(60).Life(0.5f).Size(0.18f).SizeAtEnd(0.1f).Spread(3)
            .Colours(new Color(0.6f, 0.9f, 1f, 1f), new Color(0.3f, 0.6f, 1f, 0f)).Additive();
        var shot = p.AddComponent<AudioSource>();
        shot.Clip = Sounds.Gunshot;
        shot.Spatial = true; shot.MinDistance = 8; shot.MaxDistance = 150; shot.Volume = 0.5f;
        var nav = p.AddComponent<NavController2>();
        nav.myan = p.GetComponent<Animator>();
        nav.whatIsPlayer = 1 << Layers.Enemy;
        nav.attackRange = 16;
        nav.timeBetweenAttacks = 0.9f;
        nav.fireMuzzle = ps;
        nav.shootAudio = shot;
        return nav;
    }
}
