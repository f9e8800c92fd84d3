/*
 * Measures how fast the engine simulates a scene full of route-following cars and pooled,
 * wave-spawned enemies, and how much it allocates per frame. Run passes scene builders to Measure,
 * which gives each a new harness, warms it up and then meters the remaining frames. Traffic is the
 * builder, with switches that let the cars, the spawners and the enemies' colliders be costed
 * separately before the full load is compared with an almost empty scene. The enemies hand
 * themselves back through ObjectPoolManager.Instance, so each scene that spawns them needs the
 * pool manager Traffic creates.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Bench;

/// <summary>
/// Traffic and waves: 300 route followers (simple, turning and braking cars on their
/// routes) and 5 wave spawners cycling their waves of pooled enemies, for 10 minutes of game
/// time at 60 frames a second. Prints simulated seconds per real second and bytes allocated
/// per frame after a minute of warm-up, against the same engine running an empty scene.
/// </summary>
static class TrafficBench
{
    public static void Register() => Program.Add("traffic", Run);

    const float FrameTime = 1f / 60;
    /// <summary>
    /// GameSeconds includes the warm-up, so 600 - 60 = 540 s are metered.
    /// </summary>
    const float GameSeconds = 600, WarmUp = 60;

    /// <summary>An enemy of the bench's waves: it gives itself back to its pool a while after each hand-out.</summary>
    sealed class Expiring : Behaviour
    {
        /// <summary>
        /// Traffic sets this on each template, from 2 s to 3.2 s, so the kinds of enemy expire at
        /// different ages.
        /// </summary>
        public float life = 2.5f;
        /// <summary>
        /// A deadline in game time, worked out by each enemy for itself, so the template has no
        /// useful value to pass on.
        /// </summary>
        [NotCopied] float until;
        public override void FirstFrame() => until = Time.Now + life;
        public override void Frame()
        {
            if (Time.Now >= until) ObjectPoolManager.Instance.Release(SceneObject);
        }
    }

    /// <summary>
    /// simple switches both the simple and the turning cars, braking the third kind. colliders
    /// affects only the enemies; the route corners and braking cars keep theirs. The pool, spawners
    /// and corner triggers are created whatever the switches say, so the variants share that fixed
    /// cost.
    /// </summary>
    static void Traffic(Scene s, bool spawn, bool simple, bool braking, bool colliders = true)
    {
        var pool = new SceneObject("pool");
        pool.Transform.Position = new Vector3(0, -100, 0);
        var manager = pool.AddComponent<ObjectPoolManager>();
        // Templates and spawners are paired by index: spawner i sends out template i, except the
        // mixed spawner, which uses 2 and 3. Keep the two arrays in step when adding or
        // reordering.
        var tags = new[] { "h", "Enemy", "j", "j", "h" };
        var templates = new SceneObject[tags.Length];
        for (int i = 0; i < tags.Length; i++)
        {
            var t = SceneObject.CreateTemplate("Enemy " + i);
            t.Tag = tags[i];
            t.AddComponent<Expiring>().life = 2f + i * 0.3f;
            if (colliders) t.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 4);
            templates[i] = t;
            manager.PoolLibrary.Nodes.Add(new PoolLibraryNode(8, t.Name, t));
        }
        // Six points in a row at z = 400, 30 units apart, from x = -75 to x = 75.
        var points = Enumerable.Range(0, 6).Select(i =>
        {
            var p = new SceneObject("Spawn " + i);
            p.Transform.Position = new Vector3(i * 30 - 75, 0, 400);
            return p.Transform;
        }).ToArray();
        var spawners = new Behaviour[]
        {
            new SceneObject("Waves h").AddComponent<WaveSpawnerpool>(),
            new SceneObject("Waves Enemy").AddComponent<WaveSpawnerpool_Enemy>(),
            new SceneObject("Waves j").AddComponent<WaveSpawnerpool_j>(),
            new SceneObject("Waves jAray").AddComponent<WaveSpawnerpool_jAray>(),
            new SceneObject("Waves h2").AddComponent<WaveSpawnerpool>(),
        };
        for (int i = 0; i < spawners.Length; i++)
        {
            // A spawner that is not wanted stays in the scene but disabled, and gets no waves or
            // spawn points.
            if (!spawn) { spawners[i].Enabled = false; continue; }
            // This pattern also matches classes derived from WaveSpawnerpool.
            if (spawners[i] is WaveSpawnerpool sp)
            {
                sp.spawnPoints = points;
                sp.timeBetweenWaves = 2;
                sp.waves = new[]
                {
                    new WaveSpawnerpool.Wave { name = "A" + i, enemy = templates[i].Transform, count = 3, rate = 2 },
                    new WaveSpawnerpool.Wave { name = "B" + i, enemy = templates[i].Transform, count = 5, rate = 4 },
                };
            }
            else if (spawners[i] is WaveSpawnerpool_jAray ja)
            {
                ja.spawnPoints = points;
                ja.timeBetweenWaves = 2;
                ja.waves = new[] { new WaveSpawnerpool_jAray.Wave { name = "Mixed", enemy = new[] { templates[2].Transform, templates[3].Transform }, count = 4, rate = 3 } };
            }
        }

        // Ten rings of 30 followers: simple, turning, and braking cars that meet trigger route points.
        for (int ring = 0; ring < 10; ring++)
        {
            // Centres lie on a grid of 5 by 2, 120 units apart; ring 7 is centred on x = 0, z =
            // 120. Each ring is 80 units across, which leaves 40 between neighbours.
            var centre = new Vector3((ring % 5) * 120 - 240, 0, (ring / 5) * 120);
            var corners = new[] { new Vector3(-40, 0, -40), new Vector3(40, 0, -40), new Vector3(40, 0, 40), new Vector3(-40, 0, 40) }.Select(c => c + centre).ToArray();
            var marks = corners.Select((c, k) =>
            {
                var m = new SceneObject($"Ring {ring} corner {k}");
                m.Transform.Position = c;
                var box = m.AddComponent<BoxCollider>();
                box.Size = new Vector3(6, 3, 6);
                box.IsTrigger = true;
                return m;
            }).ToArray();
            for (int k = 0; k < 30; k++)
            {
                // k % 3 picks the kind: 0 simple, 1 turning, 2 braking. Each ring so holds ten of
                // each, which makes the 200 and 100 cars named in Run.
                if (k % 3 == 2 ? !braking : !simple) continue;
                var car = new SceneObject($"Car {ring}.{k}");
                int side = k % 4;
                // k / 4 is a whole-number division giving 0 to 7, so cars on one side start an
                // eighth of its length apart. Car 13 is on side 1 at 3/8, which is 30 units past
                // corner 1.
                car.Transform.Position = Vector3.Lerp(corners[side], corners[(side + 1) % 4], (k / 4) / 8f);
                // Starts with the corner ahead of the car, so none has to turn back at first: a
                // car on side 1 visits corners 2, 3, 0 and 1.
                var route = Enumerable.Range(0, 4).Select(j => marks[(side + 1 + j) % 4]).ToArray();
                switch (k % 3)
                {
                    case 0:
                        var w = car.AddComponent<way_point>();
                        w.waypoints = route; w.minDsit = 2; w.speed = 8;
                        break;
                    case 1:
                        var t = car.AddComponent<way_pointTurn>();
                        t.waypoints = route; t.minDsit = 3; t.speed = 7; t.Rotspeed = 3;
                        break;
                    default:
                        // Only the braking cars carry a collider, because they have to touch the
                        // corners' trigger boxes; the other two kinds are given a distance,
                        // minDsit, instead.
                        car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.5f, 4);
                        var r = car.AddComponent<Waypoint_r>();
                        r.waypoints = route.Select(m => m.Transform).ToArray();
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Returns simulated seconds per real second, mean bytes per frame and the number of metered
    /// frames. 540 s simulated in 5.4 real seconds gives 100.
    /// </summary>
    static (double simPerReal, double bytesPerFrame, int frames) Measure(Action<Scene> build)
    {
        using var h = new GameHarness(FrameTime);
        h.Build("bench", build);
        // Runs before the meter starts, so building the scene, first-use costs and the filling of
        // pools stay out of the figures.
        h.Seconds(WarmUp);
        var meter = new Meter();
        // The float quotient can land just under 32,400, and a bare cast would then drop a frame,
        // so it is rounded first.
        int frames = (int)MathF.Round((GameSeconds - WarmUp) / FrameTime);
        meter.Begin();
        for (int i = 0; i < frames; i++) h.Frame();
        meter.End();
        return ((GameSeconds - WarmUp) / meter.Seconds, meter.Bytes / (double)frames, frames);
    }

    static void Run()
    {
        var empty = Measure(s => _ = new SceneObject("Nothing"));
        // Each part gets its own engine, so nothing left by one load weighs on the next.
        var parts = new (string name, Action<Scene> build)[]
        {
            ("200 simple and turning followers", s => Traffic(s, false, true, false)),
            ("100 braking cars", s => Traffic(s, false, false, true)),
            ("5 wave spawners", s => Traffic(s, true, false, false)),
            // The same enemies without a collider: what the physics layer's bodies cost at each hand-out.
            ("5 wave spawners, no colliders", s => Traffic(s, true, false, false, false)),
        };
        Console.WriteLine($"   empty scene:  {empty.simPerReal,10:F0} simulated s per real s, {empty.bytesPerFrame,8:F1} bytes per frame");
        foreach (var (name, build) in parts)
        {
            var m = Measure(build);
            Console.WriteLine($"   {name + ":",-34} {m.simPerReal,8:F0} simulated s per real s, {m.bytesPerFrame,8:F1} bytes per frame");
        }
        var traffic = Measure(s => Traffic(s, true, true, true));
        Console.WriteLine($"   traffic:      {traffic.simPerReal,10:F0} simulated s per real s, {traffic.bytesPerFrame,8:F1} bytes per frame ({traffic.frames} frames after {WarmUp:F0} s warm-up)");
        // Both runs simulate the same time, so dividing the speeds gives the ratio of frame times:
        // 2,000 against 100 means a traffic frame costs 20 times an empty one.
        Console.WriteLine($"   ratio:        {empty.simPerReal / traffic.simPerReal,10:F1} x the empty scene's frame time (goal: above 1 simulated s per real s, 0 bytes per frame)");
    }
}
