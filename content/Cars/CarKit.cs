/*
 * Assembles drivable cars and a towed trailer from a CarSpec. Car works out how far the springs
 * sink under the car's weight, places the body at that height, and calls BodyModel for the looks
 * and Wheel for each corner before handing the parts to the controller. Trailer repeats the height
 * sum for its own two wheels and undoes the truck's to find the ground. It therefore needs the
 * spec the truck was built from, and the truck still standing level where Car put it.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>What kind of car <see cref="CarKit.Car"/> builds.</summary>
public sealed class CarSpec
{
    /// <summary>
    /// Becomes the name of the car's scene object.
    /// </summary>
    public string Name = "Car";
    public float Mass = 1100;
    /// <summary>Body size (width, height, length).</summary>
    public Vector3 Body = new(1.8f, 0.7f, 3.9f);
    public Color Paint = Color.FromHex("5E6B3E");
    public float WheelRadius = 0.4f;
    /// <summary>Half the distance between the left and right wheels, and between the front and rear axles.</summary>
    public float HalfTrack = 0.8f, HalfBase = 1.3f;
    /// <summary>
    /// The springs must hold the car within their travel. At these values a wheel can carry 35000 *
    /// 0.3 = 10500 N, so four wheels bear about 4280 kg before they bottom out; raise Spring along
    /// with Mass.
    /// </summary>
    public float Spring = 35000, Damper = 3500, Travel = 0.3f;
    public float Power = 2500, Brake = 3000, MaxSpeed = 22;
    public float SteerAngle = 30;
    /// <summary>Share of the engine per driven wheel (front and rear).</summary>
    public float FrontShare = 2.5f, RearShare = 2.5f;
    /// <summary>A cargo bed instead of a closed back (the truck and the pickup).</summary>
    public bool Bed;
    /// <summary>A covered cargo box on the bed (the supply truck).</summary>
    public bool CargoBox;
    /// <summary>
    /// When false, the car gets no audio source and the controller's two engine clips are left
    /// unset.
    /// </summary>
    public bool WithSound = true;
}

/// <summary>
/// Cars on wheel colliders for the driving levels: a body with a cabin and lights, four
/// wheels (front ones steer) with their visible models, the keyboard controller with the
/// engine sounds, and the towed trailer with its hitch. Wheels hang 0.3 below the body's
/// origin on their springs; the centre of mass sits low so that cars keep their feet.
/// </summary>
public static class CarKit
{
    public static readonly Color Tyre = Color.FromHex("222326");
    public static readonly Color Rim = Color.FromHex("9A9EA3");
    public static readonly Color Glass = Color.FromHex("2B3A48");

    /// <summary>A car standing on flat ground at <paramref name="groundAt"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static CarInputController Car(CarSpec kind, Vector3 groundAt, float yaw)
    {
        // How far each spring is pressed in at rest, with the weight shared equally by four
        // wheels: 1100 * 9.81 / 4 / 35000 = 0.077. Spring must not be zero.
        float rest = kind.Mass * 9.81f / 4f / kind.Spring;
        // The wheels are mounted at the origin's height and hang by the travel less the sag, so
        // the tyres just touch the ground: 0.4 + 0.3 - 0.077 = 0.623. A wrong height would make
        // the car drop or jump when the level starts.
        float originHeight = kind.WheelRadius + kind.Travel - rest;
        var car = new SceneObject(kind.Name) { Layer = Layers.Vehicle };
        car.Transform.Position = groundAt + new Vector3(0, originHeight, 0);
        car.Transform.EulerAngles = new Vector3(0, yaw, 0);

        var b = kind.Body;
        float floor = 0.05f; // the body's underside, above the suspension tops
        var box = car.AddComponent<BoxCollider>();
        box.Size = new Vector3(b.X, b.Y, b.Z);
        box.Center = new Vector3(0, floor + b.Y / 2, 0);
        box.Friction = 0.4f;
        var rb = car.AddComponent<RigidBody>();
        rb.Mass = kind.Mass;
        rb.AngularDrag = 0.5f;
        rb.Drag = 0.02f;
        // Lies 0.2 under the body's underside and slightly forward. It is only a marker; the
        // controller receives its transform.
        var com = car.AddChild("COM", new Vector3(0, -0.15f, 0.1f));

        BodyModel(car, kind, floor);
        var wheels = new List<CarInputController.Wheels>();
        // Signs for the four corners in the order front left, front right, rear left, rear right.
        // They multiply HalfTrack and HalfBase, so the default front left wheel is at (-0.8, 0,
        // 1.3).
        foreach (var (x, z, front) in new[] { (-1f, 1f, true), (1f, 1f, true), (-1f, -1f, false), (1f, -1f, false) })
        {
            var (wc, model) = Wheel(car, (front ? "Front " : "Rear ") + (x < 0 ? "left" : "right"), new Vector3(x * kind.HalfTrack, 0, z * kind.HalfBase), kind);
            wheels.Add(new CarInputController.Wheels
            {
                wheelCollider = wc,
                wheelObject = model,
                angleTurningWheel = front ? kind.SteerAngle : 0,
                percentMotorPower = front ? kind.FrontShare : kind.RearShare,
            });
        }

        var controller = car.AddComponent<CarInputController>();
        controller.maxSpeed = kind.MaxSpeed;
        controller.powerEngine = kind.Power;
        controller.brakePower = kind.Brake;
        controller.COM = com.Transform;
        controller.wheels = wheels.ToArray();
        if (kind.WithSound)
        {
            var src = car.AddComponent<AudioSource>();
            src.Spatial = true;
            src.Volume = 0.55f;
            src.MinDistance = 6;
            src.MaxDistance = 120;
            // Reading these clips synthesises them the first time, so the first car with sound
            // bears that cost and later ones share the result.
            controller.StartEngineClip = CarSounds.EngineStart;
            controller.WorkingEngineClip = CarSounds.EngineRunning;
        }
        return controller;
    }

    /// <summary>A wheel collider on the car at <paramref name="mount"/> and its visible model (a scene object of its own, beside the car).</summary>
    public static (WheelCollider, SceneObject) Wheel(SceneObject body, string name, Vector3 mount, CarSpec kind)
    {
        // The collider and the model are separate children of the body, so the model can be moved
        // and turned to follow the wheel without disturbing the collider.
        var w = body.AddChild(name + " wheel", mount);
        var wc = w.AddComponent<WheelCollider>();
        wc.Radius = kind.WheelRadius;
        wc.SuspensionDistance = kind.Travel;
        wc.Spring = kind.Spring;
        wc.Damper = kind.Damper;
        wc.ForceAppPointDistance = kind.WheelRadius * 0.8f;
        // Starts the model close to its resting place: 0.21 down with the default travel, where
        // the sprung wheel settles at about 0.22.
        var model = body.AddChild(name + " model", mount - new Vector3(0, kind.Travel * 0.7f, 0));
        float r = kind.WheelRadius;
        // A cylinder stands upright by default; the quarter turn about z lays it along the axle.
        SceneKit.Part(model, "Tyre", PrimitiveKind.Cylinder, Vector3.Zero, new Vector3(r * 2, 0.14f, r * 2), Tyre, euler: new Vector3(0, 0, 90));
        SceneKit.Part(model, "Rim", PrimitiveKind.Cylinder, new Vector3(mount.X > 0 ? 0.07f : -0.07f, 0, 0), new Vector3(r * 1.1f, 0.02f, r * 1.1f), Rim, euler: new Vector3(0, 0, 90));
        // A spoke shows the wheel turning.
        SceneKit.Part(model, "Spoke", PrimitiveKind.Box, new Vector3(mount.X > 0 ? 0.085f : -0.085f, 0, 0), new Vector3(0.02f, r * 1.5f, 0.1f), Rim);
        return (wc, model);
    }

    /// <summary>
    /// Adds the visible parts only, stacked up from floor. The lower body takes 0.55 of the height
    /// and the cabin 0.75, so the model stands 1.3 body heights tall and its cabin rises above the
    /// box collider that Car made.
    /// </summary>
    static void BodyModel(SceneObject car, CarSpec kind, float floor)
    {
        var b = kind.Body;
        var paint = kind.Paint;
        var dark = Color.Lerp(paint, Color.Black, 0.35f);
        float lowH = b.Y * 0.55f;
        SceneKit.Part(car, "Chassis", PrimitiveKind.Box, new Vector3(0, floor + lowH / 2, 0), new Vector3(b.X, lowH, b.Z), paint);
        float cabinLen = kind.Bed ? b.Z * 0.32f : b.Z * 0.5f;
        // With a bed the cabin moves forward until its front face is 0.15 behind the nose: for a
        // length of 3.9 it is 1.25 long and centred at 1.18. Otherwise it takes half the length
        // and sits a little aft of the middle.
        float cabinZ = kind.Bed ? b.Z * 0.5f - cabinLen / 2 - 0.15f : -b.Z * 0.05f;
        float cabinH = b.Y * 0.75f;
        SceneKit.Part(car, "Cabin", PrimitiveKind.Box, new Vector3(0, floor + lowH + cabinH / 2, cabinZ), new Vector3(b.X * 0.92f, cabinH, cabinLen), dark);
        // The panes are centred 0.01 outside the cabin's faces and are 0.04 thick, so they stand
        // proud of the paint and do not flicker against it.
        SceneKit.Part(car, "Windscreen", PrimitiveKind.Box, new Vector3(0, floor + lowH + cabinH * 0.55f, cabinZ + cabinLen / 2 + 0.01f), new Vector3(b.X * 0.8f, cabinH * 0.6f, 0.04f), Glass);
        SceneKit.Part(car, "Rear window", PrimitiveKind.Box, new Vector3(0, floor + lowH + cabinH * 0.55f, cabinZ - cabinLen / 2 - 0.01f), new Vector3(b.X * 0.8f, cabinH * 0.55f, 0.04f), Glass);
        // The cover replaces the bed sides, but only Bed moves the cabin forward. Set both for a
        // covered truck; with CargoBox alone the cover would run into the cabin.
        if (kind.CargoBox)
        {
            float boxLen = b.Z - cabinLen - 0.45f;
            SceneKit.Part(car, "Cargo cover", PrimitiveKind.Box, new Vector3(0, floor + lowH + cabinH * 0.65f, -b.Z / 2 + boxLen / 2 + 0.05f), new Vector3(b.X * 0.98f, cabinH * 1.3f, boxLen), Color.FromHex("6B6A48"));
        }
        else if (kind.Bed)
        {
            // Centre and length are chosen so that the side starts at the cabin's back and ends
            // 0.15 short of the tail, whatever the body's length.
            SceneKit.Part(car, "Bed side", PrimitiveKind.Box, new Vector3(-b.X / 2 + 0.04f, floor + lowH + 0.15f, -cabinLen / 2), new Vector3(0.08f, 0.3f, b.Z - cabinLen - 0.3f), dark);
            SceneKit.Part(car, "Bed side", PrimitiveKind.Box, new Vector3(b.X / 2 - 0.04f, floor + lowH + 0.15f, -cabinLen / 2), new Vector3(0.08f, 0.3f, b.Z - cabinLen - 0.3f), dark);
        }
        foreach (float x in new[] { -1f, 1f })
        {
            var lamp = SceneKit.Part(car, "Headlight", PrimitiveKind.Box, new Vector3(x * b.X * 0.35f, floor + lowH * 0.6f, b.Z / 2 + 0.01f), new Vector3(0.3f, 0.14f, 0.04f), Color.FromHex("FFF4C8"));
            lamp.Built<MeshRenderer>().Emission = new Color(0.6f, 0.55f, 0.4f);
            var tail = SceneKit.Part(car, "Tail light", PrimitiveKind.Box, new Vector3(x * b.X * 0.38f, floor + lowH * 0.6f, -b.Z / 2 - 0.01f), new Vector3(0.24f, 0.12f, 0.04f), Color.FromHex("C8281E"));
            tail.Built<MeshRenderer>().Emission = new Color(0.35f, 0.03f, 0.02f);
        }
        SceneKit.Part(car, "Bumper", PrimitiveKind.Box, new Vector3(0, floor + 0.08f, b.Z / 2 + 0.06f), new Vector3(b.X * 1.02f, 0.16f, 0.12f), Color.FromHex("3A3B3E"));
        SceneKit.Part(car, "Bumper", PrimitiveKind.Box, new Vector3(0, floor + 0.08f, -b.Z / 2 - 0.06f), new Vector3(b.X * 1.02f, 0.16f, 0.12f), Color.FromHex("3A3B3E"));
    }

    /// <summary>
    /// A two-wheeled trailer hitched behind <paramref name="truck"/>: its hitch point meets the
    /// truck's tow point, its wheels follow the truck's engine and focus.
    /// </summary>
    public static Trailer Trailer(CarInputController truck, CarSpec truckSpec, string name, float mass = 700)
    {
        var tt = truck.Transform;
        var b = new Vector3(2.0f, 1.3f, 4.2f);
        const float bar = 1.1f; // from the trailer's front to the hitch
        // A child of the truck, so it moves with it; 0.2 behind the body, to leave room for the
        // rear bumper.
        var tow = truck.SceneObject.AddChild("Tow point", new Vector3(0, 0.1f, -truckSpec.Body.Z / 2 - 0.2f));
        // Only the wheel and spring settings are read, by Wheel and the sums below. The trailer's
        // mass comes from the parameter, not from this spec.
        var kind = new CarSpec { WheelRadius = 0.42f, Spring = 30000, Damper = 2500, Travel = 0.3f };
        // The same sag as in Car, but taking 60% of the mass as resting on two wheels: 700 * 0.6 *
        // 9.81 / 2 / 30000 = 0.069, which puts the origin 0.651 above the ground.
        float rest = mass * 0.6f * 9.81f / 2f / kind.Spring;
        float originHeight = kind.WheelRadius + kind.Travel - rest;
        // Car's height sum turned round: the truck's origin less its resting height gives the
        // ground. A change to the sum in Car has to be made here too.
        var groundY = tt.Position.Y - (truckSpec.WheelRadius + truckSpec.Travel - truckSpec.Mass * 9.81f / 4f / truckSpec.Spring);
        var hitchWorld = tow.Transform.Position;
        var back = -tt.Forward;
        // Steps back from the tow point by the bar and half the bed, 1.1 + 2.1 = 3.2, so that the
        // hitch ends up on the tow point. The height is then replaced by the trailer's own.
        var centre = hitchWorld + back * (bar + b.Z / 2);
        centre.Y = groundY + originHeight;

        var o = new SceneObject(name) { Layer = Layers.Vehicle };
        o.Transform.Position = centre;
        o.Transform.Rotation = tt.Rotation;
        var box = o.AddComponent<BoxCollider>();
        box.Size = b;
        box.Center = new Vector3(0, 0.1f + b.Y / 2, 0);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        rb.AngularDrag = 0.4f;
        var com = o.AddChild("COM", new Vector3(0, -0.1f, 0));
        SceneKit.Part(o, "Bed", PrimitiveKind.Box, new Vector3(0, 0.25f, 0), new Vector3(b.X, 0.3f, b.Z), Color.FromHex("4E4F44"));
        SceneKit.Part(o, "Cover", PrimitiveKind.Box, new Vector3(0, 0.4f + b.Y / 2, 0), new Vector3(b.X * 0.96f, b.Y - 0.2f, b.Z * 0.96f), Color.FromHex("7A7552"));
        SceneKit.Part(o, "Crate mark", PrimitiveKind.Box, new Vector3(b.X * 0.49f, 0.9f, 0), new Vector3(0.02f, 0.5f, 0.9f), Color.FromHex("D9C15A"));
        SceneKit.Part(o, "Crate mark", PrimitiveKind.Box, new Vector3(-b.X * 0.49f, 0.9f, 0), new Vector3(0.02f, 0.5f, 0.9f), Color.FromHex("D9C15A"));
        SceneKit.Part(o, "Tow bar", PrimitiveKind.Box, new Vector3(0, 0.15f, b.Z / 2 + bar / 2), new Vector3(0.12f, 0.1f, bar), Color.FromHex("2E2F31"));
        var hitch = o.AddChild("Hitch", new Vector3(0, 0, b.Z / 2 + bar));
        // The truck and the trailer ride at different heights, so the hitch is raised or lowered
        // to the tow point's level. If the two points started apart, the joint would begin with a
        // gap to close. Behind a default car the hitch comes to about 0.07 above the trailer's
        // origin.
        hitch.Transform.Position = new Vector3(hitch.Transform.Position.X, hitchWorld.Y, hitch.Transform.Position.Z);

        var colliders = new List<WheelCollider>();
        var models = new List<SceneObject>();
        foreach (float x in new[] { -1f, 1f })
        {
            // The axle sits 0.6 behind the centre, so part of the load leans forward on the hitch.
            var (wc, model) = Wheel(o, x < 0 ? "Left" : "Right", new Vector3(x * 0.9f, 0, -0.6f), kind);
            colliders.Add(wc);
            models.Add(model);
        }
        var trailer = o.AddComponent<Trailer>();
        trailer.wheelColliders = colliders.ToArray();
        trailer.wheelObjects = models.ToArray();
        trailer.COM = com;
        trailer.truckController = truck;

        // Joins the two bodies at the points lined up above; it needs both rigid bodies to exist
        // already.
        var h = o.AddComponent<TowHitch>();
        h.car = truck.GetComponent<RigidBody>();
        h.carPoint = tow.Transform;
        h.trailer = rb;
        h.trailerPoint = hitch.Transform;
        return trailer;
    }
}
