using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// The radar and the screen markers that help the player find what to shoot: a canvas of its
/// own under the mission's HUD, with the radar disc in the top-left corner (under the target
/// counter) and the markers over the view. <see cref="PlayerRig"/> adds it wherever it
/// spawns the player's drone with its chase camera, so every level has it; a level adds or
/// hides marks with a <see cref="RadarMark"/> on the object.
/// </summary>
public static class FinderHud
{
    public const string CanvasName = "Finder HUD";
    public const float DiscSize = 150f;

    public static Radar AddTo(SceneObject drone)
    {
        var canvas = UiKit.Canvas(CanvasName, 9);
        var markers = canvas.AddChild("Markers");
        markers.AddComponent<UiRect>().Stretch();
        var tm = canvas.AddComponent<TargetMarkers>();
        tm.area = markers.GetComponent<UiRect>();

        var frame = canvas.AddChild("Radar");
        // Below the left column of HUD panels (up to three rows: counter, rockets, a level's own).
        frame.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(20, -170), new Vector2(DiscSize, DiscSize));
        var disc = frame.AddComponent<Image>();
        disc.Shape = ImageShape.Circle;
        disc.Color = new Color(0.04f, 0.1f, 0.08f, 0.62f);
        disc.Outline = 2;
        disc.OutlineColor = new Color(0.5f, 1f, 0.6f, 0.35f);
        disc.RaycastTarget = false;
        Ring(frame, "Half Range", DiscSize * 0.5f);
        // The drone at the centre, the heading up.
        var me = frame.AddChild("Drone");
        me.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var mi = me.AddComponent<Image>();
        mi.Shape = ImageShape.Circle; mi.Color = Color.White; mi.RaycastTarget = false;
        var tick = frame.AddChild("Heading");
        tick.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(3, 14), new Vector2(0.5f, 1));
        var ti = tick.AddComponent<Image>();
        ti.Color = new Color(1, 1, 1, 0.7f); ti.RaycastTarget = false;
        var status = UiKit.Label(frame, "Status", "", 12, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(140, 16), new Color(0.6f, 0.9f, 0.65f, 0.8f));
        status.Rect.Pivot = new Vector2(0.5f, 0);
        UiKit.Label(frame, "Range", "RADAR", 11, new Vector2(0.5f, 0), new Vector2(0, -16), new Vector2(140, 14), new Color(0.6f, 0.9f, 0.65f, 0.8f))
            .Rect.Pivot = new Vector2(0.5f, 0);

        var radar = canvas.AddComponent<Radar>();
        radar.drone = drone.Transform;
        radar.disc = frame.GetComponent<UiRect>();
        radar.status = status;
        return radar;
    }

    static void Ring(SceneObject parent, string name, float size)
    {
        var o = parent.AddChild(name);
        o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var i = o.AddComponent<Image>();
        i.Shape = ImageShape.Ring;
        i.Color = new Color(0.5f, 1f, 0.6f, 0.25f);
        i.RaycastTarget = false;
    }
}
