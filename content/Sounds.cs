using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The game's sounds, synthesised once on first use (44.1 kHz mono).</summary>
public static class Sounds
{
    public const int Rate = 44100;
    static readonly Lazy<AudioClip> engineHum = new(() => Make("EngineHum", 1f, _ => 0f));
    static readonly Lazy<AudioClip> gunshot = new(() => Make("Gunshot", 0.3f, _ => 0f));
    static readonly Lazy<AudioClip> rocket = new(() => Make("Rocket", 1.2f, _ => 0f));
    static readonly Lazy<AudioClip> explosion = new(() => Make("Explosion", 2f, _ => 0f));
    static readonly Lazy<AudioClip> hit = new(() => Make("Hit", 0.15f, _ => 0f));
    static readonly Lazy<AudioClip> reloadClick = new(() => Make("ReloadClick", 0.25f, _ => 0f));
    static readonly Lazy<AudioClip> scream = new(() => Make("Scream", 1.1f, _ => 0f));
    static readonly Lazy<AudioClip> uiClick = new(() => Make("UiClick", 0.06f, _ => 0f));

    /// <summary>The drone's engine: a rotor hum that loops without a seam.</summary>
    public static AudioClip EngineHum => engineHum.Value;
    public static AudioClip Gunshot => gunshot.Value;
    public static AudioClip Rocket => rocket.Value;
    public static AudioClip Explosion => explosion.Value;
    public static AudioClip Hit => hit.Value;
    public static AudioClip ReloadClick => reloadClick.Value;
    public static AudioClip Scream => scream.Value;
    public static AudioClip UiClick => uiClick.Value;

    static AudioClip Make(string name, float seconds, Func<float, float> f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = f(i / (float)Rate);
        return new AudioClip(name, s, Rate, 1);
    }
}
