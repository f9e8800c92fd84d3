/*
 * Checks small scene components: trigger volumes, toggles, followers, a fading light, random
 * animation, frame rate, audio pitch and post-processing. Each test builds the objects a component
 * needs, wires its public fields inside the build callback, and then steps frames or calls its
 * methods directly. Results are read from the affected objects and not from the component.
 * Starting states are chosen to differ from the expected ones, so that a component that does
 * nothing fails the test.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.SceneUtils;

public class TriggersAndEffectsTests
{
    /// <summary>
    /// The same drive through the gate runs with two tags. Both components on the gate, teleport
    /// and tEnter, must react to j and ignore Player.
    /// </summary>
    [Theory]
    [InlineData("j", true)]
    [InlineData("Player", false)]
    public void teleport_moves_its_object_only_for_what_is_tagged_j(string tag, bool moved)
    {
        using var h = new GameHarness();
        var (box, apSpawn) = h.Build("teleport", s =>
        {
            var gate = new SceneObject("gate");
            var vol = gate.AddComponent<BoxCollider>();
            vol.IsTrigger = true;
            vol.Size = new Vector3(2, 2, 2);
            var tp = gate.AddComponent<teleport>();
            // teleObj is the destination and telepTo is the object that gets moved: the crate ends
            // up at the far point's position, while the jeep that enters merely sets it off.
            tp.teleObj = new SceneObject("far point") { }.Transform;
            tp.teleObj.Position = new Vector3(50, 1, 50);
            var box = new SceneObject("crate");
            tp.telepTo = box;
            var te = gate.AddComponent<tEnter>();
            var apSpawn = new SceneObject("ambush");
            te.apSpawn = apSpawn;
            apSpawn.SetActive(false);

            var mover = new SceneObject("jeep") { Tag = tag };
            // At 5 units a second the jeep's leading face goes from x = -3.75 to the gate's face
            // at x = -1 in about 0.55 s, and it is through well before the 2 s are over.
            mover.Transform.Position = new Vector3(-4, 0, 0);
            mover.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
            var rb = mover.AddComponent<RigidBody>();
            // With gravity on, the jeep would drop away from the straight line through the gate.
            rb.UseGravity = false;
            rb.Velocity = new Vector3(5, 0, 0);
            return (box, apSpawn);
        });
        h.Seconds(2f);
        Assert.Equal(moved, box.Transform.Position == new Vector3(50, 1, 50));
        Assert.Equal(moved, apSpawn.ActiveSelf);
    }

    /// <summary>
    /// The methods are called directly, as a button would call them, so no frame is stepped.
    /// </summary>
    [Fact]
    public void tougleD_turns_all_three_on_unless_gun_and_camera_are_both_on()
    {
        using var h = new GameHarness();
        var t = h.Build("toggle", s =>
        {
            Tougle_B2 t = new SceneObject("buttons").AddComponent<Tougle_B2>();
            t.droneShoot = new SceneObject("gun");
            t.droneCam = new SceneObject("gun camera");
            t.scopeImage = new SceneObject("scope");
            t.mainCam = new SceneObject("main camera");
            // The gun is on and its camera off, a mixed state. The first call must therefore turn
            // all three on instead of flipping each; the second finds gun and camera on and turns
            // all three off.
            t.droneCam.SetActive(false);
            t.scopeImage.SetActive(false);
            return t;
        });
        t.tougleD();
        Assert.True(t.droneShoot!.ActiveSelf && t.droneCam!.ActiveSelf && t.scopeImage!.ActiveSelf);
        t.tougleD();
        Assert.False(t.droneShoot.ActiveSelf || t.droneCam.ActiveSelf || t.scopeImage.ActiveSelf);
        t.tougleC();
        Assert.False(t.mainCam!.ActiveSelf);
        // The gun is off at this point. If the call acted despite the missing camera it would turn
        // the gun on, so the last check shows that it left everything alone.
        t.droneCam = null;
        t.tougleD(); // not set: nothing happens
        Assert.False(t.droneShoot.ActiveSelf);
    }

    [Fact]
    public void TogleObject_shows_its_object_while_X_is_held()
    {
        using var h = new GameHarness();
        var map = h.Build("x", s =>
        {
            SceneObject map = new SceneObject("map");
            map.SetActive(false);
            new SceneObject("switch").AddComponent<TogleObject_>().TogleObject = map;
            return map;
        });
        h.Frames(3);
        // The key is set before the frame that reads it. The map must appear in that same frame,
        // stay while the key is held, and go in the first frame after the release.
        h.Touch.SetKey(KeyCode.X, true);
        h.Frame();
        Assert.True(map.ActiveSelf);
        h.Frames(5);
        Assert.True(map.ActiveSelf);
        h.Touch.SetKey(KeyCode.X, false);
        h.Frame();
        Assert.False(map.ActiveSelf);
    }

    /// <summary>
    /// Each row chooses whether position is followed, then the x, y and z rotation axes.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(false, false, true, false)]
    public void StickWithIt_follows_position_and_chosen_axes(bool position, bool x, bool y, bool z)
    {
        using var h = new GameHarness();
        var (leader, follower) = h.Build("stick", s =>
        {
            var leader = new SceneObject("leader");
            leader.Transform.Position = new Vector3(1, 2, 3);
            leader.Transform.EulerAngles = new Vector3(10, 20, 30);
            var follower = new SceneObject("follower");
            follower.Transform.Position = new Vector3(-5, 0, 0);
            follower.Transform.EulerAngles = new Vector3(40, 50, 60);
            // The component sits on the leader and moves anyobject, not its own object.
            var st = leader.AddComponent<StickWithIt>();
            st.anyobject = follower;
            st.offset = new Vector3(0, 1, 0);
            st.followPosition = position; st.followXRot = x; st.followYRot = y; st.followZRot = z;
            return (leader, follower);
        });
        h.Frames(2);
        var p = follower.Transform.Position;
        // The offset is added along the world's axes even though the leader is rotated: (1, 2, 3)
        // + (0, 1, 0) = (1, 3, 3). Without followPosition the follower stays where it was.
        Assert.True(Vector3.Distance(position ? new Vector3(1, 3, 3) : new Vector3(-5, 0, 0), p) < 1e-4f);
        // An axis that is not followed becomes 0 and does not keep the follower's own angle. With
        // only y chosen the result is (0, 20, 0), and nothing remains of (40, 50, 60).
        var want = GameMath.FromEuler(new Vector3(x ? 10 : 0, y ? 20 : 0, z ? 30 : 0));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(want, follower.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void DoubleTransformObject_and_rotatetoface_and_resetrotation()
    {
        using var h = new GameHarness();
        var (original, twin, turner, tipped) = h.Build("followers", s =>
        {
            var original = new SceneObject("original");
            original.Transform.Position = new Vector3(4, 0, 0);
            original.Transform.EulerAngles = new Vector3(0, 90, 0);
            var twin = new SceneObject("twin");
            var d = twin.AddComponent<DoubleTransformObject>();
            d.originalObject = original.Transform;
            d.offset = new Vector3(0, 2, 0);
            var turner = new SceneObject("turret");
            var r = turner.AddComponent<rotatetoface>();
            r.targetObj = original;
            var tipped = new SceneObject("sign");
            tipped.Transform.EulerAngles = new Vector3(0, 45, 10);
            tipped.AddComponent<resetrotation>();
            return (original, twin, turner, tipped);
        });
        // Time enough for the turret to finish turning towards the original, which lies along +X
        // from it. The twin and the sign are read after the same wait.
        h.Seconds(3f);
        Assert.True(Vector3.Distance(new Vector3(4, 2, 0), twin.Transform.Position) < 1e-4f);
        Assert.Equal(90f, twin.Transform.EulerAngles.Y, 2);
        Assert.True(Vector3.Dot(turner.Transform.Forward, Vector3.UnitX) > 0.999f);
        // The sign started at (0, 45, 10). The component replaces all three angles, with 20 about
        // x and 0 for the other two.
        Assert.Equal(new Vector3(20, 0, 0), Round(tipped.Transform.LocalEulerAngles));
    }

    /// <summary>
    /// Rounds away float noise, then folds a full turn to 0: 359.999 becomes 360 and then 0, so
    /// angles on either side of zero compare as equal.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2) % 360, MathF.Round(v.Y, 2) % 360, MathF.Round(v.Z, 2) % 360);

    [Fact]
    public void FlashLight2_fades_a_light_of_4_to_0_in_2_seconds()
    {
        using var h = new GameHarness();
        var light = h.Build("flash", s =>
        {
            var o = new SceneObject("flash");
            Light light = o.AddComponent<Light>();
            light.Intensity = 4;
            o.AddComponent<FlashLight2>();
            return light;
        });
        // Lets the component start before time is measured.
        h.Frame();
        h.Seconds(1f);
        // Fading 4 to 0 in 2 s takes away 2 a second, which leaves about 2 here. After 2.1 s the
        // value must be exactly 0, so the fade may not run on below it.
        Assert.InRange(light.Intensity, 1.9f, 2.1f);
        h.Seconds(1.1f);
        Assert.Equal(0f, light.Intensity);
    }

    [Fact]
    public void RandomAnim_plays_a_state_named_like_one_of_its_clips()
    {
        using var h = new GameHarness();
        var (anim, r) = h.Build("dance", s =>
        {
            var o = new SceneObject("dancer");
            Animator anim = o.AddComponent<Animator>();
            RandomAnim r = o.AddComponent<RandomAnim>();
            r.animator = anim;
            r.anim = new List<AnimationClip> { new("Wave", 1, true), new("Clap", 1, true) };
            // A second component with an animator but no clips given. It must get through its
            // start without an error, which the empty error list at the end confirms.
            var empty = new SceneObject("still").AddComponent<RandomAnim>();
            empty.animator = new SceneObject("statue").AddComponent<Animator>();
            return (anim, r);
        });
        h.Frame();
        // The choice is random, so either name is accepted.
        Assert.Contains(anim.CurrentState, new[] { "Wave", "Clap" });
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void SetTargetFrameRate_holds_30_frames_a_second_without_vertical_sync()
    {
        using var h = new GameHarness();
        h.Build("fps", s => new SceneObject("settings").AddComponent<SetTargetFrameRate>());
        // Read before any frame is stepped: the component has applied its settings by the time the
        // build returns.
        Assert.Equal(30, h.Engine.App.TargetFrameRate);
        Assert.False(h.Engine.App.VerticalSync);
        h.Frame();
        // Overwrites the rate to show that the component sets it again while running, not just
        // once at the start.
        h.Engine.App.TargetFrameRate = 120;
        h.Frame();
        Assert.Equal(30, h.Engine.App.TargetFrameRate);
    }

    [Fact]
    public void audio_pitch_and_EnableOnCamera_and_CustomPostProcessing()
    {
        using var h = new GameHarness();
        var (pass, voice, hud, pp) = h.Build("effects", s =>
        {
            var voice = new SceneObject("voice").AddComponent<AudioSource>();
            voice.SceneObject.AddComponent<audio_pitch>().audioSource = voice;

            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>();
            var hud = new SceneObject("hud");
            hud.SetActive(false);
            var sign = new SceneObject("sign");
            // Placed 10 units along +Z, straight ahead of the camera at the origin, so that the
            // sign is in view and its component switches the hud on.
            sign.Transform.Position = new Vector3(0, 0, 10);
            sign.AddComponent<MeshRenderer>().Use(PrimitiveKind.Box);
            sign.AddComponent<EnableOnCamera>().hud = hud;

            var pp = new SceneObject("grade");
            ImagePass pass = pp.AddComponent<ImagePass>();
            pass.Effect = "sepia";
            // Starts off, so that finding it on later shows that CustomPostProcessing enabled it.
            // Disabling that component must turn the pass off again at once, with no frame in
            // between.
            pass.Enabled = false;
            pp.AddComponent<CustomPostProcessing>().material = pass;
            return (pass, voice, hud, pp);
        });
        h.Frames(3);
        Assert.InRange(voice.Pitch, 1f, 1.9f);
        Assert.True(hud.ActiveSelf);
        Assert.True(pass.Enabled);
        pp.GetComponent<CustomPostProcessing>()!.Enabled = false;
        Assert.False(pass.Enabled);
    }
}
