/*
 * Exercises the UI layer from hit tests to text storage. The pointer and keyboard tests set the
 * window size with Sized, build one button with BuildCorner, change the harness input and run
 * frames so that the UI can react before they assert. The button's click calls a Counter on the
 * canvas root, so its count shows whether a click got through. The layout and slider tests build
 * their own canvases and compare exact numbers, while the two text tests work on Text components
 * and run no frames.
 */
using System.Numerics;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests.Ui;

public class UiTests
{
    /// <summary>
    /// Receives the button's scene call. BuildCorner names Clicked in a string, so renaming the
    /// method here without changing that string breaks the click tests.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int clicks;
        public void Clicked() => clicks++;
    }

    /// <summary>A harness whose engine's window is <paramref name="w"/> × <paramref name="h"/> pixels.</summary>
    static GameHarness Sized(int w, int h)
    {
        // The size is set before any canvas is built, so layout starts from the requested window.
        // The caller owns the harness and disposes it.
        var harness = new GameHarness();
        harness.Engine.Screen.Width = w;
        harness.Engine.Screen.Height = h;
        return harness;
    }

    /// <summary>A canvas with a 200×80 button anchored to the bottom-right corner, 20 units in from both edges.</summary>
    static (Button button, Counter counter) BuildCorner(GameHarness h, bool interactable = true)
    {
        var (button, counter) = h.Build("ui", scene =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            var counter = root.AddComponent<Counter>();
            var b = new SceneObject("Fire", root);
            // The anchor also serves as the rectangle's pivot. On a 1280-unit-wide canvas the
            // anchor point is (1280, 0), the offset moves the bottom-right corner to (1260, 20),
            // and the size extends left and up to x 1060 and y 100.
            b.AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80));
            b.AddComponent<Image>();
            var button = b.AddComponent<Button>();
            button.Interactable = interactable;
            button.OnClick.Add(root, "Clicked");
            return (button, counter);
        });
        return (button, counter);
    }

    /// <summary>
    /// Press and release get a frame each, because a key set and cleared between two frames would
    /// never be seen as held. The pointer stays at the same point for both.
    /// </summary>
    static void Click(GameHarness h, Vector2 at)
    {
        h.Input.SetPointer(at);
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
    }

    /// <summary>
    /// In these rows the scale equals the window height divided by 720. At 2560×720 it is therefore
    /// 1 and the canvas becomes 2560 units wide, which puts the button at x 2340..2540 with 2440 in
    /// its middle.
    /// </summary>
    [Theory]
    // window, point in window pixels (origin bottom left), over the button?
    [InlineData(1280, 720, 1160, 60, true)]     // reference size: the button spans x 1060..1260, y 20..100
    [InlineData(1280, 720, 1000, 60, false)]
    [InlineData(1920, 1080, 1740, 90, true)]    // ×1.5: x 1590..1890, y 30..150
    [InlineData(1920, 1080, 1560, 90, false)]   // left of it
    [InlineData(1920, 1080, 1740, 160, false)]  // above it
    [InlineData(1920, 1080, 1160, 60, false)]   // where it would be unscaled
    [InlineData(2560, 720, 2440, 60, true)]     // wider window, same height: it keeps to the right edge
    [InlineData(640, 360, 580, 30, true)]       // ×0.5: x 530..630, y 10..50
    public void HitTestAndClickFollowTheCanvasScale(int w, int hgt, float x, float y, bool over)
    {
        using var h = Sized(w, hgt);
        var (_, counter) = BuildCorner(h);
        h.Input.SetPointer(new Vector2(x, y));
        h.Frame();
        // Both overloads must agree: one uses the pointer as set on the input, the other takes the
        // point as an argument.
        Assert.Equal(over, UiSystem.IsPointerOverUi());
        Assert.Equal(over, UiSystem.IsPointerOverUi(new Vector2(x, y)));
        Click(h, new Vector2(x, y));
        Assert.Equal(over ? 1 : 0, counter.clicks);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButton()
    {
        // The press alone must mark the button as pressed without counting a click, since the
        // click is decided on release.
        using var h = Sized(1280, 720);
        var (button, counter) = BuildCorner(h);
        h.Input.SetPointer(new Vector2(1160, 60));
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(0, counter.clicks);          // not on the press
        // The move and the release reach the UI in the same frame, so the button must judge the
        // release by the new position and still drop its pressed state.
        h.Input.SetPointer(new Vector2(300, 300)); // dragged off
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();
        Assert.Equal(0, counter.clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void NonInteractableButtonIgnoresClicksAndLooksGrey()
    {
        // The point (1740, 90) is the centre of the button at ×1.5, so a missing click can't be
        // blamed on a missed hit.
        using var h = Sized(1920, 1080);
        var (button, counter) = BuildCorner(h, interactable: false);
        var at = new Vector2(1740, 90);
        Click(h, at);
        Assert.Equal(0, counter.clicks);
        // nor does the keyboard reach it: Tab skips it and Enter submits nothing
        h.Input.SetKey(KeyCode.Tab, true); h.Frame();
        h.Input.SetKey(KeyCode.Tab, false); h.Frame();
        h.Input.SetKey(KeyCode.Enter, true); h.Frame();
        h.Input.SetKey(KeyCode.Enter, false); h.Frame();
        Assert.Equal(0, counter.clicks);
        Assert.Equal(button.DisabledColor, button.CurrentTint);
        Assert.True(UiSystem.IsPointerOverUi(at)); // still over the UI: it blocks the world below

        // Clicking the same point again with the flag on shows that the flag alone held the
        // earlier clicks back.
        button.Interactable = true;
        Click(h, at);
        Assert.Equal(1, counter.clicks);
    }

    [Fact]
    public void CanvasGroupsAndOverlapsDecideWhoGetsTheClick()
    {
        using var h = Sized(1280, 720);
        var (button, counter) = BuildCorner(h);
        var at = new Vector2(1160, 60);
        var root = h.Find("Canvas");

        // a code listener is called as well as the scene call
        int heard = 0;
        button.OnClick.AddListener(() => heard++);

        // The group sits on the button's own object, and the button's own Interactable stays true
        // throughout, so the refusal has to come from the group.
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(h, at);
        Assert.Equal(0, counter.clicks);

        group.Interactable = true;
        group.Alpha = 0.5f;
        // No frame runs between setting Alpha and this read, so the colour has to pick up the
        // group's alpha on demand.
        Assert.Equal(0.5f, button.GetComponent<Image>()!.DrawColor.A, 3);
        Click(h, at);
        Assert.Equal(1, counter.clicks);
        // Two clicks were made by now but one was heard, so a disabled group silences code
        // listeners as well as the scene call.
        Assert.Equal(1, heard);

        // a panel on a canvas drawn later covers the button
        var top = new SceneObject("Top");
        // The stretched panel fills its canvas and has no click handler. It takes the click by
        // lying on top, which the higher SortOrder ensures.
        top.AddComponent<Canvas>().SortOrder = 5;
        var panel = new SceneObject("Panel", top);
        panel.AddComponent<UiRect>().Stretch();
        panel.AddComponent<Image>();
        h.Frame();
        Click(h, at);
        Assert.Equal(1, counter.clicks);

        // ... unless it lets the pointer through
        top.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Click(h, at);
        Assert.Equal(2, counter.clicks);

        // a hidden canvas takes nothing
        top.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        // Blocking was switched back on just before, so the click that follows can get through
        // only because the canvas is inactive.
        top.SetActive(false);
        h.Frame();
        Click(h, at);
        // The three clicks are the one before the panel existed, the one let through by the group
        // and this one.
        Assert.Equal(3, counter.clicks);
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// No pointer is set here: focus has to come from Tab, and with a single button on the canvas
    /// it lands there. Each key is released for a frame before the next is pressed.
    /// </summary>
    [Fact]
    public void TabFocusesAndEnterClicks()
    {
        using var h = Sized(1280, 720);
        var (button, counter) = BuildCorner(h);
        h.Input.SetKey(KeyCode.Tab, true); h.Frame();
        h.Input.SetKey(KeyCode.Tab, false); h.Frame();
        Assert.True(button.HasFocus);
        h.Input.SetKey(KeyCode.Enter, true); h.Frame();
        h.Input.SetKey(KeyCode.Enter, false); h.Frame();
        Assert.Equal(1, counter.clicks);
    }

    [Fact]
    public void AnchoredRectsNestInsideTheirParents()
    {
        using var h = Sized(1920, 1080);
        var (panel, bar, stretched) = h.Build("rects", scene =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            var p = new SceneObject("Panel", root);
            // Placed from the top-left corner (0, 720) of the canvas, the panel's own top left is
            // (10, 710), and 200 units of height bring its bottom edge to y 510.
            UiRect panel = p.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(400, 200)); // top left
            UiRect bar = new SceneObject("Bar", p).AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
            UiRect stretched = new SceneObject("Fill", p).AddComponent<UiRect>().Stretch(10);
            return (panel, bar, stretched);
        });
        // canvas: 1280×720 units at ×1.5
        Assert.Equal(new UiRectangle(10, 510, 400, 200), panel.CanvasRect);
        // The panel's centre is (210, 610), and half the bar's size, (50, 10), is taken off to
        // give its lower left corner.
        Assert.Equal(new UiRectangle(160, 600, 100, 20), bar.CanvasRect);
        // Stretch(10) keeps a margin of 10 on all four sides, so the panel's 400×200 shrinks by 20
        // in both directions.
        Assert.Equal(new UiRectangle(20, 520, 380, 180), stretched.CanvasRect);
        // Screen rectangles are canvas rectangles times the scale: 10, 510, 400 and 200 at ×1.5.
        Assert.Equal(new UiRectangle(15, 765, 600, 300), panel.ScreenRect);
    }

    [Fact]
    public void SlidersScrollbarsAndImagesKeepTheirRanges()
    {
        using var h = Sized(1280, 720);
        var (slider, bar, image) = h.Build("values", scene =>
        {
            var root = new SceneObject("Canvas");
            root.AddComponent<Canvas>();
            var s = new SceneObject("Slider", root);
            s.AddComponent<UiRect>().Place(new Vector2(0, 0), Vector2.Zero, new Vector2(200, 20));
            var slider = s.AddComponent<Slider>();
            slider.Max = 100;
            var b = new SceneObject("Scroll", root);
            b.AddComponent<UiRect>().Place(new Vector2(0, 0), new Vector2(0, 100), new Vector2(200, 20));
            var bar = b.AddComponent<Scrollbar>();
            // A fifth of the 200-unit bar makes the handle 40 wide, so its centre stays 20 units
            // away from either end.
            bar.HandleSize = 0.2f;
            var image = new SceneObject("Health", root).AddComponent<Image>();
            return (slider, bar, image);
        });
        int changes = 0;
        slider.OnValueChanged.AddListener(() => changes++);
        // The value is clamped to Max before it is stored, and the clamp still counts as one
        // change. Setting 100 afterwards matches the stored value and raises nothing.
        slider.Value = 150;
        Assert.Equal(100, slider.Value);
        slider.Value = 100;   // unchanged: no event
        Assert.Equal(1, changes);
        slider.Value = -5;
        Assert.Equal(0, slider.Value);
        Assert.Equal(2, changes);

        // dragging on the slider sets the value from the pointer
        h.Input.SetPointer(new Vector2(150, 10));
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        // The pointer is 150 units along a slider 200 wide, and 150 / 200 of the 0..100 range is
        // 75.
        Assert.Equal(75, slider.Value, 3);
        // Released before the pointer moves on, so the slider's drag is over when the scrollbar is
        // pressed.
        h.Input.SetKey(KeyCode.Mouse0, false);
        h.Frame();

        int scrolled = 0;
        bar.OnValueChanged.AddListener(() => scrolled++);
        h.Input.SetPointer(new Vector2(180, 110)); // handle centre can reach 20..180
        h.Input.SetKey(KeyCode.Mouse0, true);
        h.Frame();
        Assert.Equal(1f, bar.Value, 3);
        // The button is still held, so this is a drag. The centre travels 160 units, and (100 -
        // 20) / 160 gives 0.5, where 180 gave 1.
        h.Input.SetPointer(new Vector2(100, 110));
        h.Frame();
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(2, scrolled);

        image.Fill = ImageFill.LeftToRight;
        image.FillAmount = 1.7f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = 0.25f;
        // A quarter of the 200-wide rectangle is kept, measured from its left edge; height and
        // origin stay as they were.
        var cut = image.Filled(new UiRectangle(0, 0, 200, 10));
        Assert.Equal(new UiRectangle(0, 0, 50, 10), cut);
    }

    // Writes to a text, in order: "=x" sets Content to x, "#x" writes the characters of x.
    [Theory]
    [InlineData("#01:02:003", "01:02:003")]
    [InlineData("=first|#01:02:003", "01:02:003")]
    [InlineData("#01:02:003|=set after", "set after")]
    [InlineData("#short|#a good deal longer than the buffer it had", "a good deal longer than the buffer it had")]
    [InlineData("#long enough to grow it|#ab", "ab")]
    [InlineData("#two\nlines", "two\nlines")]
    [InlineData("#00:01:000|#", "")]
    public void ATextWrittenAsCharactersReadsBackWhatItShows(string writes, string shown)
    {
        var o = new SceneObject("clock");
        var text = o.AddComponent<Text>();
        foreach (var w in writes.Split('|'))
        {
            // The first character selects the kind of write and the rest is the value, so a lone
            // "#" writes an empty text and has to clear what was shown before.
            var value = w[1..].Replace("\\n", "\n", StringComparison.Ordinal);
            if (w[0] == '=') text.Content = value; else text.SetCharacters(value);
            // Read between writes too: a read builds the string and must not lose what follows it.
            Assert.Equal(value, text.Characters.ToString());
        }
        shown = shown.Replace("\\n", "\n", StringComparison.Ordinal);
        Assert.Equal(shown, text.Characters.ToString());
        Assert.True(text.Shows(shown));
        // Content is read between two reads of Characters, so building the string must leave the
        // characters intact.
        Assert.Equal(shown, text.Content);
        Assert.Equal(shown, text.Characters.ToString());
    }

    [Fact]
    public void ACopiedTextKeepsItsOwnCharacters()
    {
        using var h = new GameHarness();
        var tpl = SceneObject.CreateTemplate("clock");
        tpl.AddComponent<Text>().SetCharacters("01:30:000");
        var a = Component.Instantiate(tpl).GetComponent<Text>()!;
        var b = Component.Instantiate(tpl).GetComponent<Text>()!;
        Assert.Equal("01:30:000", a.Content);
        // The new text has the same nine-character length as the template's, so if copies shared
        // storage this write would show up in the first copy or in the template, which the next
        // lines rule out.
        b.SetCharacters("00:59:999");
        Assert.Equal("01:30:000", a.Characters.ToString());
        Assert.Equal("00:59:999", b.Content);
        Assert.Equal("01:30:000", tpl.GetComponent<Text>()!.Content);
    }
}
