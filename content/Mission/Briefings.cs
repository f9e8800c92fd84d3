/*
 * Holds the text and star rules of the missions in a table keyed by scene name, and draws them as
 * a briefing card. The static constructor fills the table before its first use; after that For
 * looks a scene up and gives the Fallback text when there is no entry. Card lays out that briefing
 * with UiKit and adds the player's best result, which BestLine and StarRow show from
 * MissionRecords. The clock times inside the texts are plain words, so a changed time limit must
 * be changed here by hand too.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>One mission's briefing: what it asks, what wins and loses it, the keys that matter and what earns its stars.</summary>
public sealed record Briefing(
    string Scene, string Title, string Objective, string Win, string Lose, string Controls,
    StarRule TwoStars, StarRule ThreeStars)
{
    /// <summary>"2 stars: under 60 s    3 stars: under 45 s, 30% hits".</summary>
    public string StarsLine => $"2 stars: {TwoStars.Describe()}     3 stars: {ThreeStars.Describe()}";
}

/// <summary>
/// The briefings of every mission, by scene name. The loading scenes show the briefing of the
/// level they load, the mission flow rates a finished run by its star rules, and the level
/// panel shows the stars earned. A mission without an entry gets <see cref="Fallback"/>.
/// </summary>
public static class Briefings
{
    /// <summary>
    /// Ordinal comparison is case-sensitive: "L1" does not find "l1" and gets the fallback.
    /// </summary>
    static readonly Dictionary<string, Briefing> table = new(StringComparer.Ordinal);

    /// <summary>
    /// The indexer replaces an entry with the same scene name, so the last one added wins.
    /// Dictionary.Add would throw instead, and an exception in the static constructor makes the
    /// whole class unusable.
    /// </summary>
    static void Add(Briefing b) => table[b.Scene] = b;

    /// <summary>
    /// Field initialisers run before this body, so the table already exists when the first entry is
    /// added.
    /// </summary>
    static Briefings()
    {
        const string Fly = "W/S/A/D fly   I/K climb/sink   J/L turn";
        // A star rule takes seconds, then a share of hits. This entry matches the example on
        // StarsLine: 60 and 0 read as "under 60 s", 45 and 0.3 as "under 45 s, 30% hits".
        Add(new("l1", "THE CAMP",
            "Shoot the four armed terrorists inside the fenced camp north of the pad.",
            "All four terrorists down before the 1:30 clock runs out.",
            "The clock runs out, or your drone is shot down.",
            Fly + "   Space fire",
            new StarRule(60, 0), new StarRule(45, 0.3f)));
        Add(new("l2", "THE CONVOY",
            "Escort the supply convoy through the valley while jeeps attack it in waves.",
            "The convoy reaches the end of its road.",
            "The convoy is destroyed, your drone is shot down, or the clock runs out.",
            Fly + "   Space fire   G rocket",
            new StarRule(0, 0.25f), new StarRule(0, 0.45f)));
        Add(new("l3", "THE ENEMY BASE",
            "Destroy the base: its fuel tanks, gun positions and command post.",
            "Every target on the counter destroyed before the clock runs out.",
            "The gun positions shoot your drone down, or the clock runs out.",
            Fly + "   Space fire   G rocket (tanks set each other off)",
            new StarRule(120, 0), new StarRule(80, 0.3f)));
        Add(new("l4", "THE TARGET IN THE CROWD",
            "Find the marked target walking in the market crowd and take it out.",
            "The marked target is down.",
            "You hit a civilian, a fleeing crowd reaches your drone, or the clock runs out.",
            Fly + "   Space fire   hold Z scope   M send your ally",
            new StarRule(60, 0), new StarRule(40, 0.5f)));
        // The win comes when the clock reaches zero, so time cannot tell a good run from a poor
        // one. The two rules differ only in hits, 30% against 50%.
        Add(new("l5", "THE DEFENCE LINE",
            "Hold the road to the base against the walkers until the clock runs out.",
            "The base still stands when the clock reaches zero.",
            "The walkers wear the base down, or your drone is shot down.",
            Fly + "   Space fire   hold Z scope   towers fire near you",
            new StarRule(0, 0.3f), new StarRule(0, 0.5f)));
        Add(new("l6", "THE ARMOUR",
            "Stop the waves of tanks and helicopters before they break your base.",
            "Every wave of armour stopped.",
            "The armour breaks the base, or your drone is shot down.",
            Fly + "   G rocket (stops tanks)   Space fire",
            new StarRule(0, 0.25f), new StarRule(0, 0.4f)));
        // The quadcopter has its own controls line in place of the shared Fly text, so a change to
        // Fly does not reach it.
        Add(new("l7", "THE CITY",
            "Fly the quadcopter through the city block and destroy its targets.",
            "All targets down: the campaign is finished.",
            "Your drone is shot down, or the clock runs out.",
            "Quadcopter, it handles differently: I/K lift   J/L yaw   W/S/A/D tilt   Space fire   M allies",
            new StarRule(150, 0), new StarRule(100, 0.3f)));
        // Scene name and controls come from MainLevel, so they follow that class. The rules ask
        // for 95 and 75 seconds out of the 120 in the text, with no share of hits.
        Add(new(MainLevel.SceneName, "SUPPLY RUN",
            "Drive the supply truck and its trailer up the hill road to the camp depot.",
            "Truck and trailer inside the depot before the 2:00 clock runs out.",
            "The truck or its trailer overturns, or the clock runs out.",
            MainLevel.HelpText,
            new StarRule(95, 0), new StarRule(75, 0)));
        Add(new(Level02.SceneName, "RECON FLIGHT",
            "Photograph the four marked sites of the valley under shellfire.",
            "All four sites photographed before the 3:00 clock runs out.",
            "Three close shell hits bring the drone down, or the clock runs out.",
            Fly + "   Tab view   Space photograph   P pause",
            new StarRule(130, 0), new StarRule(95, 0)));
    }

    /// <summary>The briefing of a mission when it has none of its own.</summary>
    public static Briefing Fallback(string? scene) => new(scene ?? "", "MISSION",
        "Complete the mission's objective shown on the HUD.", "The objective is met.", "The clock runs out, or your drone is shot down.",
        "W/S/A/D fly   J/L turn   I/K climb/sink   Space fire", default, default);

    /// <summary>
    /// The null test comes first because ContainsKey throws on null. The attribute lets callers use
    /// the scene without a null check once this returns true. For cannot answer this question, as
    /// it returns a briefing either way.
    /// </summary>
    public static bool Has([NotNullWhen(true)] string? scene) => scene != null && table.ContainsKey(scene);

    /// <summary>The briefing of <paramref name="scene"/>, or the fallback.</summary>
    public static Briefing For(string? scene) => scene != null && table.TryGetValue(scene, out var b) ? b : Fallback(scene);

    /// <summary>
    /// A live view of the table, not a copy. Fallback briefings are made on demand and are not in
    /// it.
    /// </summary>
    public static IReadOnlyCollection<Briefing> All => table.Values;

    /// <summary>
    /// Label colours for the card. They share their names with the Win and Lose texts of a
    /// Briefing, so in Card b.Win is the sentence and Win alone is the colour.
    /// </summary>
    static readonly Color Win = Color.FromHex("7BD88F");
    static readonly Color Lose = Color.FromHex("FF8A7A");

    /// <summary>
    /// Three round star badges side by side, lit up to <paramref name="lit"/>; returns the images
    /// (left to right) so a results panel can light them later.
    /// </summary>
    public static Image[] StarRow(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, int lit)
    {
        var row = parent.AddChild(name);
        // The width is exactly what three stars need: centres 1.2 sizes apart plus half a star at
        // each end, 2.4 + 1 = 3.4. At size 22 the centres lie at -26.4, 0 and 26.4.
        row.AddComponent<UiRect>().Place(anchor, position, new Vector2(size * 3.4f, size));
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var star = row.AddChild("Star " + (i + 1));
            star.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * size * 1.2f, 0), new Vector2(size, size));
            var img = star.AddComponent<Image>();
            img.Shape = ImageShape.Circle;
            // Zero or less lights none, and 3 or more lights all three, so lit needs no clamping.
            img.Color = i < lit ? new Color(0.95f, 0.72f, 0.2f, 1f) : new Color(1f, 1f, 1f, 0.16f);
            img.Outline = 2;
            img.OutlineColor = new Color(0, 0, 0, 0.5f);
            // Lets the pointer through to whatever lies under the star.
            img.RaycastTarget = false;
            images[i] = img;
        }
        return images;
    }

    /// <summary>The best result so far, in one line.</summary>
    public static string BestLine(string scene)
    {
        if (!MissionRecords.Any(scene)) return "Best so far: not flown yet.";
        float t = MissionRecords.BestTime(scene);
        // A best time of zero means flown but without a win. Both endings start with spaces
        // because they are joined straight onto the score.
        string time = t > 0 ? $"   fastest win {MissionRecords.Clock(t)}" : "   not won yet";
        return $"Best so far: {MissionRecords.Stars(scene)} of 3 stars   score {MissionRecords.BestScore(scene)}{time}";
    }

    /// <summary>
    /// The briefing card of <paramref name="scene"/> on a canvas: objective, win, lose, the keys
    /// that matter, the star rules and the best result so far with its stars.
    /// </summary>
    public static SceneObject Card(SceneObject canvas, string scene, Vector2 anchor, Vector2 position)
    {
        // For always returns a briefing, so a scene without an entry still gets a full card.
        var b = For(scene);
        var card = UiKit.Panel(canvas, "Briefing", anchor, position, new Vector2(900, 262), new Color(0.04f, 0.06f, 0.09f, 0.8f));
        card.Built<Image>().RaycastTarget = false;
        // The running top edge of the next line, shared with Row, which lowers it by the height
        // plus 6. The calls' order is therefore the order on screen. The title takes it from -16
        // to -52, and the sixth row ends at -238 in a card 262 high; a seventh would end at -270,
        // outside it.
        float y = -16;
        void Row(string label, string text, Color color, float size = 18, float height = 26)
        {
            // The top-left pivot makes the position the box's upper corner, which the downward
            // count in y relies on.
            UiKit.Label(card, label + " Label", label, 15, new Vector2(0, 1), new Vector2(20, y), new Vector2(110, height), color, TextAlignment.MiddleLeft)
                .Rect.Pivot = new Vector2(0, 1);
            UiKit.Label(card, label, text, size, new Vector2(0, 1), new Vector2(130, y), new Vector2(752, height), UiKit.TextColor, TextAlignment.MiddleLeft)
                .Rect.Pivot = new Vector2(0, 1);
            y -= height + 6;
        }
        UiKit.Label(card, "Mission Name", b.Title, 24, new Vector2(0, 1), new Vector2(20, y), new Vector2(860, 30), UiKit.Accent, TextAlignment.MiddleLeft)
            .Rect.Pivot = new Vector2(0, 1);
        y -= 36;
        Row("OBJECTIVE", b.Objective, UiKit.Accent, 19);
        Row("WIN", b.Win, Win);
        Row("LOSE", b.Lose, Lose);
        Row("CONTROLS", b.Controls, UiKit.DimText, 16);
        Row("STARS", b.StarsLine, UiKit.DimText, 16);
        Row("RECORD", BestLine(scene), UiKit.DimText, 16);
        // StarRow returns only the images, so this climbs from the first star to the row object to
        // centre its pivot. The row's middle then sits 64 left of and 30 below the card's
        // top-right corner.
        StarRow(card, "Best Stars", new Vector2(1, 1), new Vector2(-64, -30), 22, MissionRecords.Stars(scene))
            .First().SceneObject.Transform.BuiltParent().Built<UiRect>().Pivot = new Vector2(0.5f, 0.5f);
        return card;
    }
}
