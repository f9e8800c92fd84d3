namespace Hoverhawk.Platform;

/// <summary>
/// A screen-space canvas: the root of a UI drawn over the 3D view. Its children are laid out
/// in canvas units of a 1280×720 reference screen; the canvas scales them to the window by
/// matching the window's height (scale = window height / 720), so a wider window shows more
/// canvas width and anchored elements keep to their edges. Canvases draw in
/// <see cref="SortOrder"/> (lower first, then in creation order); the pointer goes to the
/// topmost one.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280, ReferenceHeight = 720;
    public int SortOrder;
    [NotCopied] internal long order;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor => Screen.Height > 0 ? Screen.Height / ReferenceHeight : 1f;

    /// <summary>The canvas's whole rectangle in canvas units (the window's size over the scale).</summary>
    public UiRectangle CanvasRect => new(0, 0, Screen.Width / ScaleFactor, Screen.Height / ScaleFactor);

    /// <summary>Converts window pixels (origin bottom left) to canvas units.</summary>
    public System.Numerics.Vector2 ScreenToCanvas(System.Numerics.Vector2 p) => p / ScaleFactor;

    public override void WhenEnabled() => Engine.Current?.Service<UiSystem>().Add(this);
    public override void WhenDisabled() => Engine.Current?.FindService<UiSystem>()?.Remove(this);
}
