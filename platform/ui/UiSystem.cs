using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// The UI service: keeps the live canvases in drawing order, tells what lies under a point,
/// and turns the pointer, touches and keyboard into clicks, drags and focus. Each frame,
/// after the behaviours' frame work, it reads the engine input: the mouse (left button) and
/// every touch that is not the mouse's own (<see cref="Touch.MouseId"/>). A press goes to the
/// topmost element under it (canvases with a higher sort order are on top; inside a canvas,
/// children above parents and later siblings above earlier ones); the release over the same
/// element clicks it. Pointers held by the on-screen controls are left alone. Tab moves the
/// keyboard focus, Enter uses the focused element, Left/Right step a focused slider.
/// </summary>
public sealed class UiSystem : EngineService
{
    readonly List<Canvas> canvases = new();
    long nextOrder;
    bool sorted = true;
    readonly Dictionary<int, Selectable> pressedBy = new();
    Selectable? hovered;
    // the hit test's list of a canvas's elements, kept between calls so that it allocates nothing
    readonly List<Component> hitItems = new();

    /// <summary>The element with the keyboard focus, or null.</summary>
    public Selectable? Focused { get; private set; }

    internal void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.order = nextOrder++;
        canvases.Add(c);
        sorted = false;
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void Forget(Selectable s)
    {
        foreach (var k in pressedBy.Where(p => p.Value == s).Select(p => p.Key).ToList()) pressedBy.Remove(k);
        if (hovered == s) hovered = null;
        if (Focused == s) { s.HasFocus = false; Focused = null; }
    }

    /// <summary>The live canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            canvases.RemoveAll(c => !c.IsLive);
            if (!sorted)
            {
                canvases.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.order.CompareTo(b.order));
                sorted = true;
            }
            return canvases;
        }
    }

    /// <summary>Marks the order stale (a canvas's sort order changed).</summary>
    public void SortAgain() => sorted = false;

    /// <summary>
    /// The elements of a canvas in drawing order (first drawn first): enabled graphics,
    /// sliders and scrollbars of active objects, each object before its children.
    /// Canvases inside canvases are left to their own turn.
    /// </summary>
    public static List<Component> DrawOrder(Canvas canvas)
    {
        var list = new List<Component>();
        DrawOrder(canvas, list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the elements of a canvas in drawing order, as <see cref="DrawOrder(Canvas)"/> lists them.</summary>
    public static void DrawOrder(Canvas canvas, List<Component> into)
    {
        into.Clear();
        if (canvas != null && canvas.IsLive) Walk(canvas.SceneObject, canvas, into);
    }

    static void Walk(SceneObject o, Canvas root, List<Component> list)
    {
        if (!o.ActiveSelf) return;
        if (o != root.SceneObject && o.GetComponent<Canvas>() is { Enabled: true }) return;
        var components = o.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is Slider or Scrollbar or UiGraphic) list.Add(c);
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, root, list);
    }

    /// <summary>The topmost element that takes the pointer at a screen point (pixels, origin bottom left), or null.</summary>
    public Component? Raycast(Vector2 screen)
    {
        var cs = Canvases;
        var items = hitItems;
        for (int i = cs.Count - 1; i >= 0; i--)
        {
            DrawOrder(cs[i], items);
            for (int j = items.Count - 1; j >= 0; j--)
            {
                var c = items[j];
                bool target = c is Selectable || (c is UiGraphic g && g.RaycastTarget);
                if (!target || !CanvasGroup.BlocksRaycastsOf(c.SceneObject)) continue;
                var rect = c.GetComponent<UiRect>();
                if (rect != null && rect.ScreenRect.Contains(screen)) { items.Clear(); return c; }
            }
        }
        items.Clear();
        return null;
    }

    /// <summary>The selectable that a press at a point would use (the hit element or the nearest above it).</summary>
    public Selectable? SelectableAt(Vector2 screen)
    {
        var hit = Raycast(screen);
        if (hit == null) return null;
        return hit as Selectable ?? hit.SceneObject.GetComponentInParent<Selectable>();
    }

    /// <summary>Whether a screen point lies over an element that takes the pointer.</summary>
    public bool IsOver(Vector2 screen) => Raycast(screen) != null;

    /// <summary>Whether the pointer is over the UI now.</summary>
    public static bool IsPointerOverUi() => IsPointerOverUi(Engine.Running.Input.PointerPosition);

    /// <summary>Whether a screen point (pixels, origin bottom left) is over the UI.</summary>
    public static bool IsPointerOverUi(Vector2 screen) => Engine.Current?.FindService<UiSystem>()?.IsOver(screen) ?? false;

    /// <summary>Whether a touch (by id) is over the UI now.</summary>
    public static bool IsPointerOverUi(int touchId)
    {
        var e = Engine.Current;
        if (e == null) return false;
        if (touchId == Touch.MouseId) return IsPointerOverUi(e.Input.PointerPosition);
        foreach (var t in e.Input.Touches) if (t.Id == touchId) return IsPointerOverUi(t.Position);
        return false;
    }

    // ---- pointer events ----

    /// <summary>A pointer went down at a screen point.</summary>
    public void Press(int pointer, Vector2 screen)
    {
        var s = SelectableAt(screen);
        pressedBy.Remove(pointer);
        if (s == null || !s.IsInteractable) return;
        pressedBy[pointer] = s;
        s.IsPressed = true;
        SetFocus(s);
        s.PointerDown(screen);
    }

    /// <summary>A held pointer is at a screen point.</summary>
    public void Drag(int pointer, Vector2 screen)
    {
        if (pressedBy.TryGetValue(pointer, out var s) && s.IsInteractable) s.PointerDrag(screen);
    }

    /// <summary>A pointer was lifted at a screen point: a click if over the element it went down on.</summary>
    public void Release(int pointer, Vector2 screen)
    {
        if (!pressedBy.Remove(pointer, out var s)) return;
        if (!pressedBy.ContainsValue(s)) s.IsPressed = false;
        if (s.IsInteractable && SelectableAt(screen) == s) s.PointerClick();
    }

    /// <summary>A pointer was lost (a cancelled touch): no click.</summary>
    public void Cancel(int pointer)
    {
        if (pressedBy.Remove(pointer, out var s) && !pressedBy.ContainsValue(s)) s.IsPressed = false;
    }

    /// <summary>Gives the keyboard focus to an element (null clears it).</summary>
    public void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        if (Focused != null) Focused.HasFocus = false;
        Focused = s;
        if (s != null) s.HasFocus = true;
    }

    protected internal override void Frame(float dt)
    {
        var input = Engine.Input;
        var controls = Engine.FindService<OnScreenControls>();
        bool Free(int id) => controls == null || !controls.Owns(id);

        // the mouse
        var mouse = input.PointerPosition;
        var over = Free(Touch.MouseId) ? SelectableAt(mouse) : null;
        if (over != hovered)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = over;
            if (over != null) over.IsHovered = true;
        }
        if (Free(Touch.MouseId))
        {
            if (input.KeyPressed(KeyCode.Mouse0)) Press(Touch.MouseId, mouse);
            else if (input.Key(KeyCode.Mouse0)) Drag(Touch.MouseId, mouse);
        }
        if (input.KeyReleased(KeyCode.Mouse0)) Release(Touch.MouseId, mouse);

        // touches of a touch screen
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Id == Touch.MouseId) continue;
            switch (t.Phase)
            {
                case TouchPhase.Began: if (Free(t.Id)) Press(t.Id, t.Position); break;
                case TouchPhase.Moved: case TouchPhase.Stationary: Drag(t.Id, t.Position); break;
                case TouchPhase.Ended: Release(t.Id, t.Position); break;
                case TouchPhase.Canceled: Cancel(t.Id); break;
            }
        }

        // keyboard focus
        if (Focused != null && !Focused.IsInteractable) SetFocus(null);
        if (input.KeyPressed(KeyCode.Tab)) MoveFocus(input.Key(KeyCode.LeftShift) || input.Key(KeyCode.RightShift) ? -1 : 1);
        if (Focused != null)
        {
            if (input.KeyPressed(KeyCode.Enter)) Focused.Submit();
            else if (input.KeyPressed(KeyCode.LeftArrow)) Focused.Step(-1);
            else if (input.KeyPressed(KeyCode.RightArrow)) Focused.Step(1);
        }
    }

    /// <summary>Moves the focus to the next (or previous) interactable element in drawing order.</summary>
    public void MoveFocus(int direction)
    {
        var all = new List<Selectable>();
        foreach (var c in Canvases)
            foreach (var item in DrawOrder(c))
                if (item is Selectable s && s.IsInteractable && !all.Contains(s)) all.Add(s);
        foreach (var c in Canvases)
            foreach (var s in c.SceneObject.GetComponentsInChildren<Selectable>())
                if (s.IsInteractable && !all.Contains(s)) all.Add(s);
        if (all.Count == 0) { SetFocus(null); return; }
        int i = Focused != null ? all.IndexOf(Focused) : -1;
        i = i < 0 ? (direction > 0 ? 0 : all.Count - 1) : ((i + direction) % all.Count + all.Count) % all.Count;
        SetFocus(all[i]);
    }

    protected internal override void SceneLoaded(Scene scene)
    {
        pressedBy.Clear();
        hovered = null;
        Focused = null;
        sorted = false;
    }
}
