/*
 * Checks the built humanoid figure: its parts and resting pose, how requests to the Animator or
 * the MeshAnimationPlayer end in a state, and how far the limbs move in that state. Person gives a
 * test a fresh harness with one figure in it, and the test steps frames itself before it reads
 * poses or states. Pitch and Stride reduce leg angles to a single number so that gaits can be
 * compared. The template test builds its own scene with two copies, to show that each one is posed
 * separately.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Characters;

public class HumanoidTests
{
    /// <summary>
    /// The caller owns the harness. A deconstructed tuple can't be declared with using, so each
    /// caller adds `using var _h = h` to dispose it.
    /// </summary>
    static (GameHarness h, SceneObject person) Person()
    {
        var h = new GameHarness();
        var person = h.Build("person", s =>
        {
            // The fixed seed gives the same random sequence, and so the same request for a look,
            // on each run.
            SceneObject person = Humanoid.Build("Walker", HumanoidLook.Civilian(new Random(3)));
            // Away from the origin, so a root that is reset to zero or pushed along by an
            // animation shows up in the position check.
            person.Transform.Position = new Vector3(5, 0, 5);
            return person;
        });
        return (h, person);
    }

    /// <summary>
    /// Folds the angle into signed degrees, so 350 becomes -10. Without it, legs at 10 and 350
    /// would seem 340 degrees apart instead of 20.
    /// </summary>
    static float Pitch(SceneObject person, string part)
    {
        float x = person.Transform.FindDeep(part)!.LocalEulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    /// <summary>How far the two thighs are apart in pitch, sampled over a cycle: a stride's size.</summary>
    static float Stride(GameHarness h, SceneObject person, float seconds)
    {
        float most = 0;
        // Counts one harness frame as one fixed step; the cast drops any fraction of a frame.
        int frames = (int)(seconds / Time.FixedStep);
        for (int i = 0; i < frames; i++)
        {
            h.Frame();
            // Keeps the widest spread seen, so the window has to be long enough to include the
            // moment when the legs are furthest apart. Frames from the change of state can't lower
            // the result.
            most = MathF.Max(most, MathF.Abs(Pitch(person, Humanoid.LeftUpperLeg) - Pitch(person, Humanoid.RightUpperLeg)));
        }
        return most;
    }

    [Fact]
    public void The_figure_has_its_parts_and_starts_idle_on_its_feet()
    {
        var (h, person) = Person();
        using var _h = h;
        foreach (var part in new[] { Humanoid.Head, Humanoid.Spine, Humanoid.Hips, Humanoid.LeftUpperArm, Humanoid.RightLowerArm, Humanoid.LeftUpperLeg, Humanoid.RightLowerLeg })
            Assert.NotNull(person.Transform.FindDeep(part));
        h.Frames(10);
        Assert.Equal(Humanoid.Idle, person.GetComponent<Animator>()!.CurrentState);
        // the lowest point of the figure (the soles) is at the root's feet, the head near its height
        var renderers = person.GetComponentsInChildren<MeshRenderer>();
        // Takes each mesh as one unit high and centred on its transform, and ignores rotation: a
        // part at Y 0.1 with a scale of 0.2 has its bottom at 0.
        float low = renderers.Min(r => r.Transform.Position.Y - r.Transform.LossyScale.Y / 2);
        Assert.InRange(low, -0.05f, 0.05f);
        Assert.InRange(person.Transform.FindDeep(Humanoid.Head)!.Position.Y, 1.3f, 1.75f);
        Assert.Empty(h.Warnings);
    }

    [Theory]
    [InlineData("trigger isWalking", "Walking")]
    [InlineData("trigger isRunning", "Running")]
    [InlineData("run on", "Running")]
    [InlineData("run on then off", "idle")]
    [InlineData("mesh Walking", "Walking")]
    [InlineData("mesh Running", "Running")]
    [InlineData("mesh idle", "idle")]
    [InlineData("play Crouch", "Crouch")]
    public void Each_way_of_asking_reaches_its_state_and_the_root_stays_put(string ask, string state)
    {
        var (h, person) = Person();
        using var _h = h;
        var anim = person.GetComponent<Animator>();
        var mesh = person.GetComponent<MeshAnimationPlayer>();
        Assert.NotNull(mesh);
        h.Frame();
        // The figure already starts in idle, so it is sent walking first; otherwise the request
        // for idle would pass without doing anything.
        if (ask == "mesh idle") mesh.Play("Walking");
        h.Frame();
        switch (ask)
        {
            case "trigger isWalking": anim!.SetTrigger("isWalking"); break;
            case "trigger isRunning": anim!.SetTrigger("isRunning"); break;
            case "run on": anim!.SetBool("run", true); break;
            // The frame in between lets the Animator see the value true. Set and cleared within
            // one frame, the switch would never have been on during an update.
            case "run on then off": anim!.SetBool("run", true); h.Frame(); anim.SetBool("run", false); break;
            case "play Crouch": anim!.Play("Crouch"); break;
            // Takes the mesh rows: the second word is what gets played, so "mesh Running" plays
            // "Running".
            default: mesh.Play(ask.Split(' ')[1], -1f); break;
        }
        h.Seconds(1.5f);
        Assert.Equal(state, anim!.CurrentState);
        // Compared exactly, so even a slight movement of the root by the animation fails.
        Assert.Equal(new Vector3(5, 0, 5), person.Transform.Position);
        Assert.Equal(Quaternion.Identity, person.Transform.Rotation);
    }

    [Fact]
    public void Walking_strides_running_strides_longer_and_a_crouch_lowers_the_hips()
    {
        var (h, person) = Person();
        using var _h = h;
        var anim = person.GetComponent<Animator>();
        // The same figure goes through all the gaits, so idle has to be measured before the first
        // trigger.
        float idle = Stride(h, person, 1f);
        anim!.SetTrigger("isWalking");
        float walk = Stride(h, person, 2f);
        anim.SetTrigger("isRunning");
        float run = Stride(h, person, 2f);
        Assert.True(idle < 10, $"idle legs apart by {idle}°");
        Assert.InRange(walk, 45, 70);
        // Relative to the measured walk: a walk of 50° needs a run of more than 70°.
        Assert.True(run > walk + 20, $"run {run}° against walk {walk}°");

        // Read before the crouch is asked for, while the figure is still in its running state; the
        // later height is compared with this one.
        float standing = person.Transform.FindDeep(Humanoid.Hips)!.Position.Y;
        anim.Play(Humanoid.Crouch);
        h.Seconds(1f);
        Assert.True(person.Transform.FindDeep(Humanoid.Hips)!.Position.Y < standing - 0.35f);
    }

    [Fact]
    public void The_walking_pace_follows_speedMukt()
    {
        var (h, person) = Person();
        using var _h = h;
        var slow = Humanoid.Build("Slow");
        var a = person.GetComponent<Animator>();
        var b = slow.GetComponent<Animator>();
        // Only the second figure is slowed. Both are triggered with no frame in between, so they
        // walk for the same length of time.
        b!.SetFloat("speedMukt", 0.5f);
        a!.SetTrigger("isWalking");
        b.SetTrigger("isWalking");
        h.Seconds(2f);
        Assert.Equal(Humanoid.Walking, b.CurrentState);
        // Half the pace gives half the state time: 1.8 for one figure means 0.9 for the other, to
        // three decimals.
        Assert.Equal(a.StateTime / 2, b.StateTime, 3);
    }

    [Fact]
    public void Copies_of_a_template_person_each_pose_their_own_figure()
    {
        using var h = new GameHarness();
        var (a, b) = h.Build("copies", s =>
        {
            var template = Humanoid.BuildTemplate("Civilian", HumanoidLook.Civilian(new Random(1)));
            SceneObject a = Component.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
            SceneObject b = Component.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
            return (a, b);
        });
        // The copies get opposite requests. If they shared an Animator or bones, they couldn't end
        // in different states with their hips at different heights.
        b.GetComponent<Animator>()!.Play(Humanoid.Crouch);
        a.GetComponent<Animator>()!.SetTrigger("isWalking");
        h.Seconds(1f);
        Assert.Equal(Humanoid.Walking, a.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(Humanoid.Crouch, b.GetComponent<Animator>()!.CurrentState);
        Assert.True(b.Transform.FindDeep(Humanoid.Hips)!.Position.Y < a.Transform.FindDeep(Humanoid.Hips)!.Position.Y - 0.3f);
        Assert.Equal(new Vector3(4, 0, 0), b.Transform.Position);
    }
}
