namespace Hoverhawk.Platform;

/// <summary>
/// The clocks of the running engine. Game time is scaled and stands still at a time scale
/// of 0; real time is not. <see cref="Delta"/> is the frame time, except while a physics
/// step runs, when it reads the physics step time.
/// </summary>
public static class Time
{
    /// <summary>The fixed physics step, in seconds of game time at a time scale of 1.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>
    /// Slack for comparing a moment with game time that is a sum of frame times, so that a
    /// wait of 0.1 s at 0.02 s frames ends on the fifth frame rather than the sixth.
    /// </summary>
    public const float Slack = 1e-5f;

    static Engine E => Engine.Running;

    /// <summary>Seconds of game time since the engine started (scaled).</summary>
    public static float Now => E.time;
    /// <summary>Seconds since the previous frame (scaled); the step time during a physics step.</summary>
    public static float Delta { get { var e = E; return e.inPhysicsStep ? e.stepTime : e.deltaTime; } }
    /// <summary>Seconds since the previous frame, scaled, whatever callback is running.</summary>
    public static float FrameTime => E.deltaTime;
    /// <summary>The physics step time (scaled).</summary>
    public static float StepTime => E.stepTime;
    /// <summary>Unscaled seconds since the previous frame.</summary>
    public static float RealDelta => E.realDelta;
    /// <summary>Unscaled seconds since the engine started.</summary>
    public static float Real => E.realTime;
    /// <summary>Frames run so far.</summary>
    public static long FrameCount => E.frameCount;
    /// <summary>Time scale: 1 normal, 0 stops game time, physics steps and waits in seconds.</summary>
    public static float Scale { get => E.timeScale; set => E.timeScale = value < 0 ? 0 : value; }
    /// <summary>True while the engine runs physics-step callbacks.</summary>
    public static bool InPhysicsStep => E.inPhysicsStep;
}
