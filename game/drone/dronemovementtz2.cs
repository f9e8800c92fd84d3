using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Flight controller of the player's drone, the variant the chase camera reads: like
/// <see cref="dronemovement"/>, but the drone stays level in forward flight (the pitch is
/// smoothed toward 0), hovers with the same thrust while the stick is pushed, and is braked
/// toward rest when both stick axes are let go.
/// </summary>
public class dronemovementtz2 : TiltingFlightController
{
    internal static readonly ThrustTable Table = new(stickNoKeys: 98.1f, sidewaysOnly: 150f, climb: 450f, climbWithSideways: 500f, sink: -200f);

    public dronemovementtz2() : base(forwardSpeed: 300f) { }

    private protected override ThrustTable Thrust => Table;
    protected override bool BrakesAtRest => true;
    protected override float PitchTarget(float v) => 0f;
}
