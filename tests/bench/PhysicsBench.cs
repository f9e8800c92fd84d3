using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoverhawk.Bench;

/// <summary>
/// Physics figures: the cost of our layer over raw Jitter2 for a pile of boxes, and ray
/// casts through the broad phase against a brute-force test of every collider.
/// </summary>
static class PhysicsBench
{
    public static void Register()
    {
        Program.Add("physics-step", StepOverhead);
        Program.Add("physics-rays", Rays);
    }

    const int Boxes = 500;
    const int Warmup = 100, Measured = 400;

    static Vector3 BoxStart(int i) => new((i % 10) * 1.2f - 6f, 0.6f + (i / 100) * 1.2f, ((i / 10) % 10) * 1.2f - 6f);

    static void StepOverhead()
    {
        // Both worlds are built once; blocks of steps are settled and then alternated so that
        // warm-up and cache effects hit both alike.
        foreach (bool sleeping in new[] { false, true })
        {
            using var ours = new OurBoxes(sleeping);
            using var raw = new RawBoxes(sleeping);
            var (ratio, oursS, rawS) = Timing.Alternate(() => ours.Block(), () => raw.Block(), 11);
            string what = sleeping ? "resting boxes allowed to sleep" : "all boxes kept awake";
            Console.WriteLine($"   500 boxes on a ground, {what}: our layer {oursS / Steps(sleeping) * 1000:F3} ms/step, raw Jitter2 {rawS / Steps(sleeping) * 1000:F3} ms/step");
            Console.WriteLine($"   overhead ratio ours/raw ({(sleeping ? "sleeping" : "awake")}, median): {ratio:F3} (target <= 1.2)");
            if (sleeping) Table.Add("physics step vs raw Jitter2, 500 boxes, sleeping allowed", "<= 1.2x", $"{ratio:F2}x", ratio <= 1.2);
        }
    }

    /// <summary>Steps per timed block: resting boxes step so fast that their blocks need more steps to rise above the timer's noise.</summary>
    static int Steps(bool sleeping) => sleeping ? 500 : 50;

    /// <summary>Garbage and finalizers of the previous block (a disposed world) are dealt with before the next is timed.</summary>
    static void Quiet()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>The pile through our physics layer; each block restarts it so both sides step the same motion.</summary>
    sealed class OurBoxes : IDisposable
    {
        readonly bool sleeping;
        GameHarness? h;
        public OurBoxes(bool sleeping) { this.sleeping = sleeping; }
        public double Block()
        {
            h?.Dispose();
            h = new GameHarness(Time.FixedStep);
            h.Build("boxes", s =>
            {
                var g = new SceneObject("ground");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
                for (int i = 0; i < Boxes; i++)
                {
                    var o = new SceneObject("b" + i);
                    o.Transform.Position = BoxStart(i);
                    o.AddComponent<BoxCollider>();
                    var rb = o.AddComponent<Hoverhawk.Platform.RigidBody>();
                    rb.AngularDrag = 0;
                }
            });
            h.Engine.Service<PhysicsWorld>().JitterWorld.AllowDeactivation = sleeping;
            for (int i = 0; i < Warmup; i++) h.Engine.RunFrame(Time.FixedStep);
            Quiet();
            int steps = Steps(sleeping);
            return Timing.Seconds(() => { for (int i = 0; i < steps; i++) h.Engine.RunFrame(Time.FixedStep); });
        }
        public void Dispose() => h?.Dispose();
    }

    /// <summary>The same pile in a bare Jitter2 world, with the friction our colliders give (0.5).</summary>
    sealed class RawBoxes : IDisposable
    {
        readonly bool sleeping;
        World? world;
        public RawBoxes(bool sleeping) { this.sleeping = sleeping; }
        public double Block()
        {
            world?.Dispose();
            world = new World();
            world.Gravity = new JVector(0, -9.81f, 0);
            world.AllowDeactivation = sleeping;
            var ground = world.CreateRigidBody();
            ground.AddShape(new BoxShape(200, 1, 200));
            ground.Position = new JVector(0, -0.5f, 0);
            ground.MotionType = Jitter2.Dynamics.MotionType.Static;
            ground.Friction = 0.5f;
            ground.Restitution = 0;
            for (int i = 0; i < Boxes; i++)
            {
                var b = world.CreateRigidBody();
                b.AddShape(new BoxShape(1));
                var p = BoxStart(i);
                b.Position = new JVector(p.X, p.Y, p.Z);
                b.Damping = (0, 0);
                b.Friction = 0.5f;
                b.Restitution = 0;
                b.SetMassInertia(1f);
            }
            for (int i = 0; i < Warmup; i++) world.Step(Time.FixedStep, false);
            Quiet();
            int steps = Steps(sleeping);
            return Timing.Seconds(() => { for (int i = 0; i < steps; i++) world.Step(Time.FixedStep, false); });
        }
        public void Dispose() => world?.Dispose();
    }

    static void Rays()
    {
        const int Colliders = 2000, RayCount = 20000;
        using var h = new GameHarness(Time.FixedStep);
        var all = new List<Collider>();
        h.Build("city", s =>
        {
            var r = new Random(7);
            for (int i = 0; i < Colliders; i++)
            {
                var o = new SceneObject("c" + i);
                o.Transform.Position = new Vector3(r.NextSingle() * 400 - 200, r.NextSingle() * 20, r.NextSingle() * 400 - 200);
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(r.NextSingle() * 6.28f, 0, 0);
                if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.5f + r.NextSingle() * 2;
                else o.AddComponent<BoxCollider>().Size = new Vector3(1 + r.NextSingle() * 4, 1 + r.NextSingle() * 8, 1 + r.NextSingle() * 4);
                all.Add(o.GetComponent<Collider>()!);
            }
        });
        h.Frames(2);
        var rr = new Random(11);
        var rays = new (Vector3 o, Vector3 d)[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            var o = new Vector3(rr.NextSingle() * 400 - 200, 1 + rr.NextSingle() * 10, rr.NextSingle() * 400 - 200);
            var d = Vector3.Normalize(new Vector3(rr.NextSingle() * 2 - 1, rr.NextSingle() * 0.4f - 0.2f, rr.NextSingle() * 2 - 1));
            rays[i] = (o, d);
        }
        const float Range = 100f;
        // The brute force's shapes in one flat array, so that its loop does nothing but test them.
        var shapes = all.SelectMany(c => c.shapes).ToArray();
        var jitter = h.Engine.Service<PhysicsWorld>().JitterWorld.DynamicTree;

        // Both ways must strike the same thing at the same distance, ray by ray.
        int hits = 0, mismatches = 0;
        for (int k = 0; k < 2000; k++)
        {
            var (o, d) = rays[k];
            bool a = Hoverhawk.Platform.Physics.Raycast(o, d, out var hit, Range);
            float b = BruteForce(shapes, o, d, Range);
            if (a) hits++;
            if (a != b <= Range || (a && MathF.Abs(hit.Distance - b) > 1e-3f)) mismatches++;
        }

        // Each timed block casts every ray once through the broad phase; brute force is slower,
        // so its blocks cast a tenth of them. Figures are per ray.
        const int BruteRays = RayCount / 10;
        double Tree() => Timing.Seconds(() =>
        {
            for (int k = 0; k < RayCount; k++) Hoverhawk.Platform.Physics.Raycast(rays[k].o, rays[k].d, out _, Range);
        }) / RayCount;
        double Raw() => Timing.Seconds(() =>
        {
            for (int k = 0; k < RayCount; k++) jitter.RayCast(rays[k].o, rays[k].d, Range, null, null, out _, out _, out _);
        }) / RayCount;
        int bruteFrom = 0;
        double Brute() => Timing.Seconds(() =>
        {
            for (int k = 0; k < BruteRays; k++) { var r = rays[(bruteFrom + k) % RayCount]; BruteForce(shapes, r.o, r.d, Range); }
            bruteFrom += BruteRays;
        }) / BruteRays;
        // Past the compiler's first tiers before anything is compared.
        Timing.WarmUp(Tree); Timing.WarmUp(Raw); Timing.WarmUp(Brute);
        var (rawRatio, _, raw) = Timing.Alternate(Tree, Raw);
        var (ratio, tree, brute) = Timing.Alternate(Tree, Brute);
        Console.WriteLine($"   {Colliders} static colliders, rays of {Range} units: {1 / tree:F0} rays/s through the broad phase, {1 / brute:F0} rays/s testing every collider");
        Console.WriteLine($"   {hits} of 2000 rays strike; the two ways disagree on {mismatches} (should be 0)");
        Console.WriteLine($"   Jitter2's own tree query with no filters: {1 / raw:F0} rays/s; ours/raw (median): {rawRatio:F2}");
        Console.WriteLine($"   speed-up broad phase/brute force (median): {1 / ratio:F1}x");
        Table.Add("ray cast vs brute force, 2,000 colliders", ">= 50x", $"{1 / ratio:F0}x", 1 / ratio >= 50);
    }

    /// <summary>The nearest hit found by testing every shape (infinity for none).</summary>
    static float BruteForce(RigidBodyShape[] shapes, Vector3 origin, Vector3 dir, float range)
    {
        JVector o = origin, d = dir;
        float best = float.PositiveInfinity;
        for (int i = 0; i < shapes.Length; i++)
            if (shapes[i].RayCast(o, d, out var n, out var lambda) && lambda <= range && lambda < best && (n.X != 0 || n.Y != 0 || n.Z != 0))
                best = lambda;
        return best;
    }
}
