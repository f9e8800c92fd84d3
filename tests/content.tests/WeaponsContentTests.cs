/*
 * Runs the weapon kits inside a GameHarness built on GameContent.Catalog. One test arms a drone,
 * holds Space and follows the shots to a wall, a theory hands each kit nothing and looks for the
 * logged reason, and the last loads GunRange and fires there. Scene objects are made inside the
 * Build callback, and time passes only when the test asks the harness for frames or seconds. The
 * harness's Errors list is the common verdict: a message is expected when a kit got nothing, and
 * none otherwise.
 */
using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests;

public class WeaponsContentTests
{
    [Fact]
    public void ADroneArmedByTheContentFiresTracersOnSpaceThatStrikeAndShowTheirEffect()
    {
        using var h = new GameHarness(GameContent.Catalog);
        var drone = h.Build("armed", s =>
        {
            WeaponsContent.AddPools(new SceneObject("pool"));
            SceneObject drone = new SceneObject("drone") { Tag = "Player" };
            drone.Transform.Position = new Vector3(0, 2, 0);
            WeaponsContent.AddPlayerGun(drone);
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(0, 2, 30);
            // The box is 1 m deep and centred on Z = 30, so its near face lies at 29.5, the Z that
            // the shown effects are compared with below.
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 10, 1);
            return drone;
        });
        var gun = drone.Transform.Find("gun")!.SceneObject;
        Assert.NotNull(gun.GetComponent<gun1Tz2>());
        h.Frame();
        h.Touch.SetKey(KeyCode.Space, true);
        h.Seconds(0.5f);
        h.Touch.SetKey(KeyCode.Space, false);
        // Time with the key up lets tracers still in flight reach the wall before the pool is
        // inspected.
        h.Seconds(0.5f);
        var shown = h.Engine.Objects.Where(o => o.Name == WeaponsContent.MissEffectName + Templates.CopySuffix && o.ActiveSelf).ToList();
        // Needed before Assert.All, which also passes on an empty list.
        Assert.NotEmpty(shown);
        Assert.All(shown, o => Assert.Equal(29.5f, o.Transform.Position.Z, 2));
        var bullets = ObjectPoolManager.Instance.PoolLibrary.Find(WeaponsContent.BulletName)!.Instances;
        Assert.NotNull(bullets);
        Assert.All(bullets, b => Assert.False(b.Acquired)); // every tracer struck and went back
        Assert.Empty(h.Errors);
    }

    /// <summary>
    /// Pairs the kit name the switch below selects on with a fragment of the expected log text. A
    /// new row needs its own arm there, or it falls through to the siren case.
    /// </summary>
    public static TheoryData<string, string> GivenNothing => new()
    {
        { "pools", "WeaponsContent.AddPools was given no pool object" },
        { "rocket pools", "WeaponsContent.AddPools was given no pool object" },
        { "gun", "WeaponsContent.AddPlayerGun was given no drone" },
        { "rocket pod", "RocketsContent.AddRocketPod was given no drone" },
        { "armour", "PlayerDamage.Arm was given no drone" },
        { "siren", "has no down marker" },
    };

    /// <summary>A level that hands the weapon kits nothing to build on is told so in the log, gets nothing back, and still runs.</summary>
    [Theory]
    [MemberData(nameof(GivenNothing))]
    public void AKitGivenNothingToBuildOnLogsWhyAndTheLevelGoesOn(string kit, string logged)
    {
        using var h = new GameHarness(GameContent.Catalog);
        object? made = h.Build(kit, s => kit switch
        {
            "pools" => WeaponsContent.AddPools(null),
            "rocket pools" => RocketsContent.AddPools(null),
            "gun" => WeaponsContent.AddPlayerGun(null),
            "rocket pod" => RocketsContent.AddRocketPod(null, new SceneObject("hud")),
            "armour" => PlayerDamage.Arm(null, null),
            _ => After(new SceneObject("relay").AddComponent<DanageParent>()),
        });
        Assert.Null(made);
        Assert.Contains(h.Errors, e => e.Contains(logged, StringComparison.Ordinal));
        Assert.Null(h.Find("City siren"));
        h.Seconds(0.5f);

        static object? After(DanageParent relay)
        {
            Level7Targets.AfterRelay(relay, new SceneObject("ally"), new SceneObject("ally spot"));
            // AfterRelay's outcome is not passed on; null lets this row share the Assert.Null
            // above, so the log text and the absent "City siren" carry the check.
            return null;
        }
    }

    [Fact]
    public void TheGunRangeRuns()
    {
        using var h = new GameHarness(GameContent.Catalog);
        h.Load("GunRange");
        h.Touch.SetKey(KeyCode.Space, true);
        h.Seconds(2f);
        Assert.Empty(h.Errors);
    }
}
