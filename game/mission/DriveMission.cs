using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// A delivery point: once every transform of <see cref="cargo"/> stands within
/// <see cref="radius"/> of this object (on the ground plane) and the first of them has come
/// almost to a stop, <see cref="completePanel"/> comes up, once.
/// </summary>
public class DeliveryZone : Behaviour
{
    public Transform[]? cargo;
    public float radius = 12f;
    /// <summary>The first cargo (the driven car) must be slower than this, in units per second.</summary>
    public float stopSpeed = 2.5f;
    public SceneObject? completePanel;
    /// <summary>Panels that end the mission the other way: while one shows, nothing is delivered.</summary>
    public SceneObject[]? blockers;
    public bool delivered;

    public override void Frame()
    {
        if (delivered || cargo == null || cargo.Length == 0) return;
        if (blockers != null) foreach (var b in blockers) if (b.Alive() && b.ActiveInHierarchy) return;
        var here = Transform.Position;
        foreach (var c in cargo)
        {
            if (!c.Alive()) return;
            var d = c.Position - here;
            d.Y = 0;
            if (d.Length() > radius) return;
        }
        var rb = cargo[0].SceneObject.GetComponent<RigidBody>();
        if (rb != null && rb.Velocity.Length() > stopSpeed) return;
        delivered = true;
        if (completePanel != null) completePanel.SetActive(true);
    }

    /// <summary>How far the first cargo still has to go, in units (0 inside the zone).</summary>
    public float DistanceLeft
    {
        get
        {
            if (cargo == null || cargo.Length == 0 || !cargo[0].Alive()) return 0;
            var d = cargo[0].Position - Transform.Position;
            d.Y = 0;
            return MathF.Max(0, d.Length() - radius);
        }
    }
}

/// <summary>
/// Watches a vehicle: when it lies on its side or roof (its up axis below
/// <see cref="minUp"/>) for <see cref="seconds"/>, or falls below <see cref="lowestY"/>,
/// <see cref="lostPanel"/> comes up, once.
/// </summary>
public class OverturnWatch : Behaviour
{
    public Transform? vehicle;
    public float minUp = 0.35f;
    public float seconds = 3f;
    public float lowestY = -10f;
    public SceneObject? lostPanel;
    public SceneObject[]? blockers;
    public float overturnedFor;
    public bool lost;

    public override void Frame()
    {
        if (lost || !vehicle.Alive()) return;
        if (blockers != null) foreach (var b in blockers) if (b.Alive() && b.ActiveInHierarchy) return;
        bool over = vehicle.Up.Y < minUp;
        overturnedFor = over ? overturnedFor + Time.Delta : 0;
        if (overturnedFor >= seconds || vehicle.Position.Y < lowestY)
        {
            lost = true;
            if (lostPanel != null) lostPanel.SetActive(true);
        }
    }
}

/// <summary>
/// The driving HUD: the car in focus (its name), its speed in km/h and its engine state, and
/// how far the delivery still has to go.
/// </summary>
public class CarHud : Behaviour
{
    public SetCamera? switcher;
    public Text? carText;
    public Text? distanceText;
    public DeliveryZone? zone;

    public override void Frame()
    {
        var car = switcher != null ? switcher.carController : null;
        if (carText != null)
        {
            if (car == null) carText.Content = "";
            else
            {
                float kmh = car.rb != null ? car.rb.Velocity.Length() * 3.6f : 0;
                string engine = car.engineWorking ? $"{kmh:0} km/h" : "engine off - press E";
                carText.Content = $"{car.Name}   {engine}";
            }
        }
        if (distanceText != null && zone != null)
            distanceText.Content = zone.delivered ? "Delivered!" : $"Depot: {zone.DistanceLeft:0} m";
    }
}

/// <summary>
/// Keeps a drone hovering over whatever car <see cref="switcher"/> has in focus: it glides to
/// <see cref="height"/> above and a little behind the car, turning with it. The drone is
/// flown by this alone (its own flight controller stays off) while a car is in focus.
/// </summary>
public class EscortHover : Behaviour
{
    public SetCamera? switcher;
    public float height = 9f;
    public float behind = 4f;
    public float smoothTime = 0.8f;
    public Vector3 velocity;

    public override void PhysicsStep()
    {
        var car = switcher != null ? switcher.carController : null;
        if (car == null) return;
        var ct = car.Transform;
        var flat = ct.Forward;
        flat.Y = 0;
        if (flat.LengthSquared() < 1e-4f) flat = Vector3.UnitZ;
        flat = Vector3.Normalize(flat);
        var goal = ct.Position + Vector3.UnitY * height - flat * behind;
        Transform.Position = GameMath.SmoothDamp(Transform.Position, goal, ref velocity, smoothTime, Time.Delta);
        var want = GameMath.LookRotation(flat);
        Transform.Rotation = GameMath.Slerp(Transform.Rotation, want, Time.Delta * 2f);
    }
}
