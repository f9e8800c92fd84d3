namespace Hoverhawk.Platform;

/// <summary>
/// Drives a figure's named states from float, bool and trigger parameters. A state is played
/// by name (<see cref="Play"/>, or <see cref="CrossFade"/> with a blend time); a trigger stays
/// set until a state change consumes it or <see cref="ResetTrigger"/> clears it. Unknown
/// parameters read as 0 / false; setting one creates it.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The state played when the animator first becomes live (none when empty).</summary>
    public string DefaultState = "";

    [NotCopied] readonly Dictionary<string, float> floats = new();
    [NotCopied] readonly Dictionary<string, bool> bools = new();
    [NotCopied] readonly HashSet<string> triggers = new();
    [NotCopied] string state = "";
    [NotCopied] float blend;

    /// <summary>The state playing now (empty before any).</summary>
    public string CurrentState => state;
    /// <summary>The blend time of the last state change, in seconds.</summary>
    public float BlendTime => blend;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool value) => bools[name] = value;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Clears a set trigger and says whether it was set (a trigger is consumed once).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Plays the named state at once.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Blends into the named state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        state = stateName ?? "";
        blend = MathF.Max(0f, seconds);
    }

    public bool IsInState(string stateName) => state == stateName;

    public override void Created()
    {
        if (state.Length == 0 && !string.IsNullOrEmpty(DefaultState)) state = DefaultState;
    }
}

/// <summary>Plays clips by name on a scene object (one clip at a time).</summary>
public sealed class AnimationPlayer : Component
{
    [NotCopied] string playing = "";

    public string Playing => playing;
    public void Play(string clipName) => playing = clipName ?? "";
    public void Stop() => playing = "";
    public bool IsPlaying(string clipName) => playing.Length > 0 && playing == clipName;
}

/// <summary>Plays a mesh animation by name, from a normalised start time (−1 keeps the clip's own start).</summary>
public sealed class MeshAnimationPlayer : Component
{
    [NotCopied] string playing = "";
    [NotCopied] float startTime = -1f;

    public string Playing => playing;
    public float StartTime => startTime;
    public void Play(string animationName, float normalizedTime = -1f)
    {
        playing = animationName ?? "";
        startTime = normalizedTime;
    }
}
