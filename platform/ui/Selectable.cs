using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>
/// A UI element the player can use with the pointer or the keyboard: buttons, sliders and
/// scrollbars. It tints its <see cref="TargetGraphic"/> (by default a graphic on the same
/// object) for the normal, hovered, pressed, focused and disabled looks. It can be used only
/// while <see cref="Interactable"/>, live, and not under a non-interactable canvas group.
/// </summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.9f, 0.95f, 1f);
    public Color PressedColor = new(0.7f, 0.72f, 0.78f);
    public Color FocusedColor = new(0.85f, 0.92f, 1f);
    public Color DisabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>The graphic tinted by the looks; null tints a graphic on the same object.</summary>
    public UiGraphic? TargetGraphic;

    [field: NotCopied] public bool IsHovered { get; internal set; }
    [field: NotCopied] public bool IsPressed { get; internal set; }
    [field: NotCopied] public bool HasFocus { get; internal set; }

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Whether the element takes the pointer and the keyboard now.</summary>
    public bool IsInteractable => Interactable && IsLive && CanvasGroup.InteractableOf(SceneObject);

    /// <summary>The tint of the current look.</summary>
    public Color CurrentTint =>
        !IsInteractable ? DisabledColor :
        IsPressed ? PressedColor :
        IsHovered ? HighlightedColor :
        HasFocus ? FocusedColor : NormalColor;

    public override void Created() { if (GetComponent<UiRect>() == null) SceneObject.AddComponent<UiRect>(); }
    public override void WhenDisabled() { IsHovered = IsPressed = false; Engine.Current?.FindService<UiSystem>()?.Forget(this); }

    /// <summary>The pointer went down on the element (screen pixels).</summary>
    protected internal virtual void PointerDown(Vector2 screen) { }
    /// <summary>The pointer moved while held after going down on the element.</summary>
    protected internal virtual void PointerDrag(Vector2 screen) { }
    /// <summary>The pointer was released over the element it went down on.</summary>
    protected internal virtual void PointerClick() { }
    /// <summary>Enter pressed while focused.</summary>
    protected internal virtual void Submit() { }
    /// <summary>Left (-1) or right (+1) arrow pressed while focused.</summary>
    protected internal virtual void Step(int direction) { }
}

/// <summary>A button: a click (pointer released over it, or Enter while focused) invokes <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable
{
    /// <summary>Calls made on a click: scene data (target, operation, argument) and code listeners.</summary>
    public SceneEvent OnClick = new();

    /// <summary>Clicks the button as the player would: nothing happens unless it is interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    protected internal override void PointerClick() => Click();
    protected internal override void Submit() => Click();
}

/// <summary>
/// A slider over <see cref="Min"/>..<see cref="Max"/> drawn as a track, a fill and a handle;
/// dragging on it or the arrows while focused change the value. <see cref="OnValueChanged"/>
/// is invoked whenever the value changes (also when code sets it).
/// </summary>
public sealed class Slider : Selectable
{
    public float Min = 0f, Max = 1f;
    public bool WholeNumbers;
    /// <summary>Bottom to top instead of left to right.</summary>
    public bool Vertical;
    public Color BackgroundColor = new(0.15f, 0.17f, 0.2f, 0.85f);
    public Color FillColor = new(0.3f, 0.75f, 1f);
    public Color HandleColor = Color.White;
    /// <summary>Whether a handle is drawn (progress bars have none).</summary>
    public bool ShowHandle = true;
    public SceneEvent OnValueChanged = new();
    float value;

    public float Value
    {
        get => value;
        set
        {
            float v = Constrain(value);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke();
        }
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => Max > Min ? (value - Min) / (Max - Min) : 0f;
        set => Value = Min + Math.Clamp(value, 0f, 1f) * (Max - Min);
    }

    public void SetValueWithoutNotify(float v) => value = Constrain(v);

    float Constrain(float v)
    {
        if (float.IsNaN(v)) v = Min;
        float lo = MathF.Min(Min, Max), hi = MathF.Max(Min, Max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        return v;
    }

    protected internal override void PointerDown(Vector2 screen) => PointerDrag(screen);
    protected internal override void PointerDrag(Vector2 screen)
    {
        var r = Rect.ScreenRect;
        NormalizedValue = Vertical ? (r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0) : (r.Width > 0 ? (screen.X - r.X) / r.Width : 0);
    }
    protected internal override void Step(int direction)
        => Value = value + direction * (WholeNumbers ? 1f : (Max - Min) * 0.1f);
}

/// <summary>
/// A scrollbar: a handle of <see cref="HandleSize"/> sliding along its track, with
/// <see cref="Value"/> 0..1 and <see cref="OnValueChanged"/> invoked on every change.
/// </summary>
public sealed class Scrollbar : Selectable
{
    /// <summary>Bottom to top instead of left to right.</summary>
    public bool Vertical;
    /// <summary>Length of the handle as a fraction of the track, 0..1.</summary>
    public float HandleSize = 0.2f;
    public Color BackgroundColor = new(0.15f, 0.17f, 0.2f, 0.85f);
    public Color HandleColor = new(0.85f, 0.88f, 0.92f);
    public SceneEvent OnValueChanged = new();
    float value;

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
            if (v == this.value) return;
            this.value = v;
            OnValueChanged.Invoke();
        }
    }

    public void SetValueWithoutNotify(float v) => value = float.IsNaN(v) ? 0 : Math.Clamp(v, 0f, 1f);

    /// <summary>The handle's rectangle in screen pixels.</summary>
    public UiRectangle HandleRect
    {
        get
        {
            var r = Rect.ScreenRect;
            float h = Math.Clamp(HandleSize, 0.05f, 1f);
            return Vertical
                ? new(r.X, r.Y + (r.Height - r.Height * h) * value, r.Width, r.Height * h)
                : new(r.X + (r.Width - r.Width * h) * value, r.Y, r.Width * h, r.Height);
        }
    }

    protected internal override void PointerDown(Vector2 screen) => PointerDrag(screen);
    protected internal override void PointerDrag(Vector2 screen)
    {
        var r = Rect.ScreenRect;
        float h = Math.Clamp(HandleSize, 0.05f, 1f);
        float free = (Vertical ? r.Height : r.Width) * (1 - h);
        float half = (Vertical ? r.Height : r.Width) * h * 0.5f;
        float along = Vertical ? screen.Y - r.Y : screen.X - r.X;
        Value = free > 0 ? (along - half) / free : 0;
    }
    protected internal override void Step(int direction) => Value = value + direction * 0.1f;
}
