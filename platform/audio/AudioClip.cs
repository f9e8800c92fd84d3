namespace Hoverhawk.Platform;

/// <summary>
/// A sound: PCM samples as floats (-1..1), interleaved when there is more than one channel,
/// at a sample rate. Clips are shared data: sources play them without changing them.
/// </summary>
public sealed class AudioClip
{
    public readonly string Name;
    public readonly float[] Samples;
    public readonly int SampleRate;
    public readonly int Channels;

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name ?? "";
        Samples = samples ?? Array.Empty<float>();
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => Samples.Length / Channels;
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s)";
}
