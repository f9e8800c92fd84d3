/*
 * Exercises cameras, visibility callbacks, meshes, particle emission, network reachability and the
 * look of a scene. A test that needs an engine opens a GameHarness, creates its objects inside
 * Build, steps time with Frame, Frames or Seconds, and then reads the components. Some static
 * members, such as Mesh.Primitive and Device.SimulatedReachability, answer for the current engine,
 * and a newly made harness takes that place. The order in which harnesses are made therefore
 * matters where a test uses two.
 */
using System.Net.NetworkInformation;
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The tag is set only when one is given, so a camera made without it keeps the default tag and
    /// cannot pass for the main one.
    /// </summary>
    static Camera MakeCamera(Vector3 pos, Vector3 euler, string? tag = null)
    {
        var o = new SceneObject("cam");
        if (tag != null) o.Tag = tag;
        o.Transform.Position = pos;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void RaysAndScreenPointsAgreeWithTheWorldAxes()
    {
        using var h = new GameHarness();
        var cam = h.Build("cam", s => MakeCamera(Vector3.Zero, Vector3.Zero));
        // The pixel checks below rest on this size: 640 is the middle of a 1280-wide screen.
        Screen.Width = 1280; Screen.Height = 720;

        // Viewport point → expected direction sign for a camera looking along +Z.
        var table = new (Vector2 vp, Vector3 sign)[]
        {
            (new(0.5f, 0.5f), new(0, 0, 1)),
            (new(1f, 0.5f), new(1, 0, 1)),
            (new(0f, 0.5f), new(-1, 0, 1)),
            (new(0.5f, 1f), new(0, 1, 1)),
            (new(0.5f, 0f), new(0, -1, 1)),
        };
        foreach (var (vp, sign) in table)
        {
            var d = cam.ViewportPointToRay(vp).Direction;
            // Rounding to four decimals first turns float noise such as 0.00001 into 0, so that
            // Sign gives 0 on an axis the ray should not lean along. Z is only required to be
            // positive.
            Assert.True(MathF.Sign(MathF.Round(d.X, 4)) == sign.X && MathF.Sign(MathF.Round(d.Y, 4)) == sign.Y && d.Z > 0, $"{vp} gave {d}");
        }
        // The top edge is half the field of view up.
        var top = cam.ViewportPointToRay(new Vector2(0.5f, 1f)).Direction;
        // Atan2 of Y over Z is the ray's angle above the view axis; 30° here means a full vertical
        // field of view of 60°.
        Assert.Equal(30f, MathF.Atan2(top.Y, top.Z) * GameMath.Rad2Deg, 2);

        // A point on the right projects into the right half, and the ray through its pixel passes through it.
        foreach (var p in new[] { new Vector3(3, 1, 10), new Vector3(-2, -1, 5), new Vector3(0.5f, 2, 30) })
        {
            var sp = cam.WorldToScreenPoint(p);
            Assert.Equal(p.X > 0, sp.X > 640);
            // The screen point's Z carries depth. The camera sits at the origin looking along +Z,
            // so depth equals the point's world Z.
            Assert.Equal(p.Z, sp.Z, 3);
            var ray = cam.ScreenPointToRay(sp);
            // The dot product gives how far along the ray the point nearest to p lies, which holds
            // only for a direction of unit length. The distance checked next is then how far the
            // ray misses p.
            var t = Vector3.Dot(p - ray.Origin, ray.Direction);
            Assert.True(Vector3.Distance(ray.GetPoint(t), p) < 1e-3f, $"ray through {sp} misses {p}");
        }

        // A camera turned to look along +X (yaw 90) has -Z on its right.
        cam.Transform.EulerAngles = new Vector3(0, 90, 0);
        var right = cam.ViewportPointToRay(new Vector2(1f, 0.5f)).Direction;
        Assert.True(right.X > 0 && right.Z < 0, $"{right}");
    }

    [Fact]
    public void MainCameraIsTheTaggedOneOrElseTheFirstLive()
    {
        using var h = new GameHarness();
        // The untagged camera is made first, so getting the second one back shows that the tag
        // outranks the order.
        var (a, b) = h.Build("cams", s => (MakeCamera(Vector3.Zero, Vector3.Zero), MakeCamera(Vector3.One, Vector3.Zero, Camera.MainCameraTag)));
        Assert.Same(b, Camera.Main);
        // A camera drops out when its object is inactive and also when the component alone is
        // disabled. With both gone the answer is null, not a stale camera.
        b.SceneObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        a.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void FrustumKeepsWhatIsInViewAndDropsTheRest()
    {
        using var h = new GameHarness();
        var cam = h.Build("f", s => { Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero); cam.Far = 100; return cam; });
        // At depth 10 the top edge of the view is at 10 × tan 30° ≈ 5.8, so a box at height 40 is
        // well outside. The box at x = 9 with size 4 spans 7 to 11 and counts as seen though only
        // part of it is in view. The last one spans z from -3 to 1, so it encloses the camera
        // although its centre is behind.
        var table = new (Vector3 centre, float size, bool seen)[]
        {
            (new(0, 0, 10), 1, true),
            (new(0, 0, -10), 1, false),     // behind
            (new(0, 0, 150), 1, false),     // beyond the far plane
            (new(0, 0, 0.1f), 0.1f, false), // nearer than the near plane
            (new(40, 0, 10), 1, false),     // off to the right
            (new(0, 40, 10), 1, false),     // above
            (new(9, 0, 10), 4, true),       // straddling the edge
            (new(0, 0, -1), 4, true),       // around the camera
        };
        foreach (var (c, size, seen) in table)
            Assert.True(cam.Sees(new Bounds(c, new Vector3(size))) == seen, $"box at {c} size {size}");
    }
}

public class VisibilityTests
{
    /// <summary>
    /// Counts the callbacks, not the frames in view, so a repeated call while the target stays
    /// visible would show up as a higher number.
    /// </summary>
    sealed class Watcher : Behaviour
    {
        public int seen;
        public override void BecameVisible() => seen++;
    }

    [Fact]
    public void BecameVisibleFiresEachTimeARendererComesIntoView()
    {
        using var h = new GameHarness();
        var (w, cam, target) = h.Build("vis", s =>
        {
            var cam = new SceneObject("cam");
            cam.AddComponent<Camera>();
            var target = new SceneObject("target");
            target.Transform.Position = new Vector3(0, 0, -10); // behind the camera
            target.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
            var w = target.AddComponent<Watcher>();
            return (w, cam, target);
        });
        h.Frames(3);
        Assert.Equal(0, w.seen);
        // The camera now looks along -Z, straight at the target, which itself has not moved.
        cam.Transform.EulerAngles = new Vector3(0, 180, 0); // turn round
        h.Frames(3);
        Assert.Equal(1, w.seen); // once while it stays in view
        Assert.True(target.GetComponent<MeshRenderer>()!.IsVisible);
        target.GetComponent<MeshRenderer>()!.Visible = false; // hidden renderers are not seen
        // A frame is run while the renderer is hidden, so that showing it again counts as a fresh
        // entry and takes the count from 1 to 2.
        h.Frames(1);
        target.GetComponent<MeshRenderer>()!.Visible = true;
        h.Frames(1);
        Assert.Equal(2, w.seen);
        // The camera still faces -Z, so z = 10 is now the side behind it.
        target.Transform.Position = new Vector3(0, 0, 10); // out of view, then back
        h.Frames(1);
        target.Transform.Position = new Vector3(0, 0, -10);
        h.Frames(1);
        Assert.Equal(3, w.seen);
    }
}

public class MeshTests
{
    [Fact]
    public void PrimitivesWindTheirFrontFacesForTheMirroredDraw()
    {
        foreach (PrimitiveKind kind in Enum.GetValues<PrimitiveKind>())
        {
            var m = Mesh.Primitive(kind);
            Assert.True(m.TriangleCount > 0, $"{kind} has no triangles");
            // One normal per vertex is needed below, where the same index reads both arrays.
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                var a = m.Vertices[m.Indices[i]]; var b = m.Vertices[m.Indices[i + 1]]; var c = m.Vertices[m.Indices[i + 2]];
                // The cross product follows the order of the three indices. It has to point
                // against the stored normals, which is why the check wants a negative dot product.
                var cross = Vector3.Cross(b - a, c - a);
                // A triangle with no area, as where two corners coincide, has no direction to
                // compare.
                if (cross.LengthSquared() < 1e-12f) continue;
                // The three normals are summed, not just one taken, because on a curved shape they
                // differ from corner to corner. Only the sign of the dot product matters, so the
                // sum needs no scaling.
                var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
                Assert.True(Vector3.Dot(cross, n) < 0, $"{kind} triangle {i / 3} faces the wrong way");
            }
            // Every primitive fits the unit sizes its documentation gives.
            var size = m.Bounds.Size;
            // Cylinder and capsule are 2 high, the plane has no height, and the remaining kinds
            // measure 1 on each side.
            var expected = kind switch { PrimitiveKind.Cylinder or PrimitiveKind.Capsule => new Vector3(1, 2, 1), PrimitiveKind.Plane => new Vector3(1, 0, 1), _ => Vector3.One };
            Assert.True(Vector3.Distance(size, expected) < 0.02f, $"{kind} is {size}");
        }
    }

    [Fact]
    public void EachEngineHasItsOwnPrimitiveMeshes()
    {
        // A level that reshapes its box (a stretched crate) must not reshape the boxes of an engine
        // running beside it, on this thread or another; within one engine every box is one mesh, which the
        // backend therefore uploads once.
        using var a = new GameHarness();
        var (first, second) = a.Build(s =>
        {
            var r1 = new SceneObject("crate").AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
            var r2 = new SceneObject("crate 2").AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
            return (r1, r2);
        });
        Assert.NotNull(first.Mesh);
        Assert.Same(first.Mesh, second.Mesh);
        Assert.Same(first.Mesh, a.Engine.Primitives.Get(PrimitiveKind.Box));
        var box = first.Mesh!;
        // The vertices are edited in place in the mesh both crates share, and Changed is called
        // once after the last of them. The box is 3 on a side from here on, which the end of the
        // test reads back.
        for (int i = 0; i < box.Vertices.Length; i++) box.Vertices[i] *= 3;
        box.Changed();
        a.Frame();

        // A cache kept per thread would fail the first pass, and one shared by the whole process
        // would fail both.
        foreach (bool otherThread in new[] { false, true })
        {
            Mesh? theirs = null;
            void Run()
            {
                using var b = new GameHarness();
                theirs = b.Build(s => new SceneObject("crate").AddComponent<MeshRenderer>().Use(PrimitiveKind.Box)).Mesh;
                b.Frame();
            }
            // Join waits for the other engine to finish, so theirs is set before it is read.
            if (otherThread) { var t = new Thread(Run); t.Start(); t.Join(); } else Run();
            Assert.NotNull(theirs);
            Assert.NotSame(box, theirs);
            Assert.True(Vector3.Distance(theirs!.Bounds.Size, Vector3.One) < 1e-4f, $"another engine's box is {theirs.Bounds.Size} (other thread: {otherThread})");
        }
        // The harness made on this thread in the first pass took over as current. Mesh.Primitive
        // is given no engine, so the first one must be made current again before asking for its
        // box.
        a.Engine.MakeCurrent();
        Assert.Same(box, Mesh.Primitive(PrimitiveKind.Box));
        Assert.True(Vector3.Distance(box.Bounds.Size, new Vector3(3)) < 1e-4f);
    }

    [Fact]
    public void MeshesBuiltInCodeAreCheckedAndTurnedToTheirNormals()
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var up = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        // For order 0, 1, 2 the cross product is X × Z = -Y, which is already the wanted winding.
        // Order 0, 2, 1 gives +Y, so FromData has to turn that triangle round to agree with the
        // normals.
        foreach (var order in new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 1 } })
        {
            var m = Mesh.FromData(v, order, up);
            var cross = Vector3.Cross(v[m.Indices[1]] - v[m.Indices[0]], v[m.Indices[2]] - v[m.Indices[0]]);
            Assert.True(cross.Y < 0, "the upward-facing triangle must wind for the mirrored draw");
        }
        // Without normals they are computed from the winding.
        var computed = Mesh.FromData(v, new[] { 0, 1, 2 });
        // Order 0, 1, 2 has its cross product along -Y, and the computed normal is the opposite,
        // +Y, as with the primitives.
        Assert.True(computed.Normals[0].Y > 0.99f, $"{computed.Normals[0]}");
        // Index 3 is past the last of three vertices, and in the next call two indices do not make
        // a whole triangle.
        Assert.Throws<ArgumentException>(() => Mesh.FromData(v, new[] { 0, 1, 3 }));
        Assert.Throws<ArgumentException>(() => Mesh.FromData(v, new[] { 0, 1 }));
    }
}

public class ParticleTests
{
    /// <summary>
    /// The setup runs inside Build, so the settings are in place before the first frame a test
    /// steps.
    /// </summary>
    static ParticleSystem MakeSystem(GameHarness h, Action<ParticleSystem> setup)
    {
        var ps = h.Build("ps", s =>
        {
            var o = new SceneObject("emitter");
            ParticleSystem ps = o.AddComponent<ParticleSystem>();
            setup(ps);
            return ps;
        });
        return ps;
    }

    [Fact]
    public void BurstsRatesAndLifetimes()
    {
        using var h = new GameHarness();
        var ps = MakeSystem(h, p =>
        {
            p.EmissionRate = 0; p.Looping = false; p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0, 10));
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
            p.Lifetime = 2f;
        });
        h.Frames(1);
        Assert.Equal(10, ps.ParticleCount);
        // Just past 0.6 s the burst at 0.5 s has gone out too: 10 + 5 = 15.
        h.Seconds(0.6f);
        Assert.Equal(15, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // At about 1.6 s the 1 s cycle has ended, but the first burst lives until 2 s. IsPlaying
        // stays true as long as particles remain, while IsEmitting does not.
        h.Seconds(1.0f); // the cycle is over: no more emission, particles still alive
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        // At about 2.6 s even the second burst, due to die at 2.5 s, is gone.
        h.Seconds(1.0f); // all lifetimes over
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        // A stop and a play restart the cycle and its bursts (a muzzle's shot).
        ps.Play();
        h.Frames(1);
        Assert.Equal(10, ps.ParticleCount);
        ps.Play(); // already playing: nothing changes
        h.Frames(1);
        Assert.Equal(10, ps.ParticleCount);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        h.Frames(1);
        Assert.Equal(10, ps.ParticleCount); // stopping keeps the live particles
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Emit works on a stopped system and adds its particles at once, without waiting for a
        // frame.
        ps.Emit(3);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void RateGravityOverLifeAndTheCap()
    {
        using var h = new GameHarness();
        var ps = MakeSystem(h, p =>
        {
            p.EmissionRate = 50; p.Lifetime = 10f; p.StartSpeed = 0f; p.Gravity = 1f; p.MaxParticles = 80;
            p.StartColor = Color.White; p.EndColor = Color.Black; p.StartSize = 1; p.EndSize = 0;
        });
        h.Seconds(1f);
        // 50 a second for one second gives 50; one either way allows for how the rate falls on
        // frames.
        Assert.InRange(ps.ParticleCount, 49, 51);
        var first = ps.Particles[0];
        // At 9.81 m/s² a particle one second old has fallen about 4.9 m, so 3 m leaves room for
        // its exact age.
        Assert.True(first.Position.Y < -3f, $"gravity should pull particles down, got {first.Position}");
        // Size runs from 1 to 0 and red from 1 to 0 in a straight line over the life, so at Life01
        // = 0.25 both are 0.75.
        Assert.Equal(1f - first.Life01, ps.SizeOf(first), 3);
        Assert.Equal(1f - first.Life01, ps.ColorOf(first).R, 3);
        h.Seconds(1f);
        // Two seconds at 50 would make 100, and none has reached its 10 s lifetime, so only the
        // cap can hold the count at 80.
        Assert.Equal(80, ps.ParticleCount);
    }

    [Fact]
    public void ConeOfDirectionsStaysWithinTheSpread()
    {
        using var h = new GameHarness();
        var ps = MakeSystem(h, p => { p.EmissionRate = 0; p.SpreadAngle = 10; p.StartSpeed = 1; p.PlayOnAwake = false; });
        ps.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward points up
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            // With forward pointing up, the Y of the unit velocity is the cosine of the angle from
            // the cone's axis. The clamp matters because rounding can push it just past 1, where
            // Acos gives NaN.
            float angle = MathF.Acos(Math.Clamp(Vector3.Normalize(p.Velocity).Y, -1, 1)) * GameMath.Rad2Deg;
            Assert.True(angle <= 10.01f, $"{angle}° is outside the cone");
        }
    }
}

public class DeviceTests
{
    [Fact]
    public void ReachabilityFromInterfaces()
    {
        // By default an interface is up and has an address, so a row names only what it changes.
        InterfaceFact F(NetworkInterfaceType t, bool addr = true, OperationalStatus s = OperationalStatus.Up) => new("if", t, s, addr);
        // An interface counts only when it is up and has an address, and loopback and tunnel do
        // not count even then. Where a Ppp link and Wi-Fi are both up, the local network wins.
        var table = new (InterfaceFact[] ifs, NetworkReachability want)[]
        {
            (new InterfaceFact[0], NetworkReachability.None),
            (new[] { F(NetworkInterfaceType.Loopback) }, NetworkReachability.None),
            (new[] { F(NetworkInterfaceType.Loopback), F(NetworkInterfaceType.Ethernet) }, NetworkReachability.LocalArea),
            (new[] { F(NetworkInterfaceType.Wireless80211) }, NetworkReachability.LocalArea),
            (new[] { F(NetworkInterfaceType.Ethernet, addr: false) }, NetworkReachability.None),
            (new[] { F(NetworkInterfaceType.Ethernet, s: OperationalStatus.Down) }, NetworkReachability.None),
            (new[] { F(NetworkInterfaceType.Wwanpp) }, NetworkReachability.CarrierData),
            (new[] { F(NetworkInterfaceType.Ppp), F(NetworkInterfaceType.Wireless80211) }, NetworkReachability.LocalArea),
            (new[] { F(NetworkInterfaceType.Tunnel) }, NetworkReachability.None),
        };
        foreach (var (ifs, want) in table) Assert.Equal(want, Device.Classify(ifs));
        Assert.Equal(RuntimePlatform.Desktop, Device.Platform);
        Assert.False(Device.IsPhoneOrTablet);
        using var h = new GameHarness();
        Device.SimulatedReachability = NetworkReachability.CarrierData;
        Assert.Equal(NetworkReachability.CarrierData, Device.NetworkReachability);
        // Made while the first harness is still open, this one becomes current, and the value
        // simulated for the first must not show through.
        using var other = new GameHarness();
        Assert.Null(Device.SimulatedReachability); // another engine reads the machine's own network
    }
}

public class RenderSettingsTests
{
    [Fact]
    public void EachSceneStartsWithItsOwnLook()
    {
        using var h = new GameHarness();
        h.Build("dark", s => RenderSettings.Current.FogDensity = 0.5f);
        Assert.Equal(0.5f, RenderSettings.Current.FogDensity);
        h.Build("plain", s => { });
        // Compared with a fresh RenderSettings, not a fixed number, so the test still holds if the
        // default density changes.
        Assert.Equal(new RenderSettings().FogDensity, RenderSettings.Current.FogDensity);
    }

    [Fact]
    public void LightIntensityNeverGoesBelowZero()
    {
        var l = new Light();
        // NaN needs its own row: it compares false with everything and passes through Math.Max, so
        // a plain clamp would let it by.
        foreach (var (set, want) in new[] { (2f, 2f), (-1f, 0f), (float.NaN, 0f) }) { l.Intensity = set; Assert.Equal(want, l.Intensity); }
    }
}
