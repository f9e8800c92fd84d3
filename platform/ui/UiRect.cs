using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>A rectangle in screen pixels, origin at the bottom left of the window, y up.</summary>
public readonly record struct UiRectangle(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public static UiRectangle FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}

/// <summary>
/// The placement of a UI element inside its parent's rectangle (the nearest parent with a
/// <see cref="UiRect"/>, or the canvas). Values are in canvas units (reference pixels of
/// 1280×720, y up). The anchors mark fractions of the parent's rectangle; where they meet,
/// <see cref="Size"/> is the element's size; where they spread, <see cref="Size"/> is added
/// to the spread. <see cref="Position"/> moves the element's <see cref="Pivot"/> from the
/// anchors' reference point. The object's local scale (x, y) scales the element about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchors' reference point, in canvas units.</summary>
    public Vector2 Position;
    /// <summary>Size (anchors together) or growth beyond the anchors' spread, in canvas units.</summary>
    public Vector2 Size = new(100, 100);

    /// <summary>Places the element at one anchor point with a size (the usual case).</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public UiRect Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new(-2 * margin, -2 * margin);
        return this;
    }

    /// <summary>The rectangle in canvas units inside the canvas's own rectangle.</summary>
    public UiRectangle CanvasRect
    {
        get
        {
            var parent = ParentRect();
            return Compute(parent);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom left).</summary>
    public UiRectangle ScreenRect
    {
        get
        {
            var canvas = Canvas;
            float s = canvas != null ? canvas.ScaleFactor : 1f;
            var r = CanvasRect;
            return new(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The canvas this element belongs to (nearest in its parents), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    UiRectangle ParentRect()
    {
        var p = Transform.Parent;
        while (p != null)
        {
            var o = p.SceneObject;
            if (o.GetComponent<Canvas>() is { } c) return c.CanvasRect;
            if (o.GetComponent<UiRect>() is { } r) return r.CanvasRect;
            p = p.Parent;
        }
        var own = GetComponent<Canvas>();
        if (own != null) return own.CanvasRect;
        return new(0, 0, Screen.Width, Screen.Height);
    }

    internal UiRectangle Compute(UiRectangle parent)
    {
        var aMin = parent.Min + AnchorMin * parent.Size;
        var aMax = parent.Min + AnchorMax * parent.Size;
        var spread = aMax - aMin;
        var size = spread + Size;
        var pivotPos = aMin + spread * Pivot + Position;
        var scale = Transform.LocalScale;
        size = new(size.X * scale.X, size.Y * scale.Y);
        var min = pivotPos - size * Pivot;
        return new(min.X, min.Y, size.X, size.Y);
    }
}
