using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Animation;

public class AnimatorTests
{
    const float Dt = Time.FixedStep;

    /// <summary>An arm raised from 0° to 90° over one second (keys at 0 and 1), held at the end.</summary>
    static readonly AnimationClip Raise = new("raise", 1f, false, new PartTrack("arm", new PoseKey(0, new Vector3(0, 0, 0)), new PoseKey(1, new Vector3(90, 0, 0))));
    /// <summary>An arm swung by a computed sine, a full cycle in 2 s, reaching 40° at a quarter.</summary>
    static readonly AnimationClip Swing = new("swing", 2f, true, new PartTrack("arm", ph => new PartPose(40 * MathF.Sin(2 * MathF.PI * ph))));
    static readonly AnimationClip Still = new("still", 1f, true, new PartTrack("arm", new PoseKey(0, Vector3.Zero)));
    static readonly AnimationClip Dip = new("dip", 1f, true, new PartTrack("hips", new PoseKey(0, Vector3.Zero, new Vector3(0, -0.5f, 0))));

    static AnimatorController Controller()
    {
        var c = new AnimatorController("test figure");
        c.AddState("idle", Still);
        c.AddState("Walking", Swing, speedParameter: "speedMukt", cycleOffsetParameter: "wOffset");
        c.AddState("Running", Raise);
        c.AddState("Crouch", Dip);
        c.AddFloat("speedMukt", 1f);
        c.AddTransition(null, "Walking", 0f, new Condition(ConditionKind.Trigger, "isWalking"));
        c.AddTransition(null, "Running", 0f, new Condition(ConditionKind.BecameTrue, "run"));
        c.AddTransition(null, "idle", 0f, new Condition(ConditionKind.BecameFalse, "run"));
        return c;
    }

    /// <summary>A figure: a root with an arm and hips under it, the animator on the root.</summary>
    static (GameHarness h, Animator anim, SceneObject root) Figure(AnimatorController? controller = null)
    {
        var h = new GameHarness();
        var (anim, root) = h.Build("figure", s =>
        {
            SceneObject root = new SceneObject("person");
            root.Transform.Position = new Vector3(3, 0, 4);
            root.AddChild("arm", new Vector3(0.3f, 1.4f, 0));
            root.AddChild("hips", new Vector3(0, 1f, 0));
            Animator anim = root.AddComponent<Animator>();
            anim.Controller = controller ?? Controller();
            return (anim, root);
        });
        return (h, anim, root);
    }

    static float Pitch(SceneObject root, string part)
    {
        float x = root.Transform.Find(part)!.LocalEulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        var (h, anim, _) = Figure();
        using var _h = h;
        h.Frame();
        Assert.Equal("idle", anim.CurrentState);

        anim.SetTrigger("isWalking");
        h.Frame();
        Assert.Equal("Walking", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("isWalking"));

        // Played back to idle by hand, the used trigger does not send it walking again.
        anim.Play("idle");
        h.Frames(5);
        Assert.Equal("idle", anim.CurrentState);

        // A trigger asking for the state already playing is used up and restarts nothing.
        anim.SetTrigger("isWalking");
        h.Frame();
        anim.SetTrigger("isWalking");
        float before = anim.StateTime;
        h.Frame();
        Assert.False(anim.IsTriggerSet("isWalking"));
        Assert.True(anim.StateTime > before);
    }

    [Fact]
    public void A_clip_poses_its_part_at_a_known_time()
    {
        var (h, anim, root) = Figure();
        using var _h = h;
        anim.Play("Running"); // the keyed raise: 0° at 0 s, 90° at 1 s
        h.Frames(25); // 0.5 s
        Assert.Equal(45f, Pitch(root, "arm"), 2);
        h.Frames(50); // past the end of a clip that does not loop: held at 90°
        Assert.Equal(90f, Pitch(root, "arm"), 2);

        // The computed swing at a quarter of its 2 s cycle reaches its 40°.
        Assert.Equal(40f, Swing.Sample("arm", 0.5f).Euler.X, 3);
        Assert.Equal(0f, Swing.Sample("arm", 2f).Euler.X, 3);
        Assert.Equal(PartPose.Rest.Euler, Raise.Sample("leg", 0.5f).Euler);
    }

    [Theory]
    [InlineData(1f, 0f, 0.25f, 40f)]    // a quarter cycle in: the top of the swing
    [InlineData(0.5f, 0f, 0.5f, 40f)]   // half speed takes twice as long
    [InlineData(1f, 0.25f, 0.01f, 40f)] // a quarter-cycle offset starts at the top
    [InlineData(1f, 0.25f, 0.25f, 0f)]  // ... and is back at the middle a quarter later
    public void Speed_and_cycle_offset_come_from_their_float_parameters(float speed, float offset, float cycles, float expected)
    {
        var (h, anim, root) = Figure();
        using var _h = h;
        anim.SetFloat("speedMukt", speed);
        anim.SetFloat("wOffset", offset);
        anim.Play("Walking");
        h.Frames((int)MathF.Round(cycles * 2f / Dt));
        Assert.InRange(Pitch(root, "arm"), expected - 0.5f, expected + 0.5f);
    }

    [Fact]
    public void A_cross_fade_blends_from_the_held_pose_to_the_new_state()
    {
        var (h, anim, root) = Figure();
        using var _h = h;
        anim.Play("Running");
        h.Frames(60); // held at 90°
        Assert.Equal(90f, Pitch(root, "arm"), 2);

        anim.CrossFade("idle", 0.4f); // idle holds the arm at 0°
        h.Frames(10); // half the blend
        Assert.Equal("idle", anim.CurrentState);
        Assert.Equal(0.5f, anim.BlendWeight, 3);
        Assert.Equal(45f, Pitch(root, "arm"), 1);
        h.Frames(10);
        Assert.Equal(0f, Pitch(root, "arm"), 2);
        Assert.Equal(1f, anim.BlendWeight);
    }

    [Fact]
    public void A_bool_changes_state_when_it_changes_not_while_it_holds()
    {
        var (h, anim, _) = Figure();
        using var _h = h;
        anim.SetBool("run", false); // no change from its default
        h.Frame();
        Assert.Equal("idle", anim.CurrentState);

        anim.SetBool("run", true);
        h.Frame();
        Assert.Equal("Running", anim.CurrentState);

        // Set true again every step (as a chaser does), it does not stop a walk asked for meanwhile.
        anim.SetTrigger("isWalking");
        for (int i = 0; i < 5; i++) { anim.SetBool("run", true); h.Frame(); }
        Assert.Equal("Walking", anim.CurrentState);

        anim.SetBool("run", false);
        h.Frame();
        Assert.Equal("idle", anim.CurrentState);
    }

    [Theory]
    [InlineData(0.2f, "idle")]
    [InlineData(0.5f, "idle")]    // at the threshold: not above it
    [InlineData(0.6f, "Walking")]
    [InlineData(3.5f, "Running")] // the first transition that holds wins
    public void Float_parameters_drive_transitions_by_their_thresholds(float speed, string state)
    {
        var c = new AnimatorController("by speed");
        c.AddState("idle", Still);
        c.AddState("Walking", Swing);
        c.AddState("Running", Raise);
        c.AddTransition(null, "Running", 0.1f, new Condition(ConditionKind.Greater, "speed", 3f));
        c.AddTransition("idle", "Walking", 0.1f, new Condition(ConditionKind.Greater, "speed", 0.5f));
        c.AddTransition("Walking", "idle", 0.1f, new Condition(ConditionKind.Less, "speed", 0.5f));
        var (h, anim, _) = Figure(c);
        using var _h = h;
        anim.SetFloat("speed", speed);
        h.Frames(3);
        Assert.Equal(state, anim.CurrentState);
    }

    [Fact]
    public void Clips_move_parts_but_never_the_figure_root()
    {
        var (h, anim, root) = Figure();
        using var _h = h;
        anim.Play("Crouch");
        h.Frames(10);
        Assert.Equal(new Vector3(3, 0, 4), root.Transform.Position);
        Assert.Equal(Quaternion.Identity, root.Transform.Rotation);
        Assert.Equal(0.5f, root.Transform.Find("hips")!.LocalPosition.Y, 4);

        // Moving the root (as an agent does) carries the posed parts along.
        root.Transform.Position = new Vector3(10, 0, 0);
        h.Frame();
        Assert.Equal(new Vector3(10, 0.5f, 0), root.Transform.Find("hips")!.Position);
    }

    [Fact]
    public void Unknown_states_and_missing_parts_are_reported_and_the_figure_goes_on()
    {
        var bad = new AnimatorController("bad");
        bad.AddState("idle", Still);
        bad.AddState("wave", new AnimationClip("wave", 1, true, new PartTrack("hand", new PoseKey(0, new Vector3(30, 0, 0)))));
        var (h, anim, _) = Figure(bad);
        using var _h = h;
        anim.Play("dance");
        anim.Play("dance");
        h.Frame();
        Assert.Equal("dance", anim.CurrentState);
        Assert.Single(h.Warnings, w => w.Contains("no state 'dance'", StringComparison.Ordinal));
        anim.Play("wave");
        h.Frames(3);
        Assert.Single(h.Warnings, w => w.Contains("'hand'", StringComparison.Ordinal));
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void The_mesh_player_plays_its_own_clips_or_the_animators_state_of_that_name()
    {
        var (h, anim, root) = Figure();
        using var _h = h;
        var mesh = root.AddComponent<MeshAnimationPlayer>();
        mesh.Play("Running", 0.5f); // no clip of its own: the animator's state, half-way in
        h.Frame();
        Assert.Equal("Running", anim.CurrentState);
        Assert.Equal("Running", mesh.Playing);
        Assert.InRange(Pitch(root, "arm"), 44f, 47f);

        var player = root.AddChild("box").AddComponent<AnimationPlayer>();
        player.SceneObject.AddChild("arm");
        player.AddClip(Raise);
        player.Play("raise");
        Assert.True(player.IsPlaying("raise"));
        h.Frames(60);
        Assert.False(player.IsPlaying("raise")); // held at its end
        Assert.Equal(90f, Pitch(player.SceneObject, "arm"), 2);
    }
}
