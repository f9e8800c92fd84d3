using System.Numerics;

namespace Hoverhawk.Platform;

/// <summary>The device gyroscope: rotation rates in radians per second about the device's axes.</summary>
public sealed class Gyroscope
{
    /// <summary>Switched on by the game; it reports only while on.</summary>
    public bool Enabled;
    public Vector3 RotationRate { get; internal set; }
    public Vector3 RotationRateUnbiased { get; internal set; }
    public Quaternion Attitude { get; internal set; } = Quaternion.Identity;
    public Vector3 Gravity { get; internal set; }
    public Vector3 UserAcceleration { get; internal set; }
}

/// <summary>
/// Gyroscope and accelerometer. A desktop has neither, so both report zero, unless
/// <see cref="EmulateFromMouse"/> is set: then moving the mouse turns the gyroscope as turning a
/// phone held up in front of you would, in the phone's right-handed frame (mouse right is turning
/// right, a negative rate about y; mouse up is tipping the view up, a positive rate about x;
/// <see cref="RadiansPerPixel"/>) and the
/// pointer's place in the window tilts the accelerometer (left edge x = -1 g, right edge +1 g;
/// bottom y = -1 g, top +1 g; z = -1 g, lying face up).
/// </summary>
public sealed class MotionSensors : EngineService
{
    public readonly Gyroscope Gyro = new();
    public bool EmulateFromMouse;
    public float RadiansPerPixel = 0.005f;
    public Vector3 Acceleration { get; private set; }

    public void Sample(DeviceSnapshot dev, float dt)
    {
        if (!EmulateFromMouse)
        {
            Acceleration = Vector3.Zero;
            Gyro.RotationRate = Gyro.RotationRateUnbiased = Vector3.Zero;
            return;
        }
        float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        Acceleration = new(Math.Clamp(dev.Pointer.X / w * 2 - 1, -1, 1), Math.Clamp(dev.Pointer.Y / h * 2 - 1, -1, 1), -1);
        if (!Gyro.Enabled || dt <= 0) { Gyro.RotationRate = Gyro.RotationRateUnbiased = Vector3.Zero; return; }
        var rate = new Vector3(dev.PointerDelta.Y, -dev.PointerDelta.X, 0) * RadiansPerPixel / dt;
        Gyro.RotationRate = Gyro.RotationRateUnbiased = rate;
        Gyro.Attitude = Quaternion.Normalize(Gyro.Attitude * Quaternion.CreateFromYawPitchRoll(rate.Y * dt, rate.X * dt, 0));
        Gyro.Gravity = Vector3.Normalize(Acceleration);
    }
}
