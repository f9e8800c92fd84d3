namespace Hoverhawk.Platform;

/// <summary>
/// Drives a figure's named states from float, bool and trigger parameters. A state is played
/// by name (<see cref="Play"/>, or <see cref="CrossFade"/> with a blend time); a trigger stays
/// set until a state change consumes it or <see cref="ResetTrigger"/> clears it. Unknown
/// parameters read as 0 / false (or as the <see cref="Controller"/>'s default for a parameter
/// it declares); setting one creates it.
/// <para>
/// With a <see cref="Controller"/>, the animator poses the figure: once a frame (after the
/// behaviours' frame callbacks) it takes the first transition whose conditions hold, consuming
/// its triggers, then advances the state's clip by the frame time times the state's speed and
/// writes the pose to the figure's child parts. The object it sits on (the figure's root) is
/// never moved, so navigation or physics may move it freely.
/// </para>
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The state played when the animator first becomes live (none when empty; the controller's default then).</summary>
    public string DefaultState = "";
    /// <summary>The states, clips and transitions of this kind of figure (shared, not copied).</summary>
    public AnimatorController? Controller;

    [NotCopied] readonly Dictionary<string, float> floats = new();
    [NotCopied] readonly Dictionary<string, bool> bools = new();
    [NotCopied] readonly HashSet<string> triggers = new();
    [NotCopied] readonly HashSet<string> changedBools = new();
    [NotCopied] readonly HashSet<string> unknownStates = new();
    [NotCopied] string state = "";
    [NotCopied] float blend;
    [NotCopied] PoseDriver? driver;
    [NotCopied] bool stateStarted;

    /// <summary>The state playing now (empty before any).</summary>
    public string CurrentState => state;
    /// <summary>The blend time of the last state change, in seconds.</summary>
    public float BlendTime => blend;
    /// <summary>Seconds played into the current state's clip (0 without a controller).</summary>
    public float StateTime => driver?.Time ?? 0f;
    /// <summary>How far the last blend has gone (1 when the current state alone poses the figure).</summary>
    public float BlendWeight => driver?.BlendWeight ?? 1f;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name)
    {
        if (floats.TryGetValue(name, out var v)) return v;
        return Controller != null && Controller.FloatDefault(name, out var d) ? d : 0f;
    }
    public void SetBool(string name, bool value)
    {
        if (GetBool(name) != value) changedBools.Add(name);
        bools[name] = value;
    }
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Clears a set trigger and says whether it was set (a trigger is consumed once).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    /// <summary>Plays the named state at once.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Blends into the named state over <paramref name="seconds"/>. Asking for the state already playing changes nothing.</summary>
    public void CrossFade(string stateName, float seconds) => Enter(stateName, seconds, -1f);

    /// <summary>Blends into the named state, starting its clip at <paramref name="normalizedTime"/> (0..1; below 0 from the start, or on where it is when it already plays).</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime) => Enter(stateName, seconds, normalizedTime);

    public bool IsInState(string stateName) => state == stateName;

    void Enter(string stateName, float seconds, float normalizedTime)
    {
        stateName ??= "";
        bool same = stateName == state && stateStarted;
        state = stateName;
        if (same && normalizedTime < 0) return;
        blend = MathF.Max(0f, seconds);
        StartClip(normalizedTime);
    }

    void StartClip(float normalizedTime)
    {
        if (Controller == null || SceneObject == null) return;
        var info = Controller.State(state);
        if (info == null)
        {
            if (state.Length > 0 && unknownStates.Add(state))
                Log.Warning($"'{Name}': the animator has no state '{state}'; the figure holds its pose");
            return;
        }
        driver ??= new PoseDriver(Transform);
        float start = normalizedTime >= 0 && info.Clip != null ? normalizedTime * info.Clip.Length : 0f;
        driver.Start(info.Clip, start, blend);
        stateStarted = true;
    }

    public override void Created()
    {
        if (state.Length == 0 && !string.IsNullOrEmpty(DefaultState)) state = DefaultState;
        if (state.Length == 0 && Controller != null) state = Controller.DefaultState;
    }

    public override void WhenEnabled() => SceneObject.engine?.Service<AnimationService>().Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<AnimationService>()?.Remove(this);

    /// <summary>One frame: transitions, then the clip's advance and the pose.</summary>
    internal void Step(float dt)
    {
        if (Controller == null) return;
        if (!stateStarted)
        {
            if (state.Length == 0) state = Controller.DefaultState;
            blend = 0;
            StartClip(-1f);
            stateStarted = true;
        }
        TakeTransition(Controller);
        changedBools.Clear();
        if (driver == null) return;
        var info = Controller.State(state);
        float speed = 1f, offset = 0f;
        if (info != null)
        {
            speed = info.Speed;
            if (info.SpeedParameter.Length > 0) speed *= GetFloat(info.SpeedParameter);
            if (info.CycleOffsetParameter.Length > 0) offset = GetFloat(info.CycleOffsetParameter);
        }
        driver.Advance(dt, speed);
        driver.Apply(offset);
    }

    void TakeTransition(AnimatorController controller)
    {
        var list = controller.transitions;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.From != null && t.From != state) continue;
            if (!Holds(t)) continue;
            foreach (var c in t.Conditions) if (c.Kind == ConditionKind.Trigger) triggers.Remove(c.Parameter);
            if (t.To == state) continue; // asked for what already plays: the trigger is used up, nothing restarts
            Enter(t.To, t.Blend, -1f);
            return;
        }
    }

    bool Holds(StateTransition t)
    {
        foreach (var c in t.Conditions)
        {
            bool ok = c.Kind switch
            {
                ConditionKind.Trigger => triggers.Contains(c.Parameter),
                ConditionKind.IsTrue => GetBool(c.Parameter),
                ConditionKind.IsFalse => !GetBool(c.Parameter),
                ConditionKind.BecameTrue => changedBools.Contains(c.Parameter) && GetBool(c.Parameter),
                ConditionKind.BecameFalse => changedBools.Contains(c.Parameter) && !GetBool(c.Parameter),
                ConditionKind.Greater => GetFloat(c.Parameter) > c.Threshold,
                ConditionKind.Less => GetFloat(c.Parameter) < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }
}

/// <summary>
/// Plays clips by name on a scene object (one clip at a time), posing the object's child
/// parts. A clip that does not loop holds its last pose and stops counting as playing.
/// </summary>
public sealed class AnimationPlayer : Component
{
    /// <summary>The clips this player knows, by their names.</summary>
    public List<AnimationClip> clips = new();

    [NotCopied] string playing = "";
    [NotCopied] PoseDriver? driver;
    [NotCopied] readonly HashSet<string> unknown = new();

    public string Playing => playing;
    public void Play(string clipName) => CrossFade(clipName, 0f);

    /// <summary>Plays the named clip from its start, blending from the present pose over <paramref name="seconds"/>.</summary>
    public void CrossFade(string clipName, float seconds)
    {
        playing = clipName ?? "";
        var clip = Find(playing);
        if (clip == null)
        {
            if (playing.Length > 0 && unknown.Add(playing)) Log.Warning($"'{Name}': no animation clip named '{playing}'");
            return;
        }
        driver ??= new PoseDriver(Transform);
        driver.Start(clip, 0f, seconds);
    }

    public void Stop() => playing = "";
    public bool IsPlaying(string clipName) => playing.Length > 0 && playing == clipName && !(driver?.Clip?.Name == clipName && driver.Finished);

    public void AddClip(AnimationClip clip) { if (clip != null) clips.Add(clip); }
    public AnimationClip? Find(string clipName)
    {
        foreach (var c in clips) if (c != null && c.Name == clipName) return c;
        return null;
    }

    public override void WhenEnabled() => SceneObject.engine?.Service<AnimationService>().Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<AnimationService>()?.Remove(this);

    internal void Step(float dt)
    {
        if (driver == null || playing.Length == 0) return;
        driver.Advance(dt, 1f);
        driver.Apply();
    }
}

/// <summary>
/// Plays a mesh animation by name, from a normalised start time (−1 keeps the clip's own start).
/// It plays its own <see cref="clips"/>; a name it has no clip for goes to the animator on the
/// same object, whose state of that name then plays (so one figure answers both).
/// </summary>
public sealed class MeshAnimationPlayer : Component
{
    /// <summary>The animations this player knows, by their names.</summary>
    public List<AnimationClip> clips = new();
    /// <summary>Seconds over which one animation blends into the next.</summary>
    public float blendTime = 0.2f;

    [NotCopied] string playing = "";
    [NotCopied] float startTime = -1f;
    [NotCopied] PoseDriver? driver;
    [NotCopied] bool own;
    [NotCopied] readonly HashSet<string> unknown = new();

    public string Playing => playing;
    public float StartTime => startTime;
    public void Play(string animationName, float normalizedTime = -1f)
    {
        string name = animationName ?? "";
        bool again = name == playing;
        playing = name;
        startTime = normalizedTime;
        AnimationClip? clip = null;
        foreach (var c in clips) if (c != null && c.Name == name) { clip = c; break; }
        if (clip != null)
        {
            if (again && own && normalizedTime < 0) return;
            driver ??= new PoseDriver(Transform);
            driver.Start(clip, normalizedTime >= 0 ? normalizedTime * clip.Length : 0f, blendTime);
            own = true;
            return;
        }
        own = false;
        var animator = SceneObject?.GetComponent<Animator>();
        if (animator?.Controller != null && animator.Controller.HasState(name))
        {
            animator.CrossFade(name, blendTime, normalizedTime);
            return;
        }
        if (name.Length > 0 && unknown.Add(name)) Log.Warning($"'{Name}': no mesh animation named '{name}'");
    }

    public override void WhenEnabled() => SceneObject.engine?.Service<AnimationService>().Add(this);
    public override void WhenDisabled() => SceneObject.engine?.FindService<AnimationService>()?.Remove(this);

    internal void Step(float dt)
    {
        if (!own || driver == null) return;
        driver.Advance(dt, 1f);
        driver.Apply();
    }
}
