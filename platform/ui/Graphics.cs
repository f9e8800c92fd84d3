namespace Hoverhawk.Platform;

/// <summary>
/// Something a canvas draws: a text or an image. It needs a <see cref="UiRect"/> on its
/// object (one is added when missing) and a <see cref="Canvas"/> above it. The colour
/// drawn is <see cref="Color"/> tinted by a button, slider or scrollbar on the same object
/// and faded by the canvas groups above.
/// </summary>
public abstract class UiGraphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the pointer hits this element (it then counts as over the UI and blocks what lies below).</summary>
    public bool RaycastTarget = true;

    public UiRect Rect => GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The colour to draw this frame: tint of a selectable on the object, and group opacity.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var sel = GetComponent<Selectable>();
            if (sel != null && sel.Enabled && (sel.TargetGraphic == null || sel.TargetGraphic == this)) c *= sel.CurrentTint;
            return c.WithAlpha(c.A * CanvasGroup.AlphaOf(SceneObject));
        }
    }

    public override void Created() { if (GetComponent<UiRect>() == null) SceneObject.AddComponent<UiRect>(); }
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A line (or lines, split at '\n') of text inside its rectangle. A text rewritten every
/// frame (a clock in thousandths) is written with <see cref="SetCharacters"/> into a buffer
/// the text keeps, and drawn from <see cref="Characters"/>: no string is made for it until
/// code reads <see cref="Content"/>.
/// </summary>
public sealed class Text : UiGraphic
{
    string content = "";
    char[] written = Array.Empty<char>();
    // How many characters of the buffer are shown; -1 when the string holds them.
    int writtenLength = -1;

    /// <summary>What the text shows; after <see cref="SetCharacters"/> it is built on the first read.</summary>
    public string Content
    {
        get
        {
            if (writtenLength >= 0)
            {
                content = new string(written, 0, writtenLength);
                writtenLength = -1;
            }
            return content;
        }
        set
        {
            content = value;
            writtenLength = -1;
        }
    }

    /// <summary>What the text shows, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => writtenLength >= 0 ? written.AsSpan(0, writtenLength) : content.AsSpan();

    /// <summary>Whether the text shows exactly these characters.</summary>
    public bool Shows(ReadOnlySpan<char> chars) => Characters.SequenceEqual(chars);

    /// <summary>Shows these characters, copied into the text's own buffer (it grows only when they do not fit).</summary>
    public void SetCharacters(ReadOnlySpan<char> chars)
    {
        if (written.Length < chars.Length) written = new char[Math.Max(chars.Length, 16)];
        chars.CopyTo(written);
        writtenLength = chars.Length;
    }

    /// <summary>Letter height in canvas units.</summary>
    public float Size = 24;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;
    public Text() { RaycastTarget = false; }

    /// <summary>Horizontal (0 left, 0.5 centre, 1 right) and vertical (0 bottom, 1 top) placement.</summary>
    public (float x, float y) AlignmentFractions => Alignment switch
    {
        TextAlignment.UpperLeft => (0, 1),
        TextAlignment.UpperCenter => (0.5f, 1),
        TextAlignment.UpperRight => (1, 1),
        TextAlignment.MiddleLeft => (0, 0.5f),
        TextAlignment.MiddleCenter => (0.5f, 0.5f),
        TextAlignment.MiddleRight => (1, 0.5f),
        TextAlignment.LowerLeft => (0, 0),
        TextAlignment.LowerCenter => (0.5f, 0),
        _ => (1, 0),
    };
}

/// <summary>How an image is cut by its fill amount (bars).</summary>
public enum ImageFill { None, LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// How an <see cref="Image"/> fills its rectangle. <see cref="LineUp"/> and <see cref="LineDown"/>
/// draw one line of <see cref="Image.Outline"/> thickness across it, from the lower left to the
/// upper right corner or from the upper left to the lower right (cracks, strokes).
/// </summary>
public enum ImageShape { Rectangle, RoundedRectangle, Circle, Ring, LineUp, LineDown }

/// <summary>A coloured shape filling its rectangle; with a fill direction, <see cref="FillAmount"/> cuts it (health bars).</summary>
public sealed class Image : UiGraphic
{
    float fillAmount = 1f;
    public ImageFill Fill = ImageFill.None;
    public ImageShape Shape = ImageShape.Rectangle;
    /// <summary>Rounding of <see cref="ImageShape.RoundedRectangle"/>, 0..1 of the shorter side.</summary>
    public float Roundness = 0.25f;
    /// <summary>Thickness of a <see cref="ImageShape.Ring"/> or of an outline, in canvas units; 0 draws none.</summary>
    public float Outline;
    public Color OutlineColor = Color.Black;

    /// <summary>Part shown along <see cref="Fill"/>, 0..1 (clamped).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f); }

    /// <summary>The drawn part of a rectangle after the fill cut.</summary>
    public UiRectangle Filled(UiRectangle r)
    {
        float f = Fill == ImageFill.None ? 1f : FillAmount;
        return Fill switch
        {
            ImageFill.LeftToRight => r with { Width = r.Width * f },
            ImageFill.RightToLeft => new(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height),
            ImageFill.BottomToTop => r with { Height = r.Height * f },
            ImageFill.TopToBottom => new(r.X, r.YMax - r.Height * f, r.Width, r.Height * f),
            _ => r,
        };
    }
}
