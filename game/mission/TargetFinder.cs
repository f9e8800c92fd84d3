using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>What a mark on the radar stands for.</summary>
public enum MarkKind { Target, Enemy, Objective }

/// <summary>
/// A level's own word on the radar: put on a scene object it adds that object as a mark of
/// <see cref="kind"/>, or, with <see cref="hidden"/>, keeps the object (and everything under
/// it) off the radar and the screen markers even when it would be found by itself.
/// </summary>
public class RadarMark : Behaviour
{
    public MarkKind kind = MarkKind.Target;
    public bool hidden;
    /// <summary>Height above the object's origin where its screen marker points.</summary>
    public float markerHeight = 2.6f;
}

/// <summary>One mark found: the object, what it is, and where its screen marker points.</summary>
public readonly record struct Mark(SceneObject target, MarkKind kind, float markerHeight)
{
    public Vector3 Position => target.Transform.Position + new Vector3(0, markerHeight, 0);
}

/// <summary>
/// Finds what the player is to shoot or reach, by what already marks it in a level: the
/// receivers whose score template counts on the target counter (targets), objects tagged
/// "Enemy", the score line's kills and the gun turrets (enemies), the target counter's home
/// base once it shows, the delivery zone, the sites not yet photographed and the defended
/// base (objectives),
/// and every <see cref="RadarMark"/>. Nothing of the player's drone is ever a mark.
/// </summary>
public static class MarkFinder
{
    static readonly ConcurrentDictionary<Type, FieldInfo?> scoreFields = new();

    // Each receiver type's public float "health", read through a compiled getter: reading it through
    // the field's reflection would box the value on every look-up.
    static readonly ConcurrentDictionary<Type, Func<Behaviour, float>?> healthFields = new();

    /// <summary>True when a receiver's health has fallen below zero (it has detonated), though its object may still stand.</summary>
    static bool Fallen(Behaviour b)
    {
        var health = healthFields.GetOrAdd(b.GetType(), static type =>
        {
            var h = type.GetField("health", BindingFlags.Instance | BindingFlags.Public);
            if (h == null || h.FieldType != typeof(float)) return null;
            var p = Expression.Parameter(typeof(Behaviour), "b");
            return Expression.Lambda<Func<Behaviour, float>>(Expression.Field(Expression.Convert(p, type), h), p).Compile();
        });
        return health != null && health(b) < 0f;
    }

    static FieldInfo? ScoreField(Type t) => scoreFields.GetOrAdd(t, static type =>
    {
        var f = type.GetField("score", BindingFlags.Instance | BindingFlags.Public);
        return f != null && f.FieldType == typeof(SceneObject) ? f : null;
    });

    /// <summary>Fills <paramref name="into"/> (cleared first) with the marks of the loaded scene.</summary>
    public static void Collect(List<Mark> into)
    {
        into.Clear();
        var engine = Engine.Current;
        if (engine == null) return;
        var player = SceneObject.Find(DroneParts.PlayerDroneName);
        // Scratch sets and lists kept between look-ups, so that a look-up makes nothing.
        var hidden = hiddenScratch ??= new HashSet<SceneObject>();
        var seen = seenScratch ??= new HashSet<SceneObject>();
        hidden.Clear(); seen.Clear();
        var own = Found<RadarMark>(engine);
        foreach (var m in own) if (m.hidden) hidden.Add(m.SceneObject);

        bool Skip(SceneObject o)
        {
            if (o == null || !o.ActiveInHierarchy) return true;
            for (var t = o.Transform; t != null; t = t.Parent)
            {
                var so = t.SceneObject;
                if (hidden.Contains(so) || so == player || seen.Contains(so)) return true;
            }
            return false;
        }
        void Add(SceneObject o, MarkKind kind, float height = 2.6f)
        {
            if (Skip(o)) return;
            seen.Add(o);
            into.Add(new Mark(o, kind, height));
        }

        foreach (var m in own) if (!m.hidden && m.IsLive) Add(m.SceneObject, m.kind, m.markerHeight);

        // Objectives.
        var counter = Instance_UI_Canvas.instance;
        if (counter != null && counter.IsLive && counter.homeBase != null && counter.homeBase.ActiveInHierarchy)
            Add(counter.homeBase, MarkKind.Objective);
        foreach (var z in Found<DeliveryZone>(engine)) if (!z.delivered) Add(z.SceneObject, MarkKind.Objective, 3f);
        foreach (var s in Found<PhotoSite>(engine)) if (!s.photographed) Add(s.SceneObject, MarkKind.Objective, 3f);
        foreach (var d in Found<DefenceBase>(engine)) Add(d.SceneObject, MarkKind.Objective, 4f);

        // Counted targets and scored kills, by their score templates.
        foreach (var b in Found<Behaviour>(engine))
        {
            var f = ScoreField(b.GetType());
            if (f == null || !b.Enabled || Fallen(b)) continue;
            if (f.GetValue(b) is not SceneObject score) continue;
            if (Counts(score)) Add(b.SceneObject, MarkKind.Target);
            else if (score.GetComponent<Instance_UI_Score_Up1>() != null || score.GetComponent<Instance_UI_Score_Up>() != null)
                Add(b.SceneObject, MarkKind.Enemy);
        }
        foreach (var t in Found<TurretHealth>(engine)) if (!t.isDestroyed) Add(t.SceneObject, MarkKind.Enemy, 2.5f);
        var enemies = enemyScratch ??= new List<SceneObject>();
        engine.FindAllWithTag("Enemy", enemies);
        foreach (var e in enemies) Add(e, MarkKind.Enemy);
    }

    [ThreadStatic] static HashSet<SceneObject>? hiddenScratch, seenScratch;
    [ThreadStatic] static List<SceneObject>? enemyScratch;

    static class Scratch<T> where T : class { [ThreadStatic] internal static List<T>? list; }

    /// <summary>The live components of a type, in a list kept for the next look-up.</summary>
    static List<T> Found<T>(Engine engine) where T : class
    {
        var list = Scratch<T>.list ??= new List<T>();
        engine.FindAll(list);
        return list;
    }

    /// <summary>True when a score template counts on the target counter (or counts terrorists down).</summary>
    static bool Counts(SceneObject score)
        => score.GetComponent<Instance_UI_Score>() != null || score.GetComponent<Instance_UI_ScoreAudio>() != null
           || score.GetComponent<Instance_UI_Score_Down>() != null;
}

/// <summary>
/// The radar in a HUD corner: a disc with the player at its centre and the view's heading up;
/// every mark within <see cref="range"/> metres is a dot where it lies (targets amber, enemies
/// red, objectives green), and a mark beyond it a smaller dot on the rim in its direction.
/// The marks are looked up again every <see cref="refreshSeconds"/>; the dots follow every frame.
/// </summary>
public class Radar : Behaviour
{
    public Transform? drone;
    public float range = 140f;
    public float refreshSeconds = 0.25f;
    /// <summary>The dots' parent: a disc whose centre is the drone.</summary>
    public UiRect? disc;
    public float dotSize = 9f;
    public Color targetColor = new(1f, 0.75f, 0.2f, 1f);
    public Color enemyColor = new(1f, 0.3f, 0.25f, 1f);
    public Color objectiveColor = new(0.4f, 1f, 0.5f, 1f);
    /// <summary>Shown (scene-set) when there is nothing to find.</summary>
    public Text? status;

    [NotCopied] public readonly List<Mark> marks = new();
    [NotCopied] readonly List<Image> dots = new();
    [NotCopied] float nextRefresh;

    public Color ColorOf(MarkKind k) => k switch { MarkKind.Target => targetColor, MarkKind.Enemy => enemyColor, _ => objectiveColor };

    /// <summary>Shares the marks of this frame with the screen markers.</summary>
    public static Radar? instance { get => ClassInstances.Current<Radar>(); set => ClassInstances.SetCurrent(value); }

    public override void Created() => instance = this;

    /// <summary>The heading the radar turns with: the main camera's, or the drone's without one.</summary>
    public static Vector3 HeadingForward(Transform? drone)
    {
        var cam = Camera.Main;
        var f = cam != null ? cam.Transform.Forward : drone != null ? drone.Forward : Vector3.UnitZ;
        f.Y = 0;
        return f.LengthSquared() < 1e-6f ? Vector3.UnitZ : Vector3.Normalize(f);
    }

    /// <summary>
    /// Where a world point lies on the radar, in metres: x to the right of the heading, y ahead
    /// of it (left-handed: +X right of +Z seen from above).
    /// </summary>
    public static Vector2 Relative(Vector3 from, Vector3 forward, Vector3 point)
    {
        var right = new Vector3(forward.Z, 0, -forward.X);
        var d = point - from;
        return new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward));
    }

    public override void Frame()
    {
        if (!drone.Alive())
        {
            var d = SceneObject.Find(DroneParts.PlayerDroneName);
            drone = d?.Transform;
        }
        if (Time.Real >= nextRefresh || Time.Now < 0.001f)
        {
            nextRefresh = Time.Real + refreshSeconds;
            MarkFinder.Collect(marks);
        }
        marks.RemoveAll(m => !m.target.Alive() || !m.target.ActiveInHierarchy);
        if (disc == null) return;
        float radius = MathF.Min(disc.Size.X, disc.Size.Y) * 0.5f - dotSize * 0.5f;
        var forward = HeadingForward(drone);
        var centre = drone != null ? drone.Position : Vector3.Zero;
        for (int i = 0; i < marks.Count; i++)
        {
            var dot = Dot(i);
            var rel = Relative(centre, forward, marks[i].target.Transform.Position);
            float dist = rel.Length();
            bool beyond = dist > range;
            var at = beyond ? rel / dist * radius : rel / range * radius;
            var r = dot.Rect;
            r.Position = at;
            float size = beyond ? dotSize * 0.65f : dotSize;
            r.Size = new Vector2(size, size);
            var c = ColorOf(marks[i].kind);
            dot.Color = beyond ? c.WithAlpha(0.6f) : c;
            dot.SceneObject.SetActive(true);
        }
        for (int i = marks.Count; i < dots.Count; i++) dots[i].SceneObject.SetActive(false);
        if (status.Alive()) status.Content = marks.Count == 0 ? "NO CONTACTS" : "";
    }

    Image Dot(int i)
    {
        while (dots.Count <= i)
        {
            // Frame asks for dots only once it has found the disc.
            var o = disc!.SceneObject.AddChild("Blip " + dots.Count);
            o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(dotSize, dotSize));
            var img = o.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            img.RaycastTarget = false;
            img.Outline = 1;
            img.OutlineColor = new Color(0, 0, 0, 0.6f);
            dots.Add(img);
        }
        return dots[i];
    }
}

/// <summary>
/// Screen markers over the marks the radar has found: a ring with the distance in metres over
/// every target and objective farther than <see cref="nearDistance"/>, and, for one off the
/// screen or behind the camera, the ring at the screen's edge in its direction. At most
/// <see cref="maxMarkers"/>, the nearest first. Enemies get markers when the level has no
/// counted targets, or with <see cref="showEnemies"/>; otherwise they show on the radar only.
/// </summary>
public class TargetMarkers : Behaviour
{
    /// <summary>The canvas area the markers are placed in (stretched over the screen).</summary>
    public UiRect? area;
    public float nearDistance = 30f;
    /// <summary>Within this the drone is at the mark (a base it guards, a pad it sits on): no marker, not even at the edge.</summary>
    public float atDistance = 8f;
    public int maxMarkers = 6;
    public bool showEnemies;
    public float edgeMargin = 40f;
    public float ringSize = 26f;

    [NotCopied] readonly List<(SceneObject ring, Image image, Text label)> pool = new();
    [NotCopied] readonly List<int> shownMetres = new();
    [NotCopied] readonly List<(Mark mark, float dist)> chosen = new();
    [NotCopied] readonly List<Vector2> labelled = new();

    /// <summary>How close two markers' distances may sit (canvas units) before the farther one drops its text, so a group of them stays readable.</summary>
    public Vector2 labelRoom = new(58f, 20f);

    public override void AfterFrame()
    {
        var radar = Radar.instance;
        var cam = Camera.Main;
        int used = 0;
        // Once the mission has ended the end panel has the screen.
        var results = MissionResults.instance;
        bool over = results != null && results.IsLive && results.ended;
        // A scope or gun camera over the chase camera: markers placed for the chase camera would lie.
        if (cam != null && cam.IsDrawnOver) over = true;
        if (!over && radar != null && radar.IsLive && cam != null && area != null)
        {
            var from = radar.drone != null ? radar.drone.Position : cam.Transform.Position;
            chosen.Clear();
            labelled.Clear();
            // Enemies get markers too where there is no counted target to find (a level of waves).
            bool enemies = showEnemies || !radar.marks.Exists(m => m.kind == MarkKind.Target);
            foreach (var m in radar.marks)
            {
                if (m.kind == MarkKind.Enemy && !enemies) continue;
                if (!m.target.Alive()) continue;
                float d = Vector3.Distance(from, m.target.Transform.Position);
                if (d <= atDistance) continue;
                chosen.Add((m, d));
            }
            chosen.Sort((a, b) => a.dist.CompareTo(b.dist));
            var canvas = area.Canvas;
            float scale = canvas != null ? canvas.ScaleFactor : 1f;
            float w = Screen.Width / scale, h = Screen.Height / scale;
            foreach (var (m, dist) in chosen)
            {
                if (used >= maxMarkers) break;
                var p = cam.WorldToScreenPoint(m.Position);
                var s = new Vector2(p.X / scale, p.Y / scale);
                bool onScreen = p.Z > 0 && s.X >= 0 && s.X <= w && s.Y >= 0 && s.Y <= h;
                if (onScreen && dist <= nearDistance) continue; // close and in sight: the player sees it
                if (!onScreen) s = ToEdge(s, p.Z, w, h);
                var (ring, image, label) = Marker(used++);
                if (ring.GetComponent<UiRect>() is { } ringRect) ringRect.Position = s; // Marker gives every ring one
                image.Color = radar.ColorOf(m.kind).WithAlpha(onScreen ? 0.9f : 0.75f);
                image.OutlineColor = image.Color;
                // The text changes only when the whole metres do.
                int metres = (int)MathF.Round(dist);
                if (shownMetres[used - 1] != metres) { shownMetres[used - 1] = metres; label.Content = metres + " m"; }
                label.Color = radar.ColorOf(m.kind);
                // Nearest first: one whose text would run into a nearer one's keeps its ring only.
                bool room = true;
                for (int k = 0; k < labelled.Count && room; k++)
                    room = !(MathF.Abs(labelled[k].X - s.X) < labelRoom.X && MathF.Abs(labelled[k].Y - s.Y) < labelRoom.Y);
                if (room) labelled.Add(s);
                if (label.SceneObject.ActiveSelf != room) label.SceneObject.SetActive(room);
                ring.SetActive(true);
            }
        }
        for (int i = used; i < pool.Count; i++) pool[i].ring.SetActive(false);
    }

    /// <summary>A point off the screen (or behind the camera) moved to the screen's edge in its direction.</summary>
    public Vector2 ToEdge(Vector2 s, float depth, float w, float h)
    {
        var c = new Vector2(w * 0.5f, h * 0.5f);
        var d = s - c;
        if (depth <= 0) d = -d; // behind the camera the projection is mirrored
        if (d.LengthSquared() < 1e-4f) d = new Vector2(0, -1);
        float hx = w * 0.5f - edgeMargin, hy = h * 0.5f - edgeMargin;
        float k = MathF.Min(MathF.Abs(d.X) > 1e-4f ? hx / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-4f ? hy / MathF.Abs(d.Y) : float.MaxValue);
        return c + d * k;
    }

    (SceneObject, Image, Text) Marker(int i)
    {
        while (pool.Count <= i)
        {
            // Frame asks for markers only once it has found the area.
            var o = area!.SceneObject.AddChild("Marker " + pool.Count);
            o.AddComponent<UiRect>().Place(Vector2.Zero, Vector2.Zero, new Vector2(ringSize, ringSize), new Vector2(0.5f, 0.5f));
            var img = o.AddComponent<Image>();
            img.Shape = ImageShape.Ring;
            img.RaycastTarget = false;
            var lo = o.AddChild("Distance");
            // The distance above the ring, clear of the man or vehicle under it.
            lo.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(90, 18), new Vector2(0.5f, 0));
            var t = lo.AddComponent<Text>();
            t.Size = 15;
            pool.Add((o, img, t));
            shownMetres.Add(-1);
        }
        return pool[i];
    }
}
