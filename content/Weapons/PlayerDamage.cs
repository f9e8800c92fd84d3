using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;
using Murmur;

namespace Hoverhawk.Content;

/// <summary>
/// The player's drone can be shot down: <see cref="Arm"/> gives it its <see cref="OnPCol"/>
/// receiver, the cracked-glass overlay over the screen (shown more and more as enemy fire
/// takes its health down) and the drone's own explosion in the level's pools. That explosion
/// carries an <see cref="eventTime2"/>: a moment after the drone blows up, the mission's loss
/// counter brings up the game-over panel.
/// </summary>
public static class PlayerDamage
{
    public const string DroneExplosionName = "DroneExplosion";
    public const string GlassCanvasName = "Broken Glass";
    /// <summary>Seconds from the drone's explosion to the game-over panel.</summary>
    public const float GameOverDelay = 1.6f;
    /// <summary>Seconds the drone's explosion shows before it goes back to its pool.</summary>
    public const float ExplosionLife = 3.5f;
    /// <summary>A landing or bump slower than this (m/s) leaves the drone whole; a crash faster destroys it.</summary>
    public const float DefaultCrashSpeed = 7f;

    /// <summary>
    /// Arms <paramref name="drone"/> against enemy fire and crashes: <see cref="OnPCol"/> with
    /// <paramref name="crashSpeed"/> as its collision limit, the glass overlay and the drone's
    /// explosion pool on <paramref name="pools"/>. Call it while the level is built, after
    /// the mission flow (whose loss counter the explosion counts on).
    /// </summary>
    [return: NotNullIfNotNull(nameof(drone))]
    public static OnPCol? Arm(SceneObject? drone, ObjectPoolManager? pools, float crashSpeed = DefaultCrashSpeed)
    {
        if (drone == null) { Log.Error("PlayerDamage.Arm was given no drone"); return null; }
        var explosion = DroneExplosion();
        if (pools != null && pools.PoolLibrary.Find(DroneExplosionName) == null)
        {
            if (pools.PoolLibrary.Pool == null) pools.PoolLibrary.Nodes.Add(new PoolLibraryNode(1, DroneExplosionName, explosion));
            else pools.Add(explosion, DroneExplosionName, 1);
        }
        var receiver = drone.GetComponent<OnPCol>() ?? drone.AddComponent<OnPCol>();
        receiver.explosion = explosion;
        receiver.strength = crashSpeed;
        receiver.brokenGlass = Glass();
        // Rounds striking the drone are heard, at a pitch that changes from hit to hit.
        if (drone.GetComponent<playColosion>() == null)
        {
            var impact = drone.AddComponent<AudioSource>();
            impact.Clip = Sounds.Hit;
            impact.Volume = 0.9f;
            drone.AddComponent<playColosion>().impa = impact;
        }
        return receiver;
    }

    /// <summary>The drone's explosion: a big blast, and the loss counted a moment later.</summary>
    public static SceneObject DroneExplosion()
    {
        var t = Level1Targets.Explosion(DroneExplosionName, size: 1.8f, ExplosionLife);
        t.AddComponent<eventTime2>().lifeTime = GameOverDelay;
        return t;
    }

    /// <summary>
    /// The screen glass: a faint grey film with cracks running out from three impact points,
    /// on a canvas of its own over the HUD and under the mission panels, its group's alpha 0
    /// until the drone is hit.
    /// </summary>
    public static CanvasGroup Glass()
    {
        var canvas = UiKit.Canvas(GlassCanvasName, 15);
        var group = canvas.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var film = canvas.AddChild("Film");
        film.AddComponent<UiRect>().Stretch();
        var fi = film.AddComponent<Image>();
        fi.Color = new Color(0.75f, 0.8f, 0.85f, 0.1f);
        fi.RaycastTarget = false;

        var rnd = new Random(7);
        // Impact points away from the middle of the view, where the targets are.
        var centres = new[] { new Vector2(250, 520), new Vector2(1010, 470), new Vector2(700, 150) };
        foreach (var c in centres)
        {
            Ring(canvas, c, 22, 3);
            Ring(canvas, c, 48, 2);
            int rays = 7 + rnd.Next(3);
            for (int i = 0; i < rays; i++)
            {
                float a = (i + (float)rnd.NextDouble() * 0.6f) / rays * MathF.PI * 2;
                var p = c;
                float len = 90 + (float)rnd.NextDouble() * 170;
                // Each crack runs in three kinked pieces, thinning out, with a fork off its middle.
                for (int piece = 0; piece < 3; piece++)
                {
                    a += ((float)rnd.NextDouble() - 0.5f) * 0.7f;
                    var q = p + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (len / 3);
                    Crack(canvas, p, q, 3.2f - piece);
                    if (piece == 1)
                    {
                        float b = a + (rnd.NextDouble() < 0.5 ? -0.8f : 0.8f);
                        Crack(canvas, q, q + new Vector2(MathF.Cos(b), MathF.Sin(b)) * (len / 4), 1.5f);
                    }
                    p = q;
                }
            }
        }
        return group;
    }

    static void Ring(SceneObject canvas, Vector2 centre, float radius, float thickness)
    {
        var o = canvas.AddChild("Impact");
        o.AddComponent<UiRect>().Place(Vector2.Zero, centre, new Vector2(radius * 2), new Vector2(0.5f, 0.5f));
        var i = o.AddComponent<Image>();
        i.Shape = ImageShape.Ring;
        i.Outline = thickness;
        i.Color = new Color(0.95f, 0.97f, 1f, 0.8f);
        i.RaycastTarget = false;
    }

    /// <summary>One straight crack from <paramref name="a"/> to <paramref name="b"/> (canvas units, origin lower left), with a dark edge beside it.</summary>
    static void Crack(SceneObject canvas, Vector2 a, Vector2 b, float thickness)
    {
        Stroke(canvas, a + new Vector2(1.5f, -1.5f), b + new Vector2(1.5f, -1.5f), thickness + 1, new Color(0.05f, 0.06f, 0.08f, 0.55f));
        Stroke(canvas, a, b, thickness, new Color(0.95f, 0.97f, 1f, 0.9f));
    }

    static void Stroke(SceneObject canvas, Vector2 a, Vector2 b, float thickness, Color color)
    {
        var min = Vector2.Min(a, b);
        var size = Vector2.Max(Vector2.Abs(b - a), new Vector2(1));
        var o = canvas.AddChild("Crack");
        o.AddComponent<UiRect>().Place(Vector2.Zero, min, size, Vector2.Zero);
        var i = o.AddComponent<Image>();
        i.Shape = (b.X - a.X) * (b.Y - a.Y) >= 0 ? ImageShape.LineUp : ImageShape.LineDown;
        i.Outline = thickness;
        i.Color = color;
        i.RaycastTarget = false;
    }
}
