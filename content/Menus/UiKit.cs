using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>Small builders for the menus' and mission panels' UI: one look for every panel and button.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.10f, 0.82f);
    public static readonly Color Accent = Color.FromHex("F2B33D");
    public static readonly Color ButtonColor = Color.FromHex("2F6FD0");
    public static readonly Color QuietButtonColor = Color.FromHex("3A4452");
    public static readonly Color DangerColor = Color.FromHex("B8433A");
    public static readonly Color TextColor = new(0.92f, 0.94f, 0.97f);
    public static readonly Color DimText = new(0.66f, 0.71f, 0.78f);
    public const float ClickVolume = 0.6f;

    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A rounded dark panel at an anchor of its parent.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var img = o.AddComponent<Image>();
        img.Color = color ?? PanelColor;
        img.Shape = ImageShape.RoundedRectangle;
        img.Roundness = 0.06f;
        return o;
    }

    /// <summary>A full-screen dim layer with a centred panel on it (pause, mission end).</summary>
    public static SceneObject Overlay(SceneObject canvas, string name, Vector2 panelSize, out SceneObject panel)
    {
        var o = canvas.AddChild(name);
        o.AddComponent<UiRect>().Stretch();
        o.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        panel = Panel(o, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);
        panel.Built<Image>().Outline = 2;
        panel.Built<Image>().OutlineColor = new Color(1, 1, 1, 0.12f);
        return o;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, Vector2 anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(anchor, position, box);
        var t = o.AddComponent<Text>();
        t.Content = content;
        t.Size = size;
        t.Color = color ?? TextColor;
        t.Alignment = align;
        return t;
    }

    public static Button Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float textSize = 22)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(anchor, position, size);
        var look = o.AddComponent<Image>();
        look.Color = color ?? ButtonColor;
        look.Shape = ImageShape.RoundedRectangle;
        look.Roundness = 0.3f;
        var b = o.AddComponent<Button>();
        b.TargetGraphic = look;
        // Hover and keyboard focus show plainly: a lighter face and a bright ring.
        b.HighlightedColor = new Color(1.22f, 1.22f, 1.26f);
        b.FocusedColor = new Color(1.15f, 1.15f, 1.2f);
        var ring = o.AddComponent<Game.FocusRing>();
        ring.target = b;
        ring.image = look;
        ring.ringColor = Accent;
        // The click is heard first, before whatever the button does.
        b.OnClick.Add(ClickSound(o), nameof(AudioSource.Play));
        var l = o.AddChild("Label");
        l.AddComponent<UiRect>().Stretch();
        var t = l.AddComponent<Text>();
        t.Content = label;
        t.Size = textSize;
        t.Color = TextColor;
        return b;
    }

    /// <summary>
    /// The click of the buttons under one canvas: a source on the canvas's root object, so a
    /// button that hides its own panel is still heard.
    /// </summary>
    static AudioSource ClickSound(SceneObject button)
    {
        var root = button.Transform;
        while (root.Parent != null) root = root.Parent;
        foreach (var a in root.SceneObject.GetComponents<AudioSource>()) if (a.Clip == Sounds.UiClick) return a;
        var click = root.SceneObject.AddComponent<AudioSource>();
        click.Clip = Sounds.UiClick;
        click.Volume = ClickVolume;
        return click;
    }

    /// <summary>A black full-screen image on a top canvas with a <see cref="Game.SceneFader"/>.</summary>
    public static Game.SceneFader Fader()
    {
        var canvas = Canvas("Fader", 1000);
        var black = canvas.AddChild("Black");
        black.AddComponent<UiRect>().Stretch();
        var img = black.AddComponent<Image>();
        img.Color = Color.Black;
        var f = canvas.AddComponent<Game.SceneFader>();
        f.img = img;
        f.curve = Curve.EaseInOut(0, 0, 0.5f, 1);
        return f;
    }
}
