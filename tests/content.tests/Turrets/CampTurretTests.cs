using System.Numerics;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Turrets;

public class CampTurretTests
{
    static GameHarness Start(string scene)
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(scene);
        h.Frame();
        return h;
    }

    /// <summary>Holds the player's drone at a point (as if it hovered there) for some seconds.</summary>
    static void HoldDroneAt(GameHarness h, Vector3 at, float seconds, Action<int>? perFrame = null)
    {
        var drone = h.Find(PlayerRig.DroneName);
        var body = drone!.GetComponent<RigidBody>();
        h.Seconds(seconds, i =>
        {
            body!.MovePosition(at);
            body.Velocity = Vector3.Zero;
            perFrame?.Invoke(i);
        });
    }

    [Fact]
    public void TheCampTurretSwingsRoundFiresWhenItsLaserMeetsTheDroneAndFallsToThePlayersGun()
    {
        using var h = Start(Level1.SceneName);
        var turret = h.Find("Camp gun turret")!.GetComponent<TurretController>();
        var shooting = (ShootingSystem_Find_Player)turret!._Shooting!;
        var pivot = turret._Rotation!.gunAimPoint;
        Assert.NotNull(pivot);
        // The drone is held in the line of fire for longer than it could survive there; its
        // own damage receiver is switched off so the turret can be watched the whole time.
        h.Find(PlayerRig.DroneName)!.GetComponent<OnPCol>()!.Enabled = false;
        Assert.Equal(h.Find(PlayerRig.DroneName)!.Transform, shooting.target);

        // Far off at the start the gun holds still.
        var before = pivot.Rotation;
        h.Seconds(1f);
        Assert.Equal(before, pivot.Rotation);

        // Within range, off its line of fire, it swings round, then fires.
        var spot = turret.Transform.Position + new Vector3(4, 3f, -12);
        int shots = 0;
        HoldDroneAt(h, spot, 8f, _ => { if (shooting.fireMuzzle!.IsPlaying) shots++; });
        var toDrone = Vector3.Normalize(spot - pivot.Position);
        Assert.True(Vector3.Dot(pivot.Forward, toDrone) > 0.98f, $"gun looks along {pivot.Forward}, drone lies along {toDrone}");
        var m = turret._Raycast!.startPoint;
        Assert.NotNull(m);
        var hitText = Physics.Raycast(m.Position, m.Forward, out var hh, 28, Physics.AllLayers) ? $"{hh.SceneObject.Name} tag {hh.SceneObject.Tag} at {hh.Distance}" : "nothing";
        Assert.True(shots > 0, $"the turret fired; ray from {m.Position} along {m.Forward} meets {hitText}; drone at {h.Find(PlayerRig.DroneName)!.Transform.Position}");
        Assert.True(shooting.totalAmmo < 500, "it reloaded once its magazine was empty");
        var line = turret._Raycast.startPoint!.SceneObject.GetComponent<LineRenderer>();
        Assert.NotNull(line);
        Assert.InRange(line.Positions[1].Z, 10f, 16f); // the laser ends on the drone

        // The player's bullets: seven hits of 16 bring down its 100.
        var health = turret._Health;
        Assert.NotNull(health);
        for (int i = 0; i < 6; i++) health.SceneObject.GetComponent<PassDamageOn>()!.Damage(16);
        Assert.False(health.isDestroyed);
        Assert.Equal(4f, health.health, 3);
        health.SceneObject.GetComponent<PassDamageOn>()!.Damage(16);
        Assert.True(health.isDestroyed);
        h.Seconds(3.2f);
        Assert.False(turret.SceneObject.Alive());
        Assert.Empty(h.Errors);
    }

    [Fact]
    public void ThePlayersGunBringsTheCampTurretDown()
    {
        using var h = Start(Level1.SceneName);
        var turret = h.Find("Camp gun turret")!.GetComponent<TurretController>();
        // Hovering in front of the turret and facing it, the drone fires until the turret falls.
        var at = turret!.Transform.Position + new Vector3(0, 3.4f, -9);
        var drone = h.Find(PlayerRig.DroneName);
        var body = drone!.GetComponent<RigidBody>();
        h.RunUntil(() => turret._Health!.isDestroyed, 12f, _ =>
        {
            body!.MovePosition(at);
            body.Velocity = Vector3.Zero;
            body.MoveRotation(GameMath.FromEuler(0, 0, 0));
            h.Touch.SetKey(KeyCode.Space, true);
        });
        Assert.True(turret._Health!.isDestroyed, $"turret health {turret._Health.health}");
    }
}
