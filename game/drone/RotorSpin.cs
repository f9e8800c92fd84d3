using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Spins a rotor about its local up axis. With an engine sound set, the rotor turns faster
/// as the sound's pitch rises (the pitch follows the drone's speed).
/// </summary>
public class RotorSpin : Behaviour
{
    /// <summary>Turn rate at an engine pitch of 1, degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 1440f;
    /// <summary>Optional engine sound whose pitch scales the rate.</summary>
    public AudioSource? engine;

    public override void Frame()
    {
        float rate = degreesPerSecond * (engine != null ? engine.Pitch : 1f);
        Transform.Rotate(Vector3.UnitY, rate * Time.Delta, Space.Local);
    }
}
