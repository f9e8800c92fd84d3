/*
 * Times a physics step with and without wheels by building the same fifty cars twice through
 * Measure, which differs only in what it switches off or drives. Run takes the two kinds in turn
 * for two rounds and averages them, so a slow drift of the machine falls on both. Each frame
 * advances the game by one fixed step, which makes time per frame time per step.
 */
using System.Diagnostics;
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// Cars on wheel colliders: 50 cars driving in circles for 60 s of game time (four
/// suspension rays, tyre forces and the keyboard controller per car, every step), against
/// the same 50 bodies without wheels resting on their own boxes, kept awake, in the same run.
/// </summary>
static class CarsBench
{
    public static void Register() => Program.Add("cars", Run);

    const int Cars = 50;
    const float GameSeconds = 60f;

    static void Run()
    {
        double wheeled = 0, bare = 0;
        float travelled = 0;
        const int rounds = 2;
        for (int r = 0; r < rounds; r++)
        {
            var (ms, dist) = Measure(wheels: true);
            wheeled += ms;
            travelled += dist;
            bare += Measure(wheels: false).ms;
        }
        // The distance is summed over rounds and cars, so the printed average divides by both.
        wheeled /= rounds; bare /= rounds;
        Console.WriteLine($"   {Cars} cars driving on wheels for {GameSeconds:0} s of game time: {wheeled:F3} ms per physics step (each car covered {travelled / rounds / Cars:0} m on average)");
        Console.WriteLine($"   the same {Cars} bodies without wheels: {bare:F3} ms per physics step");
        Console.WriteLine($"   ratio wheels/bare: {wheeled / bare:F2}");
    }

    /// <summary>
    /// Returns the mean wall time per step and the metres covered by all cars together.
    /// </summary>
    static (double ms, float dist) Measure(bool wheels)
    {
        using var h = new GameHarness(GameContent.Catalog, Hoverhawk.Platform.Time.FixedStep);
        var cars = new List<SceneObject>();
        h.Build("cars", s =>
        {
            var g = new SceneObject("ground") { Layer = Layers.Ground };
            // The box is 1 m thick, so lowering its centre by half puts the surface at height 0.
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            g.AddComponent<BoxCollider>().Size = new Vector3(800, 1, 800);
            for (int i = 0; i < Cars; i++)
            {
                // Rows of ten, 30 m apart and centred on the origin. Car 23 stands at x = 3 * 30 -
                // 135 = -45 and z = 2 * 30 - 60 = 0, and is given the angle 851 % 360 = 131.
                var at = new Vector3((i % 10) * 30 - 135, 0, (i / 10) * 30 - 60);
                var c = CarKit.Car(new CarSpec { Name = "car" + i, WithSound = false }, at, i * 37 % 360);
                if (!wheels)
                {
                    // The same body and collider, standing on its box instead of its wheels.
                    foreach (var w in c.GetComponentsInChildren<WheelCollider>()) w.Enabled = false;
                    // Disabling the component keeps its work out of the baseline, while the scene
                    // object and its body stay.
                    c.Enabled = false;
                    c.Transform.Position = at + new Vector3(0, 0.01f, 0);
                }
                else c.carInFocus = true;
                cars.Add(c.SceneObject);
            }
        });
        // Resting bodies would otherwise fall asleep and cost next to nothing, making the baseline
        // look too cheap.
        h.Engine.Service<PhysicsWorld>().JitterWorld.AllowDeactivation = false;
        if (wheels)
        {
            h.Frame();
            foreach (var c in cars) c.Built<CarInputController>().engineWorking = true;
            // Steady throttle with steady steering keeps the cars circling instead of running off
            // the ground.
            h.Input.SetAxis("Vertical", 0.6f, 1);
            h.Input.SetAxis("Horizontal", 0.4f, 1);
        }
        var start = cars.Select(c => c.Transform.Position).ToArray();
        int steps = (int)(GameSeconds / Hoverhawk.Platform.Time.FixedStep);
        float dist = 0;
        var last = (Vector3[])start.Clone();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            h.Engine.RunFrame(Hoverhawk.Platform.Time.FixedStep);
            // Distance is added up from straight lines between samples 50 steps apart, so it comes
            // out a little shorter than the curved path. The sampling lies inside the timed loop
            // for both kinds of run.
            if (i % 50 == 0)
                for (int k = 0; k < cars.Count; k++) { var p = cars[k].Transform.Position; dist += Vector3.Distance(p, last[k]); last[k] = p; }
        }
        double ms = sw.Elapsed.TotalMilliseconds / steps;
        return (ms, dist);
    }
}
