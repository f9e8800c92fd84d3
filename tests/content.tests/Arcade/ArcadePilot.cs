using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Arcade;

/// <summary>
/// Scripted players of the arcade, working the ship's keys frame by frame as a player does:
/// the good one keeps low, lines up under the next hazard coming down, fires all the time and
/// slips aside from whatever is about to hit it; the reckless one flies into the nearest rock.
/// </summary>
static class ArcadePilot
{
    static Vector3 Ship(out bool alive)
    {
        var ship = SceneObject.Find(ArcadeKit.PlayerName);
        alive = ship != null && ship.ActiveInHierarchy;
        return alive ? ship!.Transform.Position : Vector3.Zero;
    }

    public static void Good(GameHarness h)
    {
        var me = Ship(out bool alive);
        h.Input.SetKey(KeyCode.Space, alive);
        if (!alive) { h.Input.SetAxis("Horizontal", 0); h.Input.SetAxis("Vertical", 0); return; }
        var threats = SceneObject.FindAllWithTag("Enemy");
        float aim = me.X, bestZ = float.MaxValue, dodge = 0;
        foreach (var t in threats)
        {
            var p = t.Transform.Position;
            float dz = p.Z - me.Z, dx = p.X - me.X;
            bool bolt = t.Name == ArcadeKit.EnemyBoltName;
            // Anything about to strike: slip aside, away from it and from the nearer wall.
            if (dz > -1.2f && dz < (bolt ? 4.5f : 3.2f) && MathF.Abs(dx) < 2.1f)
                dodge += dx > 0 ? -1 : 1;
            if (!bolt && dz > 2.5f && p.Z < bestZ && MathF.Abs(p.X) < 11.5f) { bestZ = p.Z; aim = p.X; }
        }
        float steer = dodge != 0 ? Math.Sign(dodge) : Math.Clamp((aim - me.X) * 0.9f, -1f, 1f);
        if (dodge != 0 && MathF.Abs(me.X) > 9.5f && Math.Sign(dodge) == Math.Sign(me.X)) steer = -steer;
        h.Input.SetAxis("Horizontal", steer);
        h.Input.SetAxis("Vertical", Math.Clamp((-3.5f - me.Z) * 0.8f, -1f, 1f));
    }

    public static void Reckless(GameHarness h)
    {
        var me = Ship(out bool alive);
        h.Input.SetKey(KeyCode.Space, false);
        if (!alive) { h.Input.SetAxis("Horizontal", 0); h.Input.SetAxis("Vertical", 0); return; }
        SceneObject? nearest = null;
        foreach (var t in SceneObject.FindAllWithTag("Enemy"))
            if (nearest == null || Vector3.Distance(t.Transform.Position, me) < Vector3.Distance(nearest.Transform.Position, me)) nearest = t;
        var to = nearest != null ? nearest.Transform.Position - me : Vector3.Zero;
        h.Input.SetAxis("Horizontal", Math.Clamp(to.X, -1f, 1f));
        h.Input.SetAxis("Vertical", Math.Clamp(to.Z, -1f, 1f));
    }

    /// <summary>Clicks a button with the mouse inside the frames (pointer over it, left button down, up).</summary>
    public static void Click(GameHarness h, string panel, string button)
    {
        var p = h.FindAny(panel);
        Assert.NotNull(p);
        var b = p.Transform.FindDeep(button)?.SceneObject.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(b.IsInteractable, $"{panel}/{button} cannot be used");
        h.Input.SetPointer(b.GetComponent<UiRect>()!.ScreenRect.Center);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
    }

    /// <summary>Taps a key for one frame.</summary>
    public static void Tap(GameHarness h, KeyCode key)
    {
        h.Input.SetKey(key, true);
        h.Frame();
        h.Input.SetKey(key, false);
        h.Frame();
    }
}
