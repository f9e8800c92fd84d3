/*
 * Drives a car from CarTestScene by simulated keys and checks its engine start, throttle, braking,
 * speed limit, focus and engine pitch. OneCar builds the harness and the car and lets it settle; a
 * test then taps E, holds the Vertical axis by calling Throttle in the harness's step callback,
 * and reads the rigid body, wheel colliders or audio source. With sound the engine catches only
 * once the 0.5 s start clip is over, so those tests wait 0.6 s. Without sound it catches at once,
 * which the driving tests use to skip the wait.
 */
using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;
using static Hoverhawk.Game.Tests.Agents.CarTestScene;

namespace Hoverhawk.Game.Tests.Agents;

public class CarInputControllerTests
{
    /// <summary>
    /// The harness comes back undisposed inside a tuple, so each caller takes it over with "using
    /// var run = h".
    /// </summary>
    static (GameHarness h, CarInputController car) OneCar(bool focus = true, bool sound = true, float maxSpeed = 25)
    {
        var h = new GameHarness();
        var car = h.Build("car", s =>
        {
            Ground();
            CarInputController car = Car("car", Vector3.Zero, sound, maxSpeed);
            car.carInFocus = focus;
            return car;
        });
        h.Seconds(1); // settle on the springs
        return (h, car);
    }

    [Fact]
    public void EStartsTheEngineAfterTheStartClipAndStopsIt()
    {
        var (h, car) = OneCar();
        using var run = h;
        var audio = car.GetComponent<AudioSource>();
        Assert.NotNull(audio);
        Assert.Same(audio, car.audioSource);
        Tap(h, KeyCode.E);
        // Tap has run only two frames, less than the 0.5 s start clip.
        Assert.False(car.engineWorking, "still starting");
        Assert.Same(StartClip, audio.Clip);
        h.Seconds(0.6f);
        Assert.True(car.engineWorking);
        Assert.True(car.ReadyMove);
        Assert.Same(RunningClip, audio.Clip);
        Assert.True(audio.Loop);
        Assert.True(audio.IsPlaying);
        Tap(h, KeyCode.E);
        Assert.False(car.engineWorking);
        Assert.False(audio.IsPlaying);
    }

    [Fact]
    public void OutOfFocusTheEKeyDoesNothing_AndAFocusChangeDuringTheStartClipLetsTheEngineCatchSilently()
    {
        var (h, car) = OneCar(focus: false);
        using var run = h;
        Tap(h, KeyCode.E);
        // Twice the length of the start clip, so an engine start that was merely delayed would
        // show here.
        h.Seconds(1);
        Assert.False(car.engineWorking);

        car.carInFocus = true;
        Tap(h, KeyCode.E);
        // Focus moves away while the start clip plays: the sound stops, the routine goes on.
        car.StopEngine();
        car.carInFocus = false;
        Assert.False(car.audioSource!.IsPlaying);
        h.Seconds(0.6f);
        Assert.True(car.engineWorking);
        // The two flags part here: the engine runs, yet a car out of focus is not ready to move.
        Assert.False(car.ReadyMove);
    }

    [Fact]
    public void ACarWithoutSoundStartsAtOnceAndDrives()
    {
        var (h, car) = OneCar(sound: false);
        using var run = h;
        Tap(h, KeyCode.E);
        Assert.True(car.engineWorking);
        h.Seconds(2, _ => Throttle(h, 1));
        Assert.True(car.rb!.Velocity.Z > 3, $"drove forward, {car.rb.Velocity}");
    }

    [Fact]
    public void ReverseWhileRollingForwardBrakes_AtAStandstillItReverses()
    {
        var (h, car) = OneCar(sound: false);
        using var run = h;
        Tap(h, KeyCode.E);
        h.Seconds(2.5f, _ => Throttle(h, 1));
        float fast = car.rb!.Velocity.Z;
        Assert.True(fast > 4);

        Throttle(h, -1);
        // Three frames are too few to stop a car doing more than 4 m/s, so the wheels are read
        // while it still rolls forward: motor at zero, full brake power.
        h.Frames(3);
        foreach (var w in car.wheels!)
        {
            Assert.Equal(0f, w.wheelCollider!.MotorTorque);
            Assert.Equal(car.brakePower, w.wheelCollider.BrakeTorque);
        }
        Assert.True(h.RunUntil(() => car.rb.Velocity.Z < 0.05f, 6, _ => Throttle(h, -1)), "braked to a stop");
        h.Seconds(2, _ => Throttle(h, -1));
        Assert.True(car.rb.Velocity.Z < -1f, $"now reverses, {car.rb.Velocity}");
        // The same input that braked now drives: below walking pace the sign of the motor torque
        // follows the throttle and the brake is released.
        Assert.True(car.wheels[0].wheelCollider!.MotorTorque < 0);
        Assert.Equal(0f, car.wheels[0].wheelCollider!.BrakeTorque);

        // Forward input while rolling backwards brakes too.
        Throttle(h, 1);
        h.Frames(2);
        Assert.Equal(car.brakePower, car.wheels[0].wheelCollider!.BrakeTorque);
        Assert.Equal(0f, car.wheels[0].wheelCollider!.MotorTorque);
    }

    [Fact]
    public void AboveMaxSpeedTheWheelsGetNoPowerButStillBrake()
    {
        var (h, car) = OneCar(sound: false, maxSpeed: 4);
        using var run = h;
        Tap(h, KeyCode.E);
        float top = 0;
        h.Seconds(5, _ => { Throttle(h, 1); top = MathF.Max(top, car.rb!.Velocity.Length()); });
        // The limit works by withholding power, not by clamping the velocity, so the peak must
        // reach 4 and may run over by up to 0.6.
        Assert.InRange(top, 4f, 4.6f);
        Assert.InRange(car.rb!.Velocity.Length(), 3.5f, 4.6f);
        h.Input.SetAxis("Jump", 1, 1); // the hand brake
        // The throttle stays forward during the hand brake, so coming to rest shows that braking
        // wins over it.
        h.Seconds(3, _ => Throttle(h, 1));
        Assert.True(car.rb.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void ACarOutOfFocusStandingStillIsLeftAlone_RollingItsMotorIsCut()
    {
        var (h, car) = OneCar(focus: false, sound: false);
        using var run = h;
        var wc = car.wheels![0].wheelCollider;
        var model = car.wheels[0].wheelObject!.Transform;
        var placed = model.LocalPosition;
        h.Seconds(2);
        Assert.True(car.rb!.Velocity.Length() < 0.01f, "at rest");
        // 12 and 77 are arbitrary marks; if the controller wrote to the wheel at all while the car
        // stands out of focus, they would be lost.
        wc!.SteerAngle = 12;
        wc.BrakeTorque = 77;
        Throttle(h, 1);
        h.Input.SetAxis("Horizontal", -1, -1);
        h.Seconds(1);
        Assert.Equal(12f, wc.SteerAngle); // not touched at all
        Assert.Equal(77f, wc.BrakeTorque);
        Assert.Equal(placed, model.LocalPosition);
        Assert.True(car.rb.Velocity.Length() < 0.01f, "and stays so");
        // Takes off the brake set by hand above, which would otherwise slow the push that follows.
        wc.BrakeTorque = 0;

        // Give it a push: now out of focus and rolling, the motor is cut each step and the models follow.
        car.rb.Velocity = new Vector3(0, 0, 5);
        h.Frames(2);
        Assert.Equal(0f, wc.MotorTorque);
        wc.GetWorldPose(out var pose, out _);
        // The model must sit within 1 mm of the pose the wheel collider reports, which shows the
        // models are updated again once the car rolls.
        Assert.True(Vector3.Distance(pose, model.Position) < 1e-3f);
        Assert.True(car.rb.Velocity.Z > 3, "it rolls on under its own momentum");
    }

    [Fact]
    public void EnginePitchRisesWithSpeed()
    {
        var (h, car) = OneCar();
        using var run = h;
        Tap(h, KeyCode.E);
        h.Seconds(0.6f);
        h.Seconds(2, _ => Throttle(h, 1));
        float v = car.rb!.Velocity.Length();
        // Expected pitch is 1 + 0.03 × speed, give or take 0.01: at 10 m/s that is 1.3. The next
        // check needs about 3.3 m/s, so a pitch stuck at 1 cannot pass.
        Assert.InRange(car.audioSource!.Pitch, v * 0.03f + 0.99f, v * 0.03f + 1.01f);
        Assert.True(car.audioSource.Pitch > 1.1f);
    }
}
