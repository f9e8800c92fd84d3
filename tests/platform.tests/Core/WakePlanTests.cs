/*
 * Runs one scripted scene twice, with and without a kept wake plan, and demands the same text from
 * both runs. Make builds a small tree whose Loggers write to one shared list, Arrange alters it
 * before the first wake, and Between alters it after the first sleep. Run drives the wakes and
 * sleeps and flattens the log, the object states and the render list into a string. The theory
 * compares the two strings, so a difference in callback order or in the end state fails the case.
 */
using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Platform.Tests;

/// <summary>
/// An object that keeps a wake plan (a pooled copy) must wake and sleep exactly as one that walks
/// its tree: the same callbacks in the same order, also when a callback changes the tree.
/// </summary>
public class WakePlanTests
{
    sealed class Logger : Behaviour
    {
        public List<string>? log;
        public string? label;
        public Action<Logger>? onEnabled;
        /// <summary>
        /// A label tells apart several Loggers on one object, which would otherwise all log the
        /// same name.
        /// </summary>
        string Label => label ?? Name;
        public override void WhenEnabled()
        {
            log?.Add($"+{Label}");
            // The hook is taken out of the field before it is called, so an enable that happens
            // inside the callback cannot run it again.
            var act = onEnabled;
            onEnabled = null;      // once
            act?.Invoke(this);
        }
        public override void WhenDisabled() => log?.Add($"-{Label}");
    }

    sealed record Tree(SceneObject Root, SceneObject A, SceneObject B, SceneObject C, SceneObject Elsewhere, List<string> Log);

    static Tree Make(bool plan)
    {
        var log = new List<string>();
        var elsewhere = new SceneObject("elsewhere");
        var root = new SceneObject("root");
        var a = root.AddChild("a");
        var b = a.AddChild("b");
        var c = root.AddChild("c");
        foreach (var o in new[] { root, a, b, c }) o.AddComponent<Logger>().log = log;
        // The plan is made before Arrange and Between change anything, so those cases test a plan
        // whose tree has changed since.
        if (plan) root.KeepWakePlan();
        return new Tree(root, a, b, c, elsewhere, log);
    }

    static void Hook(SceneObject o, Action<Logger> act) => o.GetComponent<Logger>()!.onEnabled = act;

    /// <summary>
    /// Names must match the switch labels in Arrange or Between; "plain" matches neither and leaves
    /// the tree as built.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "plain", "inactive child", "callback adds a child", "callback adds a component",
        "callback reparents a sibling away", "callback deactivates the root", "component added between wakes",
        "child moved in between wakes", "callback adds a component beside the next one", "renderers",
    };

    static void Arrange(string name, Tree t)
    {
        switch (name)
        {
            case "inactive child": t.C.SetActive(false); break;
            case "callback adds a child": Hook(t.A, l => l.SceneObject.AddChild("new").AddComponent<Logger>().log = t.Log); break;
            case "callback adds a component": Hook(t.B, l => t.C.AddComponent<Logger>().log = t.Log); break;
            case "callback reparents a sibling away": Hook(t.A, l => t.C.Transform.SetParent(t.Elsewhere.Transform)); break;
            case "callback deactivates the root": Hook(t.B, l => t.Root.SetActive(false)); break;
            case "callback adds a component beside the next one":
                t.A.AddComponent<Logger>().log = t.Log;
                t.A.GetComponents<Logger>()[1].label = "a2";
                // Hook assigns the field, so it has to come before the += below. The two delegates
                // run in order: the first adds the third Logger, which makes index 2 valid for the
                // second. Until the second sets its log, a3 writes nothing.
                Hook(t.A, l => l.SceneObject.AddComponent<Logger>().label = "a3");
                t.A.GetComponents<Logger>()[0].onEnabled += l => l.SceneObject.GetComponents<Logger>()[2].log = t.Log;
                break;
            case "renderers":
                // Added in an order unlike the tree's, so the render list can show whether waking
                // changes who joins first.
                foreach (var o in new[] { t.C, t.Root, t.B }) o.AddComponent<MeshRenderer>();
                t.Elsewhere.AddComponent<LineRenderer>();
                break;
        }
    }

    static void Between(string name, Tree t)
    {
        switch (name)
        {
            case "component added between wakes": t.B.AddComponent<Logger>().log = t.Log; break;
            case "child moved in between wakes": t.Elsewhere.Transform.SetParent(t.B.Transform); t.Elsewhere.AddComponent<Logger>().log = t.Log; break;
        }
    }

    static string Run(string name, bool plan)
    {
        using var h = new GameHarness();
        var t = h.Build("s", s => Make(plan));
        t.Root.SetActive(false);
        // Drops what building and the first sleep logged, leaving the rounds below.
        t.Log.Clear();
        Arrange(name, t);
        for (int round = 0; round < 3; round++)
        {
            t.Root.SetActive(true);
            t.Root.SetActive(false);
            if (round == 0) Between(name, t);
        }
        // A fourth wake leaves the tree awake, so the states and render list are read after
        // waking.
        t.Root.SetActive(true);
        var states = string.Join(",", new[] { t.Root, t.A, t.B, t.C, t.Elsewhere }.Select(o => $"{o.Name}:{o.ActiveInHierarchy}:{o.Transform.Parent?.Name}"));
        // The render list keeps the order renderers joined and left it in.
        var drawn = string.Join(",", h.Engine.Service<RenderService>().Renderers.Select(r => $"{r.SceneObject.Name}:{r.IsLive}"));
        return string.Join(" ", t.Log) + " | " + states + " | " + drawn;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void APlannedTreeWakesAndSleepsAsAWalkedOne(string name)
    {
        var walked = Run(name, plan: false);
        var planned = Run(name, plan: true);
        Assert.Equal(walked, planned);
        // Two empty logs would also be equal; this proves that the root's callback was heard.
        Assert.Contains("+root", planned, StringComparison.Ordinal);
    }
}
