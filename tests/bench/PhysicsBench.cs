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
        // Both worlds are built and stepped alternately in rounds so that warm-up and cache effects hit both alike.
        foreach (bool sleeping in new[] { false, true })
        {
            double ours = 0, raw = 0;
            for (int round = 0; round < 3; round++)
            {
                ours += TimeOurs(sleeping);
                raw += TimeRaw(sleeping);
            }
            string what = sleeping ? "resting boxes allowed to sleep" : "all boxes kept awake";
            Console.WriteLine($"   500 boxes on a ground, {what}: our layer {ours / 3 / Measured * 1000:F3} ms/step, raw Jitter2 {raw / 3 / Measured * 1000:F3} ms/step");
            Console.WriteLine($"   overhead ratio ours/raw ({(sleeping ? "sleeping" : "awake")}): {ours / raw:F3} (target <= 1.2)");
        }
    }

    static double TimeOurs(bool sleeping)
    {
        using var h = new GameHarness(Time.FixedStep);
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
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++) h.Engine.RunFrame(Time.FixedStep);
        return sw.Elapsed.TotalSeconds;
    }

    static double TimeRaw(bool sleeping)
    {
        using var world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.AllowDeactivation = sleeping;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = Jitter2.Dynamics.MotionType.Static;
        var bodies = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < Boxes; i++)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new BoxShape(1));
            var p = BoxStart(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            b.Damping = (0, 0);
            b.SetMassInertia(1f);
            bodies.Add(b);
        }
        for (int i = 0; i < Warmup; i++) world.Step(Time.FixedStep, false);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++) world.Step(Time.FixedStep, false);
        return sw.Elapsed.TotalSeconds;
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
                all.Add(o.GetComponent<Collider>());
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
        int treeHits = 0;
        for (int i = 0; i < 2000; i++) Hoverhawk.Platform.Physics.Raycast(rays[i].o, rays[i].d, out _, Range);
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < RayCount; i++) if (Hoverhawk.Platform.Physics.Raycast(rays[i].o, rays[i].d, out _, Range)) treeHits++;
        double tree = sw.Elapsed.TotalSeconds;

        int bruteHits = 0;
        sw.Restart();
        for (int i = 0; i < RayCount; i++) if (BruteForce(all, rays[i].o, rays[i].d, Range)) bruteHits++;
        double brute = sw.Elapsed.TotalSeconds;

        Console.WriteLine($"   {Colliders} static colliders, {RayCount} rays of {Range} units: {RayCount / tree:F0} rays/s through the broad phase, {RayCount / brute:F0} rays/s testing every collider");
        Console.WriteLine($"   hits: {treeHits} / {bruteHits} (should match)");
        Console.WriteLine($"   speed-up broad phase/brute force: {brute / tree:F1}x");
    }

    static bool BruteForce(List<Collider> colliders, Vector3 origin, Vector3 dir, float range)
    {
        var o = new JVector(origin.X, origin.Y, origin.Z);
        var d = new JVector(dir.X, dir.Y, dir.Z);
        float best = float.PositiveInfinity;
        foreach (var c in colliders)
            foreach (var s in c.shapes)
                if (s.RayCast(o, d, out var n, out var lambda) && lambda <= range && lambda < best && (n.X != 0 || n.Y != 0 || n.Z != 0))
                    best = lambda;
        return best <= range;
    }
}
