using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Flight controller of the player's drone (see <see cref="DroneFlightController"/>). This
/// variant pitches into forward flight and only caps the speed when the stick is let go
/// (no brake toward rest).
/// </summary>
public class dronemovement : TiltingFlightController
{
    internal static readonly ThrustTable Table = new(stickNoKeys: 281f, sidewaysOnly: 135f, climb: 450f, climbWithSideways: 500f, sink: -200f);

    public dronemovement() : base(forwardSpeed: 500f) { }

    private protected override ThrustTable Thrust => Table;
    protected override bool BrakesAtRest => false;
    protected override float PitchTarget(float v) => 10f * v;
}
