/*
 * Supplies the ground, the cars and the key input that the car tests share. Ground and Car create
 * scene objects and are called while a scene is being built; Tap and Throttle act on the harness
 * afterwards. Car gives the controller its wheels, power and limits, and the sound flag decides
 * whether it also gets an audio source and the two shared clips, which tests compare by reference.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Agents;

/// <summary>A flat ground and small four-wheeled cars with their keyboard controllers, for the car and camera tests.</summary>
static class CarTestScene
{
    public static readonly AudioClip StartClip = new("start", new float[22050], 44100); // 0.5 s
    /// <summary>
    /// 4410 samples at 44100 Hz last 0.1 s, so it keeps sounding only if the controller loops it.
    /// </summary>
    public static readonly AudioClip RunningClip = new("running", new float[4410], 44100);

    public static SceneObject Ground(float size = 400)
    {
        var g = new SceneObject("ground") { Layer = Layers.Ground };
        // Half of the 1 m thickness lies below the centre, which puts the top face at Y = 0.
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return g;
    }

    public static CarInputController Car(string name, Vector3 at, bool sound = true, float maxSpeed = 25)
    {
        var car = new SceneObject(name) { Layer = Layers.Vehicle };
        // The given point is on the ground. The body's origin sits 0.62 m above it, and the hull's
        // underside another 0.35 - 0.3 = 0.05 m higher, leaving room for the wheels.
        car.Transform.Position = at + new Vector3(0, 0.62f, 0);
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 3.8f);
        box.Center = new Vector3(0, 0.35f, 0);
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = 1000;
        var com = car.AddChild("COM", new Vector3(0, -0.1f, 0));
        var wheels = new List<CarInputController.Wheels>();
        // Front pair first, so wheels[0], which the tests read, is a wheel that steers: Z = 1.3
        // gives it 30 degrees, while the rear pair gets 0.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = car.AddChild("wheel", new Vector3(x, 0, z));
            var model = car.AddChild("wheel model", new Vector3(x, -0.2f, z));
            wheels.Add(new CarInputController.Wheels
            {
                wheelCollider = w.AddComponent<WheelCollider>(),
                wheelObject = model,
                angleTurningWheel = z > 0 ? 30 : 0,
                percentMotorPower = 2.5f,
            });
        }
        var c = car.AddComponent<CarInputController>();
        c.maxSpeed = maxSpeed;
        c.powerEngine = 2400;
        c.brakePower = 3000;
        c.COM = com.Transform;
        c.wheels = wheels.ToArray();
        if (sound)
        {
            car.AddComponent<AudioSource>();
            c.StartEngineClip = StartClip;
            c.WorkingEngineClip = RunningClip;
        }
        return c;
    }

    /// <summary>
    /// Press and release each get a frame so both edges are seen; a tap therefore costs two frames
    /// of game time.
    /// </summary>
    public static void Tap(GameHarness h, KeyCode key)
    {
        h.Input.SetKey(key, true);
        h.Frame();
        h.Input.SetKey(key, false);
        h.Frame();
    }

    /// <summary>The engine's "Vertical" axis as a held key gives it.</summary>
    public static void Throttle(GameHarness h, float v) => h.Input.SetAxis("Vertical", v, MathF.Sign(v));
}
