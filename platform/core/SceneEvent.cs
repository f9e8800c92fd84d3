namespace Hoverhawk.Platform;

/// <summary>
/// One call of a scene event: a target (a scene object or one of its components), the
/// name of a public operation and an optional constant argument (int, float, string,
/// bool or an object reference).
/// </summary>
[Serializable]
public sealed class SceneCall
{
    /// <summary>Null when the level's reference is missing: invoking then logs it and goes on.</summary>
    public object? Target;
    public string Operation = "";
    public object? Argument;

    public SceneCall() { }
    public SceneCall(object? target, string operation, object? argument = null)
    {
        Target = target; Operation = operation; Argument = argument;
    }
}

/// <summary>
/// A list of calls performed in list order when the event is invoked (buttons, timers,
/// mission events). The calls are data, so a copied template's event calls the copy's own
/// objects. A call whose operation does not exist is logged with the object's name and
/// the operation, and the rest of the list still runs.
/// </summary>
[Serializable]
public sealed class SceneEvent
{
    public List<SceneCall> Calls = new();
    [NotCopied] List<Action>? listeners;

    /// <summary>Adds a call to the list (content builds events this way).</summary>
    public SceneEvent Add(object? target, string operation, object? argument = null)
    {
        (Calls ??= new()).Add(new SceneCall(target, operation, argument));
        return this;
    }

    /// <summary>Adds a code listener, called after the listed calls (not copied with templates).</summary>
    public void AddListener(Action a) => (listeners ??= new()).Add(a);
    public void RemoveListener(Action a) => listeners?.Remove(a);
    public void RemoveAllListeners() => listeners?.Clear();

    public int Count => (Calls?.Count ?? 0) + (listeners?.Count ?? 0);

    public void Invoke()
    {
        if (Calls != null)
        {
            // A snapshot: a call may change the list (a button that rewires itself).
            foreach (var call in Calls.ToArray()) Perform(call);
        }
        if (listeners != null)
        {
            foreach (var l in listeners.ToArray())
            {
                try { l(); }
                catch (Exception ex) { Log.Error($"Scene event listener failed: {ex}"); }
            }
        }
    }

    static void Perform(SceneCall call)
    {
        var target = call.Target;
        string? targetName = target switch
        {
            SceneObject o => o.Name,
            Component c => c.SceneObject?.Name ?? "?",
            null => "(none)",
            _ => target.ToString(),
        };
        if (target == null || (target is SceneObject so && so.IsDestroyed) || (target is Component comp && !comp.Alive()))
        {
            Log.Error($"Scene event: the target '{targetName}' of '{call.Operation}' is missing or destroyed");
            return;
        }
        try
        {
            if (target is SceneObject obj)
            {
                if (Messages.TryInvoke(obj, call.Operation, call.Argument)) return;
                foreach (var c in obj.Components.ToArray())
                    if (Messages.TryInvoke(c, call.Operation, call.Argument)) return;
            }
            else if (Messages.TryInvoke(target, call.Operation, call.Argument)) return;
            Log.Error($"Scene event: '{targetName}' has no operation '{call.Operation}'" +
                      (call.Argument != null ? $" taking {call.Argument.GetType().Name}" : ""));
        }
        catch (Exception ex)
        {
            if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
            Log.Error($"Scene event: '{targetName}'.{call.Operation} failed: {ex}");
        }
    }
}
