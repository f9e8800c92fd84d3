using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Flight controller of the player's drone with a boost button: no pitch or roll (the drone
/// only turns about its up axis), a harder climb and sink, a brake toward rest when the stick
/// is let go, and the button "Boost" that raises the forward and sideways forces from the
/// next step on while <see cref="speedFx"/> shows at once.
/// </summary>
public class dronemovementtz3 : DroneFlightController
{
    internal static readonly ThrustTable Table = new(stickNoKeys: 98.1f, sidewaysOnly: 150f, climb: 500f, climbWithSideways: 500f, sink: -500f);

    /// <summary>Boosted and normal forward and sideways forces.</summary>
    public const float BoostedSpeed = 4000f, NormalSpeed = 1000f;

    /// <summary>The effect switched on while boosting (scene-set).</summary>
    public Component? speedFx;
    public float movementForwardSpeed = 400f;
#pragma warning disable CS0169 // declared by this controller's design; its forward tilt is taken from the shared tilt sequence instead
    float tiltVelocityForward;
#pragma warning restore CS0169
    public float sideMovementAmount = 300f;
    /// <summary>The engine sound whose pitch follows the speed (scene-set).</summary>
    public AudioSource? droneSound;

    private protected override ThrustTable Thrust => Table;
    protected override float ForwardForce => movementForwardSpeed;
    protected override float SideForce => sideMovementAmount;
    protected override AudioSource? EngineSound => droneSound;
    protected override bool BrakesAtRest => true;

    public override void Created()
    {
        base.Created();
        if (speedFx == null) Log.Error($"'{Name}': {nameof(dronemovementtz3)} has no speedFx set; boosting shows no effect");
    }

    /// <summary>The speeds chosen here drive the forces of the next step; the effect follows the button at once.</summary>
    protected override void AfterSteering() => BoostButten();

    void BoostButten()
    {
        bool boost = TouchControls.Button("Boost");
        movementForwardSpeed = sideMovementAmount = boost ? BoostedSpeed : NormalSpeed;
        if (speedFx != null) speedFx.Enabled = boost;
    }
}
