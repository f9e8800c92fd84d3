using System.Numerics;
using Hoverhawk.Content;
using Hoverhawk.Game;
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Content.Tests.Sound;

/// <summary>What the player hears in the first mission and the menu: every sound reaches the mixer as a voice.</summary>
public class SoundHookupTests
{
    static GameHarness Start(string scene)
    {
        var h = new GameHarness(GameContent.Catalog, frameTime: 1f / 60);
        h.Load(scene);
        h.Frame();
        return h;
    }

    /// <summary>Runs frames and collects the voices started with <paramref name="clip"/> in them.</summary>
    static HashSet<long> Heard(GameHarness h, AudioClip clip, int frames, Action<int>? each = null)
    {
        var audio = h.Engine.Service<AudioSystem>();
        var ids = new HashSet<long>();
        h.Frames(frames, i =>
        {
            each?.Invoke(i);
            foreach (var v in audio.Voices) if (v.Clip == clip) ids.Add(v.Id);
        });
        foreach (var v in audio.Voices) if (v.Clip == clip) ids.Add(v.Id);
        return ids;
    }

    [Fact]
    public void TheMissionIsHeardEngineShotsHitsAndExplosions()
    {
        using var h = Start(Level1.SceneName);
        var audio = h.Engine.Service<AudioSystem>();
        var drone = h.Find(PlayerRig.DroneName);
        Assert.NotNull(drone);
        var hum = drone.Transform.Find(DroneParts.SoundChild)!.SceneObject.GetComponent<AudioSource>();
        Assert.NotNull(hum);

        // The engine hums from the start and rises in pitch with speed.
        Assert.True(hum.IsPlaying);
        Assert.Same(Sounds.EngineHum, hum.Clip);
        h.Touch.SetAxis("Vertical", 1);
        float top = 0;
        h.Seconds(2, _ => top = MathF.Max(top, hum.Pitch));
        h.Touch.SetAxis("Vertical", 0);
        Assert.True(top > 1.05f, $"engine pitch {top}");

        // One gunshot per shot: half a second of fire at 0.09 s a shot.
        var shots = Heard(h, Sounds.Gunshot, 30, i => h.Touch.SetKey(KeyCode.Space, i < 30));
        h.Touch.SetKey(KeyCode.Space, false);
        Assert.InRange(shots.Count, 5, 6);

        // A bullet's hit effect and a vehicle's explosion each bring their sound.
        PoolManager.instance!.ReuseObject(WeaponsContent.HitEffect, new Vector3(0, 1, 0), Quaternion.Identity);
        Assert.NotEmpty(Heard(h, Sounds.Hit, 2));
        var jeep = h.Find("Jeep at the gate");
        Assert.NotNull(jeep);
        for (int i = 0; i < 8; i++) jeep.SendMessage("Damage", 16f);
        Assert.NotEmpty(Heard(h, Sounds.Explosion, 2));
        Assert.Empty(h.Errors);
    }

    [Theory]
    [InlineData("Controls")]
    [InlineData("Levels")]
    [InlineData("Reset")]
    public void MenuButtonsClick(string button)
    {
        using var h = Start(MenuScenes.MainMenuScene);
        var b = h.Find(button)!.GetComponent<Button>();
        h.ClickButton(b!); // the pointer pressed and let go over it, inside the frame
        Assert.NotEmpty(Heard(h, Sounds.UiClick, 1));
        Assert.Empty(h.Errors);
    }
}
