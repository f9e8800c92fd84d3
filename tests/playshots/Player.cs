using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Platform;
using Hoverhawk.Platform.Raylib;
using RL = Raylib_cs.Raylib;

namespace Hoverhawk.Playshots;

/// <summary>
/// What the scripted player holds on the touch-control layer this frame. It is chained into
/// the engine's input after the window's devices, so it wins over them.
/// </summary>
sealed class ScriptedInput : IInputSource
{
    public readonly HashSet<KeyCode> Keys = new();
    public readonly Dictionary<string, float> Axes = new();
    public readonly HashSet<string> Buttons = new();
    /// <summary>Axes of the engine's own input (the cars' "Vertical", "Horizontal", "Jump"), as held keys would give them.</summary>
    public readonly Dictionary<string, float> EngineAxes = new();
    /// <summary>Where the scripted pointer is (null: the window's own mouse), and whether its left button is down.</summary>
    public Vector2? Pointer;
    public bool PointerDown;
    static readonly KeyCode[] Driven = { KeyCode.I, KeyCode.J, KeyCode.K, KeyCode.L, KeyCode.Space, KeyCode.Z, KeyCode.Escape };

    public void Clear() { Keys.Clear(); Axes.Clear(); Buttons.Clear(); EngineAxes.Clear(); Pointer = null; PointerDown = false; }

    public void Sample(Engine engine)
    {
        var t = engine.Touch;
        foreach (var k in Driven) t.SetKey(k, Keys.Contains(k));
        foreach (var k in Keys) t.SetKey(k, true);
        foreach (var name in TouchLayerMapping.AxisNames) t.SetAxis(name, Axes.TryGetValue(name, out var v) ? v : 0);
        foreach (var name in TouchLayerMapping.ButtonNames) t.SetButton(name, Buttons.Contains(name));
        // A key pressed on the keyboard reaches the engine input as well (menus and the pause read it there).
        foreach (var k in Driven) engine.Input.SetKey(k, Keys.Contains(k));
        foreach (var k in Keys) engine.Input.SetKey(k, true);
        foreach (var (name, v) in EngineAxes) engine.Input.SetAxis(name, v, MathF.Sign(v));
        if (Pointer is Vector2 p)
        {
            engine.Input.SetPointer(p);
            engine.Input.SetKey(KeyCode.Mouse0, PointerDown);
        }
    }
}

/// <summary>
/// The real window with the app's layers, run one frame at a time with a fixed game step
/// (so a script sees the same flight on a slow display), and screenshots on request.
/// </summary>
sealed class Player : IDisposable
{
    public const float Step = 1f / 60f;
    public readonly Engine Engine;
    public readonly RaylibBackend Backend;
    public readonly ScriptedInput Script = new();
    public readonly string Folder;
    public readonly List<string> Written = new();
    public readonly List<string> Notes = new();

    public Player(string folder, int width = 1280, int height = 720)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Engine = new Engine(catalog: GameContent.Catalog);
        Backend = new RaylibBackend(Engine, new BackendOptions { Width = width, Height = height, Title = "Hoverhawk play-test" });
        Backend.Layers.Add(new UiLayer());
        Backend.Layers.Add(new AudioLayer());
        Backend.Open();
        Engine.Inputs.Add(Script);
    }

    public void Load(string scene)
    {
        Script.Clear();
        Engine.LoadNow(scene);
        Frame();
    }

    /// <summary>One turn of the window's loop with a fixed game step.</summary>
    public void Frame()
    {
        if (RL.WindowShouldClose()) throw new OperationCanceledException("the window was closed");
        Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Screen.Height = Math.Max(1, RL.GetScreenHeight());
        Engine.RunFrame(Step);
        Backend.Draw();
        foreach (var l in Backend.Layers) l.Update(Engine);
    }

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Step));

    /// <summary>Runs frames until <paramref name="done"/> holds (true) or the time runs out (false).</summary>
    public bool Until(Func<bool> done, float maxSeconds, Action? each = null)
    {
        int frames = (int)(maxSeconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            each?.Invoke();
            Frame();
        }
        return done();
    }

    /// <summary>Writes the next frame drawn to NAME.png.</summary>
    public void Shot(string name)
    {
        Request(name);
        Frame();
    }

    /// <summary>Asks for NAME.png from the next frame drawn (for scripts that run their own frames).</summary>
    public void Request(string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        ScreenCapture.Request(path, 1);
        Written.Add(path);
        Console.WriteLine($"shot {path}  (t={Time.Now:0.0}s)");
    }

    public void Note(string line) { Notes.Add(line); Console.WriteLine("note: " + line); }

    /// <summary>Finds an active object by name, or null when there is none (a drone shot down, say).</summary>
    public SceneObject? Find(string name) => SceneObject.Find(name);

    /// <summary>Finds an object by name, inactive ones included.</summary>
    public SceneObject? FindAny(string name) => Engine.Objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    /// <summary>Finds an object the tour cannot go on without (inactive ones included), or stops the tour saying which is missing.</summary>
    public SceneObject Need(string name) => FindAny(name) ?? throw new InvalidOperationException($"the scene has no object named \"{name}\"");

    /// <summary>The same for an active object: the one <see cref="Find"/> gives, or a stop saying which is missing.</summary>
    public SceneObject NeedActive(string name) => Find(name) ?? throw new InvalidOperationException($"the scene has no active object named \"{name}\"");

    /// <summary>
    /// Clicks the button named <paramref name="name"/> (under <paramref name="under"/> when given)
    /// as the player would: the pointer moves over its centre, presses and lets go, frame by frame.
    /// </summary>
    public bool Click(string name, string? under = null)
    {
        var root = under == null ? null : FindAny(under);
        foreach (var b in Engine.FindAll<Button>())
        {
            if (b.SceneObject.Name != name || !b.SceneObject.ActiveInHierarchy) continue;
            if (root != null && !b.Transform.IsChildOf(root.Transform)) continue;
            if (b.GetComponent<UiRect>() is not { } rect) continue;
            var r = rect.ScreenRect;
            Script.Pointer = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            Script.PointerDown = false;
            Frame();
            Script.PointerDown = true;
            Frame();
            Script.PointerDown = false;
            Frame();
            Script.Pointer = null;
            Frame();
            return true;
        }
        Note($"no button '{name}' to click");
        return false;
    }

    public void Dispose()
    {
        Engine.Shutdown();
        Backend.Dispose();
    }
}

/// <summary>
/// Flies the player's drone as a keyboard player would: J/L to turn, "Vertical" forward,
/// I/K to hold a height, Space to fire.
/// </summary>
sealed class Pilot
{
    readonly Player p;
    public float Height = 4f;
    public Pilot(Player p) { this.p = p; }

    public SceneObject? Drone => p.Find(PlayerRig.DroneName);
    Vector3 lastSeen;
    /// <summary>Where the drone is, or where it was last seen once it has been shot down.</summary>
    public Vector3 Position => Drone is { } d ? lastSeen = d.Transform.Position : lastSeen;
    public bool Down => Drone == null;

    static float Heading(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * 180 / MathF.PI;
    public float HeadingError(Vector3 to) => Drone is { } d ? GameMath.DeltaAngle(d.Transform.EulerAngles.Y, Heading(Position, to)) : 0;

    public void Keys(bool left, bool right, float forward, bool fire, bool boost = false)
    {
        var s = p.Script;
        s.Keys.Clear();
        if (left) s.Keys.Add(KeyCode.J);
        if (right) s.Keys.Add(KeyCode.L);
        if (fire) s.Keys.Add(KeyCode.Space);
        float y = Position.Y;
        if (y < Height - 0.15f) s.Keys.Add(KeyCode.I);
        if (y > Height + 0.2f) s.Keys.Add(KeyCode.K);
        s.Axes["Vertical"] = forward;
        s.Buttons.Clear();
        if (boost) s.Buttons.Add("Boost");
    }

    /// <summary>Turns toward a point and, once facing it, flies until within <paramref name="stopAt"/>.</summary>
    public bool FlyTo(Vector3 to, float stopAt = 1.5f, float maxSeconds = 30, bool boost = false, Action? each = null)
    {
        bool ok = p.Until(() =>
        {
            var flat = new Vector3(to.X, Position.Y, to.Z);
            return Vector3.Distance(Position, flat) <= stopAt;
        }, maxSeconds, () =>
        {
            var flat = new Vector3(to.X, Position.Y, to.Z);
            float err = HeadingError(flat);
            Keys(err < -2f, err > 2f, MathF.Abs(err) < 15f ? 1f : 0f, false, boost);
            each?.Invoke();
        });
        if (!ok) p.Note($"the drone did not reach {to} (it is at {Position})");
        return ok;
    }

    /// <summary>Flies to a point in 3D (height taken from the point).</summary>
    public bool FlyThrough(Vector3 to, float stopAt, float maxSeconds = 30, bool boost = false, Action? each = null)
    {
        Height = to.Y;
        return FlyTo(to, stopAt, maxSeconds, boost, each);
    }

    public void Hover(float seconds)
    {
        p.Until(() => false, seconds, () => Keys(false, false, 0, false));
    }

    /// <summary>Turns to face a point, then holds Space until <paramref name="done"/> or the time runs out.</summary>
    public bool FireAt(Vector3 at, Func<bool> done, float maxSeconds, Action? each = null)
    {
        return p.Until(done, maxSeconds, () =>
        {
            float err = HeadingError(at);
            Keys(err < -1.25f, err > 1.25f, 0, MathF.Abs(err) < 2f);
            each?.Invoke();
        });
    }

    /// <summary>Turns to face a point without firing.</summary>
    public void Face(Vector3 at, float maxSeconds = 5)
    {
        p.Until(() => MathF.Abs(HeadingError(at)) < 1.5f, maxSeconds, () =>
        {
            float err = HeadingError(at);
            Keys(err < -1.25f, err > 1.25f, 0, false);
        });
    }
}
