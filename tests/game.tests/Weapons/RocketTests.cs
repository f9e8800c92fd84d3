using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Game.Tests.Weapons;

public class RocketTests
{
    const string RocketName = "rocket", DamageName = "damage effect";

    /// <summary>A pooled damage effect that records where it was handed out.</summary>
    public class BlastProbe : Behaviour
    {
        [NotCopied] public static readonly List<Vector3> Unused = new();
        [NotCopied] public readonly List<Vector3> at = new();
        public override void FirstFrame() => at.Add(Transform.Position);
    }

    sealed class Range
    {
        // All made by Build.
        public ObjectPoolManager Pool = null!;
        public SceneObject Fx = null!, Burn = null!, Wall = null!, Template = null!;
        public PoolLibraryNode Rockets = null!, Blasts = null!;
        public List<Vector3> FxShown => Shown(Fx);
        public List<Vector3> BurnShown => Shown(Burn);
        public IEnumerable<Vector3> BlastsAt => Blasts.Instances!.SelectMany(i => i.SceneObject.GetComponent<BlastProbe>()!.at);

        static List<Vector3> Shown(SceneObject t) => Engine.Current!.Objects.Where(o => o.Name == t.Name + Templates.CopySuffix)
            .Select(o => o.GetComponent<EffectProbe>()).Single()!.shownAt;

        public SceneObject Fire(Vector3 at) => ObjectPoolManager.Instance.Acquire(RocketName, at, Quaternion.Identity)
            ?? throw new InvalidOperationException("the range's pool handed out no rocket");
        public bool InPool(SceneObject r) => !r.ActiveSelf && !Rockets.Instances!.Single(i => i.SceneObject == r).Acquired;
    }

    /// <summary>
    /// A pool far below the range (so the first step from the parked place meets nothing), the
    /// rocket of the kind given, its damage effect and queue effects, and a wall whose face is at z = <paramref name="wallFace"/>.
    /// </summary>
    static Range Build(GameHarness h, bool tracer, float wallFace = 14f, Action<PooledRocket>? setup = null, Action<Range>? extra = null)
    {
        var r = new Range();
        r.Fx = SceneObject.CreateTemplate("fx");
        r.Fx.AddComponent<EffectProbe>();
        r.Burn = SceneObject.CreateTemplate("burn");
        r.Burn.AddComponent<EffectProbe>();
        var blast = SceneObject.CreateTemplate(DamageName);
        blast.AddComponent<BlastProbe>();
        var rocket = SceneObject.CreateTemplate(RocketName);
        // Copies are made where the template stands and take their first step there: far below the range.
        rocket.Transform.Position = new Vector3(0, -200, 0);
        r.Template = rocket;
        PooledRocket b = tracer ? rocket.AddComponent<RocketTracer>() : rocket.AddComponent<BulletfrompoolRocket>();
        b.layerMask = LayerMask.Everything;
        b.damageEffect = blast;
        b.fx = r.Fx;
        b.bornoutfx = r.Burn;
        setup?.Invoke(b);
        h.Build("rockets", s =>
        {
            var pool = new SceneObject("pool");
            pool.Transform.Position = new Vector3(0, -200, 0);
            r.Pool = pool.AddComponent<ObjectPoolManager>();
            r.Pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(2, RocketName, rocket));
            r.Pool.PoolLibrary.Nodes.Add(new PoolLibraryNode(2, DamageName, blast));
            pool.AddComponent<PoolManager>();
            pool.AddComponent<oneObj>().tank = r.Fx;
            pool.AddComponent<oneObj>().tank = r.Burn;
            r.Wall = new SceneObject("wall");
            r.Wall.Transform.Position = new Vector3(0, 0, wallFace + 0.5f);
            r.Wall.AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
            extra?.Invoke(r);
        });
        h.Frame();
        r.Rockets = r.Pool.PoolLibrary.Find(RocketName)!;
        r.Blasts = r.Pool.PoolLibrary.Find(DamageName)!;
        return r;
    }

    [Theory]
    // wall face ahead of the muzzle → frames until the strike (60 frames a second, 1000 units a second: 16.7 a frame)
    [InlineData(10f, 1)]
    [InlineData(16.5f, 1)]
    [InlineData(20f, 2)]
    public void AFastRocketStrikesWhatItsStepReachesAndIsBackInItsPoolAtOnce(float wallFace, int frames)
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var r = Build(h, tracer: false, wallFace);
        var rocket = r.Fire(Vector3.Zero);
        h.Frames(frames - 1);
        Assert.False(r.InPool(rocket));
        h.Frame();
        Assert.True(r.InPool(rocket));
        var blast = Assert.Single(r.BlastsAt);
        Assert.True(Vector3.Distance(new Vector3(0, 0, wallFace), blast) < 1e-3f, $"blast at {blast}");
        var fx = Assert.Single(r.FxShown);
        Assert.True(Vector3.Distance(new Vector3(0, 0, wallFace), fx) < 1e-3f);
        Assert.Empty(r.BurnShown);
        // Its lifetime ended with it: nothing more happens later.
        h.Seconds(3.5f);
        Assert.Empty(r.BurnShown);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ATracerStopsAtItsImpactStaysForItsPauseAndStartsEveryLifeAt100()
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var r = Build(h, tracer: true, wallFace: 5f, setup: b => b.speed = 40);
        var rocket = r.Fire(Vector3.Zero);
        var tracer = rocket.GetComponent<RocketTracer>();
        Assert.NotNull(tracer);
        Assert.Equal(100f, tracer.speed);
        h.Frames(4); // 100/60 a frame: the ray of the third frame reaches the face at 5
        Assert.Equal(0f, tracer.speed);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), rocket.Transform.Position) < 1e-3f);
        Assert.Single(r.BlastsAt);
        h.Seconds(0.4f - 2f / 60);
        Assert.True(rocket.ActiveSelf);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), rocket.Transform.Position) < 1e-3f);
        Assert.Single(r.BlastsAt);          // a stopped tracer strikes no second time
        h.Seconds(0.15f);
        Assert.True(r.InPool(rocket));
        Assert.Empty(r.BurnShown);

        var again = r.Fire(new Vector3(10, 0, 0));
        Assert.Same(rocket, again);
        Assert.Equal(100f, tracer.speed);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData(false, true)]   // open sky
    [InlineData(false, false)]  // no layers: through the wall
    [InlineData(true, false)]
    public void ARocketThatMeetsNothingBurnsOutWhereItIsAfterThreeSeconds(bool tracer, bool openSky)
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var r = Build(h, tracer, wallFace: openSky ? 5000 : 5, setup: b => { b.speed = 20; if (!openSky) b.layerMask = new LayerMask(0); });
        var rocket = r.Fire(Vector3.Zero);
        h.Seconds(2.9f);
        Assert.False(r.InPool(rocket));
        float z = rocket.Transform.Position.Z;
        Assert.True(z > 5.5f, $"the rocket is at {z}");
        h.Seconds(0.15f);
        Assert.True(r.InPool(rocket));
        var burn = Assert.Single(r.BurnShown);
        Assert.True(burn.Z > z);
        Assert.Empty(r.BlastsAt);
        Assert.Empty(r.FxShown);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ARocketWhoseFirstStepFromItsParkingPlaceHitsIsBackInItsPoolWithNoLifetimeAndIsHandedOutAgain()
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        SceneObject? block = null;
        // The copies are made well away from the pool's own place, where their first step meets nothing.
        var r = Build(h, tracer: false, wallFace: 5000, setup: b => { b.maxLifeTime = 0.5f; b.SceneObject.Transform.Position = new Vector3(0, -300, 0); }, extra: range =>
        {
            // Something standing just ahead of the pool's parking place.
            block = new SceneObject("block by the pool");
            block.Transform.Position = new Vector3(0, -200, 6);
            block.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 1);
        });
        // The first hand-out of a copy starts where it was made; it burns out and is parked by the pool.
        var first = r.Fire(Vector3.Zero);
        h.Seconds(0.6f);
        Assert.True(r.InPool(first));
        Assert.Single(r.BurnShown);

        // Handed out again, its first step from the parking place strikes the block.
        var again = r.Fire(Vector3.Zero);
        Assert.Same(first, again);
        Assert.True(r.InPool(again));
        var blast = Assert.Single(r.BlastsAt);
        Assert.Equal(-200f, blast.Y, 3);
        h.Seconds(1f);
        Assert.Single(r.BurnShown);           // no lifetime was started: no second burn-out
        Assert.True(r.InPool(again));
        // The pool still has both copies to give.
        Assert.NotNull(r.Fire(new Vector3(50, 0, 0)));
        Assert.NotNull(r.Fire(new Vector3(60, 0, 0)));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void UnsetEffectsAreSkippedAndTheRocketStillGoesBack()
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        var r = Build(h, tracer: false, wallFace: 5, setup: b => { b.damageEffect = null; b.fx = null; b.bornoutfx = null; });
        var rocket = r.Fire(Vector3.Zero);
        h.Frame();
        Assert.True(r.InPool(rocket));
        Assert.Empty(r.BlastsAt);
        Assert.Empty(r.FxShown);
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ThePodFiresOneRocketAPressEmptiesItsMagazineReloadsAndShowsTheCount()
    {
        using var h = new GameHarness(frameTime: 1f / 60);
        RocketPod? pod = null;
        Text? count = null;
        var r = Build(h, tracer: false, wallFace: 5000, setup: b => b.speed = 10, extra: range =>
        {
            var o = new SceneObject("pod");
            o.Transform.Position = new Vector3(0, 5, 0);
            pod = o.AddComponent<RocketPod>();
            pod.shot = range.Template;
            pod.shotSpawn = o.AddChild("muzzle", new Vector3(0, 0, 1)).Transform;
            pod.magazine = pod.rockets = 2;
            pod.reloadTime = 1f;
            pod.fireRate = 0.1f;
            count = new SceneObject("count").AddComponent<Text>();
            pod.countText = count;
        });
        Assert.NotNull(pod);
        Assert.NotNull(count);
        h.Frame();
        Assert.Equal("ROCKETS  2 / 2", count.Content);
        int Out() => r.Rockets.Instances!.Count(i => i.Acquired);

        void Press(int frames) { h.Touch.SetKey(KeyCode.G, true); h.Frames(frames); h.Touch.SetKey(KeyCode.G, false); h.Frames(10); }
        Press(30);                                   // held: still one rocket
        Assert.Equal(1, Out());
        Assert.Equal("ROCKETS  1 / 2", count.Content);
        Press(1);
        Assert.Equal(2, Out());
        Assert.True(pod.Reloading);
        Assert.StartsWith("ROCKETS  reloading 0.", count.Content, StringComparison.Ordinal);
        Press(1);                                    // empty: nothing fires
        Assert.Equal(2, Out());
        h.Seconds(0.9f);
        Assert.Equal("ROCKETS  2 / 2", count.Content);
        Assert.False(pod.Reloading);
        Press(1);
        Assert.Equal("ROCKETS  1 / 2", count.Content);
        // Paused, the key launches nothing.
        Time.Scale = 0;
        Press(1);
        Time.Scale = 1;
        Assert.Equal("ROCKETS  1 / 2", count.Content);
        Assert.Empty(h.Errors);
    }
}
