namespace Hoverhawk.Platform;

/// <summary>What a transition's condition tests.</summary>
public enum ConditionKind
{
    /// <summary>The trigger is set; the transition consumes it.</summary>
    Trigger,
    /// <summary>The bool is true.</summary>
    IsTrue,
    /// <summary>The bool is false.</summary>
    IsFalse,
    /// <summary>The bool was set to true (from false) since the animator last looked.</summary>
    BecameTrue,
    /// <summary>The bool was set to false (from true) since the animator last looked.</summary>
    BecameFalse,
    /// <summary>The float is above the threshold.</summary>
    Greater,
    /// <summary>The float is below the threshold.</summary>
    Less,
}

public readonly struct Condition
{
    public readonly ConditionKind Kind;
    public readonly string Parameter;
    public readonly float Threshold;
    public Condition(ConditionKind kind, string parameter, float threshold = 0) { Kind = kind; Parameter = parameter ?? ""; Threshold = threshold; }
}

/// <summary>
/// A way from one state to another (or from any state, when <see cref="From"/> is null),
/// taken when all its conditions hold, blending over <see cref="Blend"/> seconds.
/// </summary>
public sealed class StateTransition
{
    public readonly string? From;
    public readonly string To;
    public readonly float Blend;
    public readonly Condition[] Conditions;

    public StateTransition(string? from, string to, float blend, params Condition[] conditions)
    {
        From = from; To = to ?? ""; Blend = MathF.Max(0, blend); Conditions = conditions ?? Array.Empty<Condition>();
    }
}

/// <summary>A named state: the clip it plays and which float parameters scale its speed and offset its cycle.</summary>
public sealed class AnimatorStateInfo
{
    public readonly string Name;
    public readonly AnimationClip? Clip;
    /// <summary>Playback speed of the clip (1 = its own pace).</summary>
    public float Speed = 1f;
    /// <summary>A float parameter multiplied into the speed (none when empty).</summary>
    public string SpeedParameter = "";
    /// <summary>A float parameter giving the cycle's start as a fraction of the clip (none when empty).</summary>
    public string CycleOffsetParameter = "";

    public AnimatorStateInfo(string name, AnimationClip? clip) { Name = name ?? ""; Clip = clip; }
}

/// <summary>
/// The states and transitions of a kind of figure, shared by every animator that plays it
/// (build one per kind, not per figure). The first state added is the default.
/// </summary>
public sealed class AnimatorController
{
    public readonly string Name;
    readonly Dictionary<string, AnimatorStateInfo> states = new();
    internal readonly List<StateTransition> transitions = new();
    readonly Dictionary<string, float> floatDefaults = new();
    public string DefaultState { get; private set; } = "";

    public AnimatorController(string name) { Name = name ?? ""; }

    public AnimatorStateInfo AddState(string name, AnimationClip? clip, float speed = 1f, string speedParameter = "", string cycleOffsetParameter = "")
    {
        var s = new AnimatorStateInfo(name, clip) { Speed = speed, SpeedParameter = speedParameter ?? "", CycleOffsetParameter = cycleOffsetParameter ?? "" };
        states[s.Name] = s;
        if (DefaultState.Length == 0) DefaultState = s.Name;
        return s;
    }

    /// <summary>Declares a float parameter with the value it reads as until an animator sets it.</summary>
    public AnimatorController AddFloat(string name, float defaultValue) { floatDefaults[name ?? ""] = defaultValue; return this; }
    public bool FloatDefault(string name, out float value) => floatDefaults.TryGetValue(name ?? "", out value);

    public AnimatorController SetDefault(string state) { DefaultState = state ?? ""; return this; }

    /// <summary>A transition from <paramref name="from"/> (null: any state but the target itself).</summary>
    public StateTransition AddTransition(string? from, string to, float blend, params Condition[] conditions)
    {
        var t = new StateTransition(from, to, blend, conditions);
        transitions.Add(t);
        return t;
    }

    public AnimatorStateInfo? State(string name) => name != null && states.TryGetValue(name, out var s) ? s : null;
    public bool HasState(string name) => name != null && states.ContainsKey(name);
    public IReadOnlyCollection<string> StateNames => states.Keys;
    public IReadOnlyList<StateTransition> Transitions => transitions;
}
