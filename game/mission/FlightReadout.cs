using System.Globalization;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The HUD's altitude and speed of the player's drone: height above what lies under it (the
/// ground, a roof) in metres, and ground speed in km/h. The drone is <see cref="target"/>, or
/// the scene object "PlayerDrone" found at the first frame. Its speed comes from its rigid
/// body, else from how far it moved; the texts are written only when the shown figures change.
/// </summary>
public sealed class FlightReadout : Behaviour
{
    public Transform? target;
    public Text? altitudeText, speedText;
    public string targetName = "PlayerDrone";
    /// <summary>Seconds between two looks at the ground under the drone.</summary>
    public float groundInterval = 0.1f;
    /// <summary>How far down the ground is looked for; beyond it the height over the world's zero is shown.</summary>
    public float groundRange = 400f;

    [NotCopied] RigidBody? body;
    [NotCopied] Vector3 lastPosition;
    [NotCopied] bool hasLast;
    [NotCopied] float nextGround, groundY;
    [NotCopied] int shownAltitude = int.MinValue, shownSpeed = int.MinValue;

    public float Altitude { get; private set; }
    /// <summary>Ground speed in metres per second.</summary>
    public float Speed { get; private set; }

    public override void FirstFrame()
    {
        if (target == null && !string.IsNullOrEmpty(targetName)) target = SceneObject.Find(targetName)?.Transform;
        body = target?.SceneObject.GetComponent<RigidBody>();
    }

    public override void Frame()
    {
        if (target == null || !target.SceneObject.Alive()) return;
        var p = target.Position;
        if (Time.Now >= nextGround)
        {
            nextGround = Time.Now + groundInterval;
            groundY = GroundUnder(p);
        }
        Altitude = MathF.Max(0, p.Y - groundY);
        Vector3 v;
        if (body != null && body.Alive()) v = body.Velocity;
        else
        {
            float dt = Time.Delta;
            v = hasLast && dt > 0 ? (p - lastPosition) / dt : Vector3.Zero;
        }
        lastPosition = p;
        hasLast = true;
        if (Time.Delta > 0 || body != null) Speed = new Vector2(v.X, v.Z).Length();
        Show();
    }

    // The hits under the drone, kept from one look to the next (longer when a look finds more).
    [NotCopied] RaycastHit[] hits = new RaycastHit[8];

    float GroundUnder(Vector3 p)
    {
        int found;
        while ((found = Physics.RaycastAllNonAlloc(p, -Vector3.UnitY, hits, groundRange)) > hits.Length) hits = new RaycastHit[found];
        for (int i = 0; i < found; i++)
        {
            var h = hits[i];
            if (h.Collider == null || h.Collider.Transform.IsChildOf(target)) continue; // the drone itself
            return h.Point.Y;
        }
        return 0f;
    }

    // The figures change as the drone flies: each is written into the text's own buffer, not a new string.
    void Show()
    {
        int alt = (int)MathF.Round(Altitude);
        int kmh = (int)MathF.Round(Speed * 3.6f);
        if (alt != shownAltitude && altitudeText != null) { shownAltitude = alt; Write(altitudeText, "ALT  ", alt, " m"); }
        if (kmh != shownSpeed && speedText != null) { shownSpeed = kmh; Write(speedText, "SPD  ", kmh, " km/h"); }
    }

    static void Write(Text text, string before, int value, string after)
    {
        Span<char> chars = stackalloc char[32];
        before.CopyTo(chars);
        int n = before.Length;
        value.TryFormat(chars[n..], out int digits, default, CultureInfo.CurrentCulture);
        n += digits;
        after.CopyTo(chars[n..]);
        n += after.Length;
        text.SetCharacters(chars[..n]);
    }
}
