/*
 * Lays out the city level's HUD in code and wires it to the player's gun camera and the mission
 * flow. Build needs the player's rig in the scene first, because it looks up the gun mount and
 * cameras by name. It hangs its panels on the flow's HUD, switches off those that appear later,
 * and attaches small components that count, show and hide at run time. The stage line and relay
 * panel it returns are of the kinds the builders in Level7Targets take, so that falling targets
 * can change them. HintPanel comes after Build, since it reaches the HUD by climbing from the
 * stage line.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The parts of the city's HUD the level wires to its targets.</summary>
public sealed record Level7HudParts(Text StageLine, SceneObject RelayPanel, Tougle_B2 GunCamSwitch);

/// <summary>
/// The city's HUD: the target counter, the stage line, the relay station's panel (shown
/// once the relay is the objective), the briefing (OK, or it goes by itself), the GUN CAM button
/// and V with the gun camera's frame, the city map while X is held, photos on C.
/// </summary>
public static class Level7Hud
{
    public const string BriefingName = "Briefing";
    public const string MapName = "City map";
    public const string GunCamFrameName = "Gun camera frame";
    public const float BriefingSeconds = 14f;

    /// <summary>
    /// Each caller passes a pivot equal to its anchor, so the position reads as an inset from that
    /// screen edge: anchor and pivot (0, 1) with position (20, -16) puts the top left corner 20 in
    /// and 16 down.
    /// </summary>
    static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, float alpha = 0.62f)
    {
        var o = UiKit.Panel(parent, name, anchor, position, size, new Color(0.06f, 0.08f, 0.1f, alpha));
        var i = o.Built<Image>();
        // With raycasts off, the background does not take clicks meant for something behind it.
        i.Roundness = 0.3f; i.RaycastTarget = false;
        o.Built<UiRect>().Pivot = pivot;
        return o;
    }

    /// <summary>A hint under the stage line, hidden until something shows it.</summary>
    public static SceneObject HintPanel(Text stage, string line)
    {
        // Climbs from the label to the stage panel and then to the HUD, so the stage line must
        // stay exactly two levels below it. A label with no grandparent throws here.
        var canvas = stage.SceneObject.Transform.Parent?.Parent?.SceneObject ?? throw new InvalidOperationException($"'{stage.Name}' is not on a HUD canvas");
        // The stage panel starts at -80 and is 30 high, so it ends at -110; -118 leaves a gap of 8
        // below it.
        var hint = Panel(canvas, "Hint panel", new Vector2(0.5f, 1), new Vector2(0, -118), new Vector2(680, 30), new Vector2(0.5f, 1), 0.5f);
        UiKit.Label(hint, "Hint", line, 16, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(670, 26), Color.FromHex("F2C14E"));
        hint.SetActive(false);
        return hint;
    }

    public static Level7HudParts Build(MissionFlowParts flow, int targets)
    {
        var hud = flow.Hud;
        var amber = Color.FromHex("F2C14E");
        var box = Panel(hud, "Target panel", new Vector2(0, 1), new Vector2(20, -16), new Vector2(270, 56), new Vector2(0, 1));
        // The opening text is composed here, while the counter gets the same total through
        // pagesTotal below; with 4 targets it reads "Target : 0 / 4".
        var targetText = UiKit.Label(box, "Targets", "Target : 0 / " + targets, 28, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 44), amber);
        var counter = hud.AddComponent<Instance_UI_Canvas>();
        counter.txtPages = targetText;
        counter.completeUi = flow.CompletePanel;
        counter.completeLevelUi = flow.CompletePanel;
        counter.gameOverUi = flow.GameOverPanel;
        counter.pagesTotal = targets;

        var stageBox = Panel(hud, "Stage panel", new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(690, 30), new Vector2(0.5f, 1), 0.5f);
        // Only the first objective is written here. Later lines come from the StageText on each
        // "down" marker in Level7Targets, so this wording must match whichever target comes first.
        var stage = UiKit.Label(stageBox, "Stage", "Destroy the signal jammer on the roof under the red marker", 18,
            new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680, 26), new Color(1, 1, 1, 0.9f));

        var relay = Panel(hud, "Relay panel", new Vector2(0, 1), new Vector2(20, -80), new Vector2(270, 32), new Vector2(0, 1));
        // The count is plain text and matches the four parts built in Level7Targets.Relay; change
        // both together.
        UiKit.Label(relay, "Text", "RELAY STATION: 4 parts", 18, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250, 28), new Color(0.9f, 0.55f, 0.5f));
        relay.SetActive(false);

        // Between the two sticks at the foot of the screen, clear of the stage and hint lines.
        UiKit.Label(hud, "Keys", "M ally   V gun cam   X map   C photo", 15, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(420, 20),
            UiKit.DimText, TextAlignment.LowerCenter).Rect.Pivot = new Vector2(0.5f, 0);

        // The gun camera: its frame over the view, the button and V.
        var frameCanvas = UiKit.Canvas("Gun camera canvas", 5);
        var frame = frameCanvas.AddChild(GunCamFrameName);
        frame.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        // The bars are placed from the centre of the frame, so its large size does not move them.
        // The brackets sit on the corners of a 520 by 320 box.
        foreach (var (name, pos, size) in new[] { ("Cross h", new Vector2(0, 0), new Vector2(70, 2)), ("Cross v", new Vector2(0, 0), new Vector2(2, 70)),
                     ("Bracket tl", new Vector2(-260, 160), new Vector2(60, 3)), ("Bracket tr", new Vector2(260, 160), new Vector2(60, 3)),
                     ("Bracket bl", new Vector2(-260, -160), new Vector2(60, 3)), ("Bracket br", new Vector2(260, -160), new Vector2(60, 3)) })
            UiKit.Panel(frame, name, new Vector2(0.5f, 0.5f), pos, size, new Color(0.6f, 1f, 0.7f, 0.85f)).Built<Image>().RaycastTarget = false;
        UiKit.Label(frame, "Gun cam label", "GUN CAM", 20, new Vector2(0.5f, 0.5f), new Vector2(0, 190), new Vector2(200, 26), new Color(0.6f, 1f, 0.7f, 0.9f));
        // Starts off like the sight and gun camera, which Level7Player.Spawn also leaves off, so
        // the three begin in step.
        frame.SetActive(false);

        // If the mount is not found, the sight and gun camera references are silently left null,
        // with no error here.
        var mount = SceneObject.Find(Level7Player.MountName);
        var toggle = hud.AddComponent<Tougle_B2>();
        // Despite the field's name, this is the sight line and not the gun. It hangs under the
        // mount's "gun" child, hence the deep search.
        toggle.droneShoot = mount?.Transform.FindDeep(Level7Player.SightName)?.SceneObject;
        toggle.droneCam = mount?.Transform.FindDeep(Level7Player.GunCameraName)?.SceneObject;
        toggle.mainCam = SceneObject.Find(PlayerRig.CameraName);
        toggle.scopeImage = frame;
        var button = UiKit.Button(hud, "Gun cam button", "GUN CAM", new Vector2(1, 1), new Vector2(-100, -56), new Vector2(150, 44), UiKit.QuietButtonColor, 18);
        button.OnClick.Add(toggle, nameof(Tougle_B2.tougleD));
        var key = hud.AddComponent<KeyPressEvent>();
        key.key = KeyCode.V;
        // The key and the button call the same method on the same component, so either can undo
        // what the other did.
        key.onKey.Add(toggle, nameof(Tougle_B2.tougleD));

        // The map while X is held: under the stage line and above the on-screen sticks and buttons.
        var map = Panel(hud, MapName, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(500, 356), new Vector2(0.5f, 1), 0.85f);
        UiKit.Label(map, "Title", "CITY MAP", 26, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(380, 32), amber);
        var lines = new[]
        {
            "North:  COMMAND TOWER, dish on its top",
            "Market street:  RELAY STATION on the east roof",
            "Central avenue:  CHECKPOINT gun truck",
            "South-west roof:  SIGNAL JAMMER",
            "South:  start plaza",
            "",
            "Turrets on the tall roofs fire at you.",
            "Shutters across the west street open and close.",
        };
        // Rows step down by 34 from -76, so the eighth sits at -314 in a panel 356 high. A ninth
        // would land at -348, almost on the bottom edge, so the panel must grow with the list.
        for (int i = 0; i < lines.Length; i++)
            UiKit.Label(map, "Line " + (i + 1), lines[i], 17, new Vector2(0.5f, 1), new Vector2(0, -76 - i * 34), new Vector2(470, 26), UiKit.TextColor);
        map.SetActive(false);
        // The component sits on the HUD and not on the map, so it is not switched off along with
        // the map. No key is set here.
        hud.AddComponent<TogleObject_>().TogleObject = map;

        // The briefing: OK hides it; it goes by itself after a while.
        var brief = Panel(hud, BriefingName, new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(840, 150), new Vector2(0.5f, 1), 0.78f);
        UiKit.Label(brief, "Title", "THE CITY - LAST MISSION", 22, new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(780, 28), amber);
        UiKit.Label(brief, "Line 1", "This is the QUADCOPTER: it tilts to fly and drifts on when you let go. Tilt back to stop.", 17,
            new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(790, 24), UiKit.TextColor);
        UiKit.Label(brief, "Line 2", "W/S A/D tilt   I/K climb, sink   J/L turn   Space fire.  Follow the red marker.", 17,
            new Vector2(0.5f, 1), new Vector2(0, -74), new Vector2(790, 24), UiKit.TextColor);
        var ok = UiKit.Button(brief, "OK", "OK", new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(90, 34), null, 18);
        var hideBrief = brief.AddComponent<Disable_Object>();
        // The field is called enableThis, but it holds the object that the OK click hides.
        hideBrief.enableThis = brief;
        ok.OnClick.Add(hideBrief, nameof(Disable_Object.disableo));
        // The timer has an object of its own, so hiding the briefing with OK does not switch the
        // timer off with it.
        var timer = hud.AddChild("Briefing timer");
        var byTime = timer.AddComponent<disableObjByTime>();
        byTime.lifetime = BriefingSeconds;
        byTime.disThis = brief;

        hud.AddComponent<CaptureScreenshot>();
        return new Level7HudParts(stage, relay, toggle);
    }
}
