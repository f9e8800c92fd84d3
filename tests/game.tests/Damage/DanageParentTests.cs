/*
 * Destructible parts report their loss to a shared parent, and these tests follow that chain from
 * the hit to the final switch of the HUD. Build sets up a parent with one child object per
 * requested part type, and the tests then hurt parts through a "Damage" message or a simulated
 * particle hit. A part that drops below zero is switched off and takes ten from its parent; a
 * parent below zero hides the HUD and shows the completed object. A separate class checks a
 * trigger volume that makes a figure crouch.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Damage;

public class DanageParentTests
{
    /// <summary>
    /// Build fills these handles, so they are unset before it has run. Smokes and Wrecks get an
    /// entry only for a DanageWreckPart, so in a mixed base their indexes need not match those of
    /// Parts.
    /// </summary>
    sealed class Base
    {
        public DanageParent Parent = null!;
        public SceneObject Hud = null!, Complete = null!, Ai = null!, Other = null!;
        public List<DanagePart> Parts = new();
        public List<SceneObject> Smokes = new(), Wrecks = new();
        public SceneObject ButtonCam = null!, GunCam = null!, Obj1 = null!, Obj1To = null!;

        /// <summary>
        /// No particles are simulated: the hit is passed straight to the part's behaviours. Those
        /// that are not live are skipped, so a part already switched off takes nothing more.
        /// </summary>
        public void Hit(DanagePart part, SceneObject source)
        {
            foreach (var c in part.SceneObject.Components)
                if (c is Behaviour b && b.IsLive) b.ParticleHit(source);
        }
    }

    static Base Build(GameHarness h, float parentHealth, params Type[] parts)
    {
        var b = new Base();
        // One template serves both as the queue's object and as each part's explosion, so a part
        // that goes draws on the queue filled from it.
        var boom = SceneObject.CreateTemplate("part boom");
        boom.AddComponent<QueuedBoom>();
        h.Build("base", s =>
        {
            var pool = new SceneObject("pool");
            pool.AddComponent<PoolManager>();
            pool.AddComponent<oneObj>().tank = boom;
            b.Hud = new SceneObject("HUD");
            b.Complete = new SceneObject("Base complete");
            // It starts switched off, so finding it active later proves that the parent fell.
            b.Complete.SetActive(false);
            var root = new SceneObject("Command post");
            b.Parent = root.AddComponent<DanageParent>();
            b.Parent.health = parentHealth;
            b.Parent.hud = b.Hud;
            b.Parent.baseComplete = b.Complete;
            b.ButtonCam = new SceneObject("button cam");
            b.GunCam = new SceneObject("gun cam");
            b.Obj1 = new SceneObject("convoy");
            b.Obj1To = new SceneObject("convoy spot");
            b.Obj1To.Transform.Position = new Vector3(40, 0, 0);
            for (int i = 0; i < parts.Length; i++)
            {
                var o = root.AddChild("part " + i, new Vector3(i * 3, 0, 0));
                // The cast means that every type passed in must derive from DanagePart.
                var p = (DanagePart)o.AddComponent(parts[i]);
                p.helth = b.Parent;
                p.explosion = boom;
                if (p is DanageWreckPart w)
                {
                    var smoke = new SceneObject("smoke " + i);
                    smoke.SetActive(false);
                    w.smoke = smoke;
                    b.Smokes.Add(smoke);
                    // The wreck hangs below the part, so it would vanish with it when the part is
                    // switched off. Only detaching it keeps it visible.
                    var wreck = o.AddChild("wreck " + i);
                    w.detachChildObj = wreck.Transform;
                    b.Wrecks.Add(wreck);
                }
                if (p is DanageChildCamSwitch cs) { cs.buttonCam = b.ButtonCam; cs.gunCam = b.GunCam; }
                if (p is DanageChildTeleport tp) { tp.Obj1 = b.Obj1; tp.Obj1To = b.Obj1To; }
                b.Parts.Add(p);
            }
            b.Ai = new SceneObject("ai gun") { Tag = "ai" };
            b.Other = new SceneObject("other gun");
        });
        // One frame passes before a test deals damage, so the scene has already run once by then.
        h.Frame();
        return b;
    }

    [Theory]
    [InlineData(typeof(DanageChild))]
    [InlineData(typeof(DanageChildCamSwitch))]
    [InlineData(typeof(DanageChildTeleport))]
    [InlineData(typeof(DanageChildRocket))]
    [InlineData(typeof(DanageChildCroud))]
    public void APartSurvivesOneBulletGoesAtTheSecondAndCostsTheParentTen(Type member)
    {
        using var h = new GameHarness();
        var b = Build(h, 100, member);
        var part = b.Parts[0];
        part.SceneObject.SendMessage("Damage", 16f);
        // A part starts with 30: 30 - 16 = 14 stands, and the second hit leaves -2, which is below
        // zero.
        Assert.Equal(14f, part.thisHealth);
        Assert.True(part.SceneObject.ActiveSelf);
        part.SceneObject.SendMessage("Damage", 16f);
        Assert.False(part.SceneObject.ActiveSelf);
        Assert.Equal(90f, b.Parent.health);
        // The sum runs over every copy in the scene, so 1 means that a single explosion was drawn
        // from the queue, whichever copy it was.
        Assert.Equal(1, h.Engine.Objects.Select(o => o.GetComponent<QueuedBoom>()).OfType<QueuedBoom>().Sum(q => q.reused));
        if (part is DanageWreckPart)
        {
            Assert.True(b.Smokes[0].ActiveSelf);
            Assert.Null(b.Wrecks[0].Transform.Parent);  // left standing in the world
            Assert.True(b.Wrecks[0].ActiveSelf);
        }
        // Both cameras go off only for DanageChildCamSwitch; with the other types they must stay
        // on.
        Assert.Equal(member != typeof(DanageChildCamSwitch), b.ButtonCam.ActiveSelf);
        Assert.Equal(member != typeof(DanageChildCamSwitch), b.GunCam.ActiveSelf);
        Assert.Equal(member == typeof(DanageChildTeleport) ? 40f : 0f, b.Obj1.Transform.Position.X);
        Assert.True(b.Hud.ActiveSelf);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void OnlyAiParticlesHurtAPartAndAPartAtExactlyZeroStands()
    {
        using var h = new GameHarness();
        var b = Build(h, 100, typeof(DanageChild), typeof(DanageChildRocket));
        var (part, rocketOnly) = (b.Parts[0], b.Parts[1]);
        // The source carries no "ai" tag, so five hits leave the 30 untouched.
        for (int i = 0; i < 5; i++) b.Hit(part, b.Other);
        Assert.Equal(30f, part.thisHealth);
        // Each counted hit costs 10, so three end at exactly 0. The part goes only below zero,
        // which takes a fourth.
        for (int i = 0; i < 3; i++) b.Hit(part, b.Ai);
        Assert.Equal(0f, part.thisHealth);
        Assert.True(part.SceneObject.ActiveSelf);
        b.Hit(part, b.Ai);
        Assert.False(part.SceneObject.ActiveSelf);
        // Five counted hits would bring 30 down to -20, so an unchanged value shows that this type
        // ignores particles altogether.
        for (int i = 0; i < 5; i++) b.Hit(rocketOnly, b.Ai);
        Assert.Equal(30f, rocketOnly.thisHealth);
    }

    [Fact]
    public void AParentAt25FallsAtTheThirdPartAndAPartWithoutAParentStillGoes()
    {
        using var h = new GameHarness();
        var b = Build(h, 25, typeof(DanageChild), typeof(DanageChildCroud), typeof(DanageChildTeleport), typeof(DanageChild));
        b.Parts[3].helth = null;
        // 31 is just above the starting 30, so one message fells a part. Two parts bring the
        // parent from 25 to 5.
        for (int i = 0; i < 2; i++) b.Parts[i].SceneObject.SendMessage("Damage", 31f);
        Assert.Equal(5f, b.Parent.health);
        Assert.True(b.Hud.ActiveSelf);
        Assert.False(b.Complete.ActiveSelf);
        b.Parts[2].SceneObject.SendMessage("Damage", 31f);
        Assert.Equal(-5f, b.Parent.health);
        Assert.False(b.Hud.ActiveSelf);
        Assert.True(b.Complete.ActiveSelf);
        // With no parent to charge, the part still goes and the parent stays at -5.
        b.Parts[3].SceneObject.SendMessage("Damage", 31f);
        Assert.False(b.Parts[3].SceneObject.ActiveSelf);
        Assert.Equal(-5f, b.Parent.health);
        Assert.Empty(h.Errors);
    }
}

public class AsinationAnimTests
{
    [Theory]
    [InlineData("flee", "Crouch")]
    [InlineData("Player", "")]
    public void AFigureCrouchesWhenSomeoneFleeingEntersItsVolume(string tag, string state)
    {
        using var h = new GameHarness();
        var (hide, runner) = h.Build("hide", s =>
        {
            var volume = new SceneObject("hiding place");
            volume.AddComponent<BoxCollider>().IsTrigger = true;
            volume.Transform.LocalScale = new Vector3(2);
            var figure = new SceneObject("figure");
            var hide = figure.AddComponent<Animator>();
            volume.AddComponent<AsinationAnim>().hide = hide;
            var r = new SceneObject("runner") { Tag = tag };
            r.Transform.Position = new Vector3(0, 0, -4);
            r.AddComponent<SphereCollider>().Radius = 0.3f;
            var runner = r.AddComponent<RigidBody>();
            runner.UseGravity = false;
            return (hide, runner);
        });
        h.Frame();
        // At 5 units a second the runner covers 7.5 in the 1.5 s, from z = -4 to 3.5, and so
        // passes right through the volume at the origin.
        runner.Velocity = new Vector3(0, 0, 5);
        h.Seconds(1.5f);
        // CurrentState may be null when no state was started, so it is mapped to the empty string
        // that the second case expects.
        Assert.Equal(state, hide.CurrentState ?? "");
    }
}
