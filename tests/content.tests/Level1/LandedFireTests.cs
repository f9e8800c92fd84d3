/*
 * Holds the fire key for ten seconds with the drone on its pad, at two frame rates, and checks
 * that the bullet pool ends as it began. The counts are taken before the first shot and compared
 * after a pause without firing.
 */
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Level1Tests;

public class LandedFireTests
{
    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    public void FiringWhileLandedGivesEveryBulletBackToItsPool(float frameTime)
    {
        using var h = new GameHarness(GameContent.Catalog, frameTime: frameTime);
        h.Load(Level1.SceneName);
        h.Frame();
        var node = ObjectPoolManager.Instance.PoolLibrary.Find(WeaponsContent.BulletName);
        Assert.NotNull(node);
        int copies = node.Instances!.Count;
        int objects = h.Engine.Objects.Count;

        // The drone sits on its pad with the gun looking down at the concrete: every shot hits at once.
        var devices = h.Devices();
        devices.Now.SetKey(KeyCode.Space, true);
        h.Seconds(10f);
        devices.Now.SetKey(KeyCode.Space, false);
        // Gives the last bullets time to return; checked at once, some could still be in use.
        h.Seconds(2f);

        Assert.All(node.Instances, i => Assert.False(i.Acquired, "a bullet stayed in use"));
        Assert.Equal(copies, node.Instances.Count);
        // Only the exact name is allowed, so a live object whose name adds anything to the
        // bullet's fails.
        Assert.DoesNotContain(h.Engine.Objects, o => o.Name.StartsWith(WeaponsContent.BulletName, StringComparison.Ordinal) && o.Name != WeaponsContent.BulletName);
        Assert.InRange(h.Engine.Objects.Count, objects - 20, objects + 20); // no extra copies piling up
    }
}
