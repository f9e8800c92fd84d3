using System.Collections;
using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A car of the traffic: it accelerates towards its current route point, and every trigger
/// it drives into (a route point's or any other) makes it brake, stand for
/// <see cref="stopTime"/> seconds and then drive on towards the next route point.
/// <see cref="functionState"/> is 0 while driving and 1 while braking or standing.
/// </summary>
public class Waypoint_r : Behaviour
{
    public float accel = 0.8f;
    public float inertia = 0.9f;
    public float speedLimit = 10;
    public float minSpeed = 1;
    public float stopTime = 1;
    public float currentSpeed;
    public float functionState;
    public Transform? waypoint;
    public float rotationDamping = 6;
    public bool smoothRotation = true;
    public Transform[] waypoints = Array.Empty<Transform>();
    public int WPindexPointer;

    // The standstills in progress: the game time at which each ends and driving resumes. A
    // braking frame that stops the car adds one, as the braking-step routine would start one
    // wait; keeping them here spares a routine per braking frame.
    [NotCopied] readonly List<float> resumeAt = new(64);

    public override void FirstFrame() => functionState = 0;

    public override void WhenDisabled() => resumeAt.Clear(); // a car switched off ends its waits, as routines end

    public override void Frame()
    {
        if (functionState == 0) Accell();
        if (functionState == 1) BrakingStep();
        var route = waypoints;
        waypoint = route != null && (uint)WPindexPointer < (uint)route.Length ? route[WPindexPointer] : null;
    }

    /// <summary>One driving frame: turn towards the route point, gain speed, move, then hold the speed limit.</summary>
    public void Accell()
    {
        if (waypoint.Alive() && smoothRotation)
        {
            var look = GameMath.LookRotation(waypoint.Position - Transform.Position);
            Transform.Rotation = GameMath.Slerp(Transform.Rotation, look, Time.FrameTime * rotationDamping);
        }
        // A fixed gain per frame, whatever the frame time.
        currentSpeed += accel * accel;
        Transform.Position += Transform.Forward * (Time.FrameTime * currentSpeed);
        if (currentSpeed >= speedLimit) currentSpeed = speedLimit;
    }

    /// <summary>
    /// One braking step, started every frame while braking: the speed decays by
    /// <see cref="inertia"/>; once it is down to <see cref="minSpeed"/> the car stops, and
    /// after <see cref="stopTime"/> seconds it drives again.
    /// </summary>
    public IEnumerator Slow()
    {
        currentSpeed *= inertia;
        Transform.Position += Transform.Forward * (Time.FrameTime * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = 0;
            yield return new WaitSeconds(stopTime);
            functionState = 0;
        }
    }

    /// <summary>The first part of <see cref="Slow"/>, with its wait kept in <see cref="resumeAt"/>.</summary>
    void BrakingStep()
    {
        currentSpeed *= inertia;
        Transform.Position += Transform.Forward * (Time.FrameTime * currentSpeed);
        if (currentSpeed <= minSpeed)
        {
            currentSpeed = 0;
            resumeAt.Add(Time.Now + stopTime);
        }
    }

    /// <summary>Standstills that are over resume driving, at the point of the frame where waits end.</summary>
    public override void AfterFrame()
    {
        int kept = 0;
        float now = Time.Now + Time.Slack;
        for (int i = 0; i < resumeAt.Count; i++)
        {
            if (resumeAt[i] <= now) functionState = 0;
            else resumeAt[kept++] = resumeAt[i];
        }
        if (kept < resumeAt.Count) resumeAt.RemoveRange(kept, resumeAt.Count - kept);
    }

    public override void TriggerEntered(Collider other)
    {
        functionState = 1;
        int count = waypoints?.Length ?? 0;
        WPindexPointer = count > 0 ? (WPindexPointer + 1) % count : 0;
    }
}
