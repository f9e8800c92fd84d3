using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Enemy soldiers on foot: an <see cref="EnemyAiTutorial"/> on a walker, with a rifle whose
/// muzzle fires single glowing rounds (particles of a system tagged "ai", which the drone's
/// receiver counts and cover stops), the shot's sound and a health the drone's bullets take.
/// Levels that place them put the drone on the "Player" layer: the soldiers look for it there.
/// </summary>
public static class Soldiers
{
    /// <summary>How a kind of soldier fights.</summary>
    public readonly record struct Kind(float Sight, float Attack, float Interval, float Spread, float Health, float Speed = 6f, float WalkRange = 14f, string Tag = "Enemy");

    /// <summary>The town's patrol: sees the drone 35 m off, fires from 24 m every 3 s, falls to three bullets.</summary>
    public static readonly Kind TownPatrol = new(Sight: 35, Attack: 24, Interval: 3f, Spread: 5f, Health: 40);
    /// <summary>The camp's guards: shorter sight, slower and wilder fire, for the first mission.
    /// Tagged "HitBox" like the terrorists (the camp's restock counts what is tagged "Enemy").</summary>
    public static readonly Kind CampGuard = new(Sight: 28, Attack: 16, Interval: 3f, Spread: 6f, Health: 40, Speed: 5f, WalkRange: 10f, Tag: "HitBox");

    /// <summary>Layers the soldiers' rounds strike: the drone's and the solid world's.</summary>
    public const int RoundMask = (1 << Layers.Player) | (1 << Layers.Ground) | (1 << Layers.Default) | (1 << Layers.Vehicle);

    /// <summary>
    /// A soldier who patrols round <paramref name="at"/>, chases the drone in sight and, in
    /// attack range, stops and fires at it. His walker stands a metre above the ground so that
    /// his look-down for walk points starts at his waist; the figure below it is the humanoid
    /// rig, whose "run" follows the chase. He explodes (<paramref name="explosion"/>, from the
    /// object pool) when his health falls below 0.
    /// </summary>
    public static EnemyAiTutorial Patrol(string name, Vector3 at, SceneObject explosion, Kind kind)
    {
        var root = new SceneObject(name) { Tag = kind.Tag, Layer = Layers.Enemy };
        root.Transform.Position = at + new Vector3(0, 1, 0);
        var agent = root.AddComponent<NavigationAgent>();
        agent.Speed = kind.Speed;
        agent.Radius = 0.4f;
        agent.Acceleration = 10;
        agent.BaseOffset = 1f;
        var c = root.AddComponent<CapsuleCollider>();
        c.Radius = 0.35f; c.Height = 1.9f; c.Center = new Vector3(0, -0.05f, 0);
        var figure = Humanoid.Build("Figure", HumanoidLook.Soldier(), root);
        figure.Transform.LocalPosition = new Vector3(0, -1, 0);
        var rightHand = figure.Transform.FindDeep(Humanoid.RightLowerArm)?.SceneObject ?? figure;
        SceneKit.Part(rightHand, "Rifle", PrimitiveKind.Box, new Vector3(0, -0.26f, 0.22f), new Vector3(0.06f, 0.09f, 0.8f), Color.FromHex("222222"));
        var health = root.AddComponent<DamageEnable>();
        health.explosion = explosion;
        health.health = kind.Health;

        var muzzle = root.AddChild("Muzzle", new Vector3(0.25f, 0.45f, 0.6f));
        muzzle.Tag = "ai";
        muzzle.Layer = Layers.Effects;
        ParticleSystem ps = Particles.On(muzzle).StartsStopped().Once(0.1f).Burst(1)
            .Speed(70).Life(0.8f).Size(0.22f).SizeAtEnd(0.12f).Spread(kind.Spread)
            .Colours(new Color(1f, 0.85f, 0.3f, 1f), new Color(1f, 0.5f, 0.1f, 0.6f)).Additive()
            .Collides(new LayerMask(RoundMask));
        var shot = root.AddComponent<AudioSource>();
        shot.Clip = Sounds.Gunshot;
        shot.Spatial = true; shot.MinDistance = 8; shot.MaxDistance = 200; shot.Volume = 0.7f; shot.Pitch = 0.8f;

        var ai = root.AddComponent<EnemyAiTutorial>();
        ai.agent = agent;
        ai.myan = figure.GetComponent<Animator>();
        ai.TargetTag = "Player";
        ai.whatIsPlayer = 1 << Layers.Player;
        ai.walkPointRange = kind.WalkRange;
        ai.sightRange = kind.Sight;
        ai.attackRange = kind.Attack;
        ai.timeBetweenAttacks = kind.Interval;
        ai.fireMuzzle = ps;
        ai.shootAudio = shot;
        return ai;
    }
}
