using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Sends walkers down a road: after <see cref="startWait"/> seconds, a group of
/// <see cref="groupSize"/> copies of <see cref="walker"/> (plain copies, which destroy
/// themselves when they die) every <see cref="groupWait"/> seconds at <see cref="spawnPoint"/>,
/// <see cref="spacing"/> units apart along the spawn point's back direction, facing along its
/// forward; each group comes <see cref="hurry"/> seconds sooner than the last, down to
/// <see cref="shortestWait"/>. At most <see cref="groups"/> groups (0: no end).
/// </summary>
public class WalkerMarch : Behaviour
{
    public SceneObject? walker;
    public Transform? spawnPoint;
    public float startWait = 3f;
    public float groupWait = 9f;
    public float shortestWait = 5f;
    public float hurry = 0.4f;
    public int groupSize = 3;
    public float spacing = 2.5f;
    public int groups;

    [NotCopied] float nextAt;
    [NotCopied] float wait;
    [NotCopied] int sent;

    public int GroupsSent => sent;

    public override void FirstFrame()
    {
        nextAt = Time.Now + startWait;
        wait = groupWait;
    }

    public override void Frame()
    {
        if (walker == null || spawnPoint == null) return;
        if (groups > 0 && sent >= groups) return;
        if (Time.Now + Time.Slack < nextAt) return;
        SendGroup();
        wait = MathF.Max(shortestWait, wait - hurry);
        nextAt += wait;
    }

    /// <summary>One group at the spawn point, in a file behind it.</summary>
    public void SendGroup()
    {
        if (spawnPoint == null || walker == null) return;
        sent++;
        var at = spawnPoint.Position;
        var back = -spawnPoint.Forward;
        for (int i = 0; i < groupSize; i++)
            Instantiate(walker, at + back * (spacing * i), spawnPoint.Rotation);
    }
}

/// <summary>
/// Walks an <see cref="Enemy"/> at its own speed: every frame the route follower on the same
/// object takes the enemy's <see cref="Enemy.speed"/>, so that a slowed enemy walks slower.
/// </summary>
public class WalkerPace : Behaviour
{
    [NotCopied] Enemy? enemy;
    [NotCopied] RouteFollower? follower;

    public override void FirstFrame()
    {
        enemy = GetComponent<Enemy>();
        follower = GetComponent<RouteFollower>();
    }

    public override void Frame()
    {
        if (enemy != null && follower != null) follower.speed = enemy.speed;
    }
}

/// <summary>
/// Shows an <see cref="Image"/>'s fill amount in the world: the bar's object is scaled along
/// its x to the fill and turned to face the main camera (a health bar over a walker).
/// </summary>
public class FillBar : Behaviour
{
    public Image? source;
    public Transform? bar;
    [NotCopied] float fullWidth = -1;

    public override void AfterFrame()
    {
        if (bar == null) return;
        if (fullWidth < 0) fullWidth = bar.LocalScale.X;
        float f = source != null ? source.FillAmount : 1f;
        var s = bar.LocalScale;
        bar.LocalScale = new Vector3(MathF.Max(0.001f, fullWidth * f), s.Y, s.Z);
        var cam = Camera.Main;
        if (cam != null)
        {
            var look = Transform.Position - cam.Transform.Position;
            look.Y = 0;
            if (look.LengthSquared() > 1e-6f) Transform.Rotation = GameMath.LookRotation(look);
        }
    }
}
