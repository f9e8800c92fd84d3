using Hoverhawk.Harness;
using Hoverhawk.Platform;

namespace Hoverhawk.Bench;

/// <summary>
/// The objects a benchmark's scene was built with, or a clear stop naming what the
/// scene lacks: a benchmark measures nothing useful past a missing piece.
/// </summary>
static class SceneLookup
{
    /// <summary>The active object named <paramref name="name"/> in the harness's scene.</summary>
    public static SceneObject Object(GameHarness h, string name) =>
        h.Find(name) ?? throw new InvalidOperationException($"the scene has no object named \"{name}\"");

    /// <summary>The first active <typeparamref name="T"/> in the harness's scene.</summary>
    public static T First<T>(GameHarness h) where T : class =>
        h.FindFirst<T>() ?? throw new InvalidOperationException($"the scene has no {typeof(T).Name}");
}
