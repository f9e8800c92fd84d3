using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// A virtual stick drawn on the screen: a pointer or touch that goes down inside its circle
/// holds it until released, and its offset from the centre, over <see cref="Radius"/> and
/// clamped to the unit circle, is the stick's value (y up).
/// </summary>
public sealed class VirtualStick
{
    public string Name = "Stick";
    /// <summary>Point of the screen the stick keeps to (0..1 of width and height).</summary>
    public Vector2 Anchor = new(0, 0);
    /// <summary>Centre from the anchor, in canvas units (1280×720 reference, scaled by the window height).</summary>
    public Vector2 Offset = new(170, 170);
    public float Radius = 95;
    /// <summary>The touch-control axes the stick feeds; null feeds none (the key stick works keys instead).</summary>
    public string? HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

    [field: NotCopied] public int? Pointer { get; internal set; }
    [field: NotCopied] public Vector2 Value { get; internal set; }
}

/// <summary>A round button drawn on the screen; held while a pointer that went down on it is held.
/// It feeds a key of the touch-control layer, a named button, or both.</summary>
public sealed class VirtualButton
{
    public string Label = "";
    public Vector2 Anchor = new(1, 0);
    public Vector2 Offset;
    public float Radius = 46;
    public KeyCode Key = KeyCode.None;
    /// <summary>The named button it holds (null or empty: none).</summary>
    public string? Button;
    /// <summary>Drawn and usable; a scene hides the buttons it has no use for.</summary>
    public bool Shown = true;

    [field: NotCopied] public int? Pointer { get; internal set; }
    public bool Held => Pointer.HasValue;
}

/// <summary>
/// The on-screen controls of the touch-control layer: a stick for "Vertical"/"Horizontal",
/// a second stick that works the I/J/K/L keys (climb, turn left, sink, turn right), and buttons
/// for Space (fire), Z (zoom), X, "Boost", "AiMove" and G (rockets). The backend draws them over the UI
/// and hands them the pointer and touches at the start of each frame; while <see cref="Visible"/> is
/// false (the setting that hides them) they are neither drawn nor used.
/// </summary>
public sealed class OnScreenControls : EngineService
{
    bool visible = true;
    public readonly List<VirtualStick> Sticks = new();
    public readonly List<VirtualButton> Buttons = new();
    // pointers held at the last update, and this update's (the two sets swap roles each time)
    HashSet<int> downBefore = new(), downNow = new();

    /// <summary>Deflection past which the key stick presses its keys.</summary>
    public float KeyStickThreshold = 0.5f;
    public const string KeyStickName = "Keys";

    public OnScreenControls()
    {
        Sticks.Add(new VirtualStick());
        Sticks.Add(new VirtualStick { Name = KeyStickName, Anchor = new(1, 0), Offset = new(-430, 150), Radius = 75, HorizontalAxis = null, VerticalAxis = null });
        Buttons.Add(new VirtualButton { Label = "FIRE", Key = KeyCode.Space, Offset = new(-130, 130), Radius = 62 });
        Buttons.Add(new VirtualButton { Label = "ZOOM", Key = KeyCode.Z, Offset = new(-250, 90) });
        Buttons.Add(new VirtualButton { Label = "BOOST", Button = "Boost", Offset = new(-110, 270) });
        Buttons.Add(new VirtualButton { Label = "X", Key = KeyCode.X, Offset = new(-230, 215), Radius = 38 });
        Buttons.Add(new VirtualButton { Label = "AI", Button = "AiMove", Offset = new(-350, 300), Radius = 34 });
        Buttons.Add(new VirtualButton { Label = "ROCKET", Key = KeyCode.G, Offset = new(-250, 305) });
    }

    /// <summary>Whether the controls are shown and used.</summary>
    public bool Visible
    {
        get => visible;
        set { visible = value; if (!value) ReleaseAll(); }
    }

    /// <summary>Set when the player has turned the on-screen controls off in the settings: then no scene shows them.</summary>
    public bool HiddenByPlayer
    {
        get => hiddenByPlayer;
        set { hiddenByPlayer = value; if (value) ReleaseAll(); }
    }
    bool hiddenByPlayer;

    /// <summary>Whether the controls are drawn and used now: the scene shows them and the player has not hidden them.</summary>
    public bool Showing => visible && !hiddenByPlayer;

    /// <summary>Window pixels per canvas unit (the same height match as the UI canvases).</summary>
    public static float Scale => Screen.Height > 0 ? Screen.Height / Canvas.ReferenceHeight : 1f;

    public static Vector2 ScreenCenter(Vector2 anchor, Vector2 offset)
        => new(anchor.X * Screen.Width + offset.X * Scale, anchor.Y * Screen.Height + offset.Y * Scale);

    public Vector2 ScreenCenter(VirtualStick s) => ScreenCenter(s.Anchor, s.Offset);
    public Vector2 ScreenCenter(VirtualButton b) => ScreenCenter(b.Anchor, b.Offset);

    /// <summary>Whether a pointer (by id) is held by one of the controls.</summary>
    public bool Owns(int pointer)
    {
        foreach (var s in Sticks) if (s.Pointer == pointer) return true;
        foreach (var b in Buttons) if (b.Pointer == pointer) return true;
        return false;
    }

    /// <summary>Whether a screen point lies on one of the controls.</summary>
    public bool IsOver(Vector2 screen)
    {
        if (!Showing) return false;
        foreach (var s in Sticks) if (Vector2.Distance(screen, ScreenCenter(s)) <= s.Radius * Scale * 1.25f) return true;
        foreach (var b in Buttons) if (b.Shown && Vector2.Distance(screen, ScreenCenter(b)) <= b.Radius * Scale) return true;
        return false;
    }

    /// <summary>
    /// Hands the controls the pointers held now (id and window position); a pointer newly held
    /// on a control takes it, a pointer no longer held lets go.
    /// </summary>
    public void Update(IReadOnlyList<(int Id, Vector2 Position)> held)
    {
        if (!Showing) { downBefore.Clear(); return; }
        var now = downNow;
        now.Clear();
        for (int i = 0; i < held.Count; i++)
        {
            var (id, pos) = held[i];
            now.Add(id);
            bool began = !downBefore.Contains(id);
            if (began && !Owns(id)) Capture(id, pos);
            foreach (var s in Sticks)
                if (s.Pointer == id)
                {
                    var d = (pos - ScreenCenter(s)) / (s.Radius * Scale);
                    if (d.Length() > 1) d = Vector2.Normalize(d);
                    s.Value = d;
                }
        }
        foreach (var s in Sticks) if (s.Pointer is int p && !now.Contains(p)) { s.Pointer = null; s.Value = Vector2.Zero; }
        foreach (var b in Buttons) if (b.Pointer is int p && (!now.Contains(p) || !b.Shown)) b.Pointer = null;
        (downBefore, downNow) = (now, downBefore);
    }

    void Capture(int id, Vector2 pos)
    {
        float scale = Scale;
        VirtualButton? bestB = null; float bestD = float.MaxValue;
        foreach (var b in Buttons)
        {
            float d = Vector2.Distance(pos, ScreenCenter(b));
            if (b.Shown && b.Pointer == null && d <= b.Radius * scale && d < bestD) { bestB = b; bestD = d; }
        }
        if (bestB != null) { bestB.Pointer = id; return; }
        foreach (var s in Sticks)
            if (s.Pointer == null && Vector2.Distance(pos, ScreenCenter(s)) <= s.Radius * scale * 1.25f) { s.Pointer = id; return; }
    }

    public void ReleaseAll()
    {
        foreach (var s in Sticks) { s.Pointer = null; s.Value = Vector2.Zero; }
        foreach (var b in Buttons) b.Pointer = null;
        downBefore.Clear();
    }

    protected internal override void SceneLoaded(Scene scene) => ReleaseAll();
}
