/*
 * Covers four kinds of movement: a civilian that halts near the player, two allies sent to the
 * centre of the screen, a balloon on a timed loop and a walker on waypoints. Each test builds a
 * small scene, steps the harness and reads agent destinations or positions. CommandRange serves
 * only the ally test, whose camera pitch decides whether there is ground to walk to. The others
 * place their objects so that distances and times can be worked out by hand.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.AgentScenes;

namespace Hoverhawk.Game.Tests.Agents;

public class CiviliansTests
{
    /// <summary>
    /// The limit itself counts as outside: at exactly 4 m the civilian keeps heading for the goal
    /// at Z = 30, at 3.99 its destination is its own position.
    /// </summary>
    [Theory]
    // player distance, stands still
    [InlineData(4f, false)]
    [InlineData(3.99f, true)]
    public void AIcontroler2StandsStillOnlyWhileThePlayerIsInside(float distance, bool stands)
    {
        using var h = new GameHarness();
        var (c, player) = h.Build("market", s =>
        {
            Floor(100);
            Marker("Goal", new Vector3(0, 0, 30), "goal");
            var o = Walker("Civilian", Vector3.Zero, null);
            o.GetComponent<NavigationAgent>()!.Speed = 2;
            AIcontroler2 c = o.AddComponent<AIcontroler2>();
            SceneObject player = Marker("Player", new Vector3(distance, 0, 0));
            c.player = player;
            return (c, player);
        });
        h.Frame();
        Assert.InRange(c.agent!.Speed, 0.2f, 3f); // 0.1 to 1.5 of the base speed 2
        Assert.True(c.anim!.IsTriggerSet("isWalking"));
        // The player is put back at the same offset each frame; otherwise the civilian's own
        // walking would change a distance that is tested to the centimetre.
        h.Frames(10, _ => player.Transform.Position = c.Transform.Position + new Vector3(distance, 0, 0));
        if (stands) Assert.Equal(c.Transform.Position.Z, c.agent.Destination.Z, 3);
        else Assert.Equal(30f, c.agent.Destination.Z, 3);
    }

    /// <summary>
    /// The camera stands 10 m up at Z = -10, so a pitch of 45 degrees down meets the ground at the
    /// origin. The caller disposes the returned harness.
    /// </summary>
    static (GameHarness h, NavController nav, NavController2 ally) CommandRange(float cameraPitch)
    {
        var h = new GameHarness();
        var (nav, ally) = h.Build("command", s =>
        {
            Floor(100);
            var cam = Marker("Camera", new Vector3(0, 10, -10));
            cam.Transform.EulerAngles = new Vector3(cameraPitch, 0, 0);
            cam.AddComponent<Camera>();
            var a = Walker("Ally", new Vector3(-5, 0, -5), null);
            NavController nav = a.AddComponent<NavController>();
            var b = Walker("Ally 2", new Vector3(5, 0, -5), null);
            NavController2 ally = b.AddComponent<NavController2>();
            ally.myan = b.GetComponent<Animator>();
            ally.attackRange = 3;
            ally.whatIsPlayer = 1 << Layers.Enemy;
            return (nav, ally);
        });
        return (h, nav, ally);
    }

    [Theory]
    // camera pitch: 45° down sees the ground 10 m ahead; 30° up sees only sky
    [InlineData(45f, true)]
    [InlineData(-30f, false)]
    public void AiMoveSendsTheAlliesToTheCentreOfTheScreen(float pitch, bool sent)
    {
        var (h, nav, ally) = CommandRange(pitch);
        using var _ = h;
        h.Frame();
        h.Touch.SetButton("AiMove", true);
        h.Frame();
        h.Touch.SetButton("AiMove", false);
        h.Frame();
        Assert.Equal(sent, nav.agent!.HasPath);
        Assert.Equal(sent, ally.agent!.HasPath);
        // Without ground in view there is no path, so the arrival checks below would have nothing
        // to measure.
        if (!sent) return;
        Assert.Equal(0f, nav.agent.Destination.X, 1);
        Assert.Equal(0f, nav.agent.Destination.Z, 1);
        Assert.True(ally.myan!.GetBool("run"));
        // The run flag must clear by itself on arrival; from X = 5, Z = -5 the way to the origin
        // is about 7.1 m.
        Assert.True(h.RunUntil(() => !ally.myan.GetBool("run"), 15));
        Assert.True(ally.agent.RemainingDistance <= ally.agent.StoppingDistance);
    }

    [Fact]
    public void MoveFromToPointTakesTwelveSecondsALegAndNeverOvershoots()
    {
        using var h = new GameHarness(frameTime: 0.05f);
        var m = h.Build("loop", s =>
        {
            var o = Marker("Balloon", Vector3.Zero);
            MoveFromToPoint m = o.AddComponent<MoveFromToPoint>();
            m.pointB = new Vector3(12, 0, 0);
            m.pointC = new Vector3(12, 0, 12);
            m.pointD = new Vector3(0, 0, 12);
            return m;
        });
        float maxX = 0;
        int framesToB = -1;
        // 400 frames are 20 s, which ends the loop if the balloon never arrives. framesToB then
        // stays -1 and the checks below fail.
        for (int i = 0; i < 400 && framesToB < 0; i++)
        {
            h.Frame();
            var p = m.Transform.Position;
            maxX = MathF.Max(maxX, p.X);
            if (p.X >= 12f) framesToB = i + 1;
        }
        Assert.Equal(12f, maxX);
        // Allows arrival one 0.05 s frame early plus a little rounding: 239 frames make 11.95 s,
        // just above the bound of 11.949.
        Assert.True(framesToB * 0.05f >= 12f - 0.051f, $"reached B after {framesToB} frames");
        // The next leg lands exactly on C.
        Assert.True(h.RunUntil(() => m.Transform.Position.Z >= 12f, 12.2f));
        Assert.Equal(new Vector3(12, 0, 12), m.Transform.Position);
    }

    [Fact]
    public void RouteWalkerFacesItsWaypointAndWrapsRound()
    {
        using var h = new GameHarness();
        var walker = h.Build("route", s =>
        {
            var a = Marker("A", new Vector3(0, 0, 5));
            var b = Marker("B", new Vector3(5, 0, 5));
            AI walker = Marker("Walker", Vector3.Zero).AddComponent<AI>();
            walker.waypoints = new[] { a, b };
            walker.minDist = 0.5f;
            walker.speed = 5;
            return walker;
        });
        h.Seconds(0.5f);
        // A lies straight ahead along Z, hence yaw 0. At 5 m/s the walker needs about 0.9 s to
        // come within 0.5 m of it, so at 0.5 s it is still facing A.
        Assert.Equal(0f, walker.Transform.EulerAngles.Y, 1);
        Assert.True(h.RunUntil(() => walker.num == 1, 3));
        // With two waypoints the index goes 0, 1 and back to 0; each leg of about 5 m takes
        // roughly a second, well inside the 3 s allowed.
        Assert.True(h.RunUntil(() => walker.num == 0, 3));
    }
}
