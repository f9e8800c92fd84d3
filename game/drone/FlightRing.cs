using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A ring of the flight range: its trigger spans the opening, and when the player's drone
/// (tag "Player") flies through, the ring lights up in <see cref="litColor"/> and plays its
/// chime. A ring lights once; passing it again chimes again, softer.
/// </summary>
public class FlightRing : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The parts of the ring that light up.</summary>
    public MeshRenderer[] parts = System.Array.Empty<MeshRenderer>();
    public Color litColor = new(1f, 0.85f, 0.25f);
    /// <summary>The glow added to the lit parts.</summary>
    public Color litEmission = new(0.9f, 0.65f, 0.1f);
    /// <summary>The source that plays the chime (its clip).</summary>
    public AudioSource? chime;
    /// <summary>Volume of the chime on later passes.</summary>
    public float repeatVolume = 0.35f;

    /// <summary>Whether the player has flown through this ring.</summary>
    public bool passed;
    /// <summary>Times the player has flown through.</summary>
    public int passes;

    public override void TriggerEntered(Collider other)
    {
        if (!IsPlayer(other)) return;
        passes++;
        if (!passed)
        {
            passed = true;
            foreach (var p in parts)
            {
                if (p == null) continue;
                p.Color = litColor;
                p.Emission = litEmission;
            }
            if (chime != null && chime.Clip != null) chime.PlayOneShot(chime.Clip, chime.Volume);
        }
        else if (chime != null && chime.Clip != null) chime.PlayOneShot(chime.Clip, chime.Volume * repeatVolume);
    }

    static bool IsPlayer(Collider other)
    {
        if (other == null) return false;
        if (other.SceneObject.CompareTag(PlayerTag)) return true;
        var body = other.AttachedRigidBody;
        return body != null && body.SceneObject.CompareTag(PlayerTag);
    }
}
