using System.Runtime.CompilerServices;

namespace Hoverhawk.Platform;

/// <summary>
/// Keeps the live cameras, renderers, lights and image passes for the backend to draw,
/// and after every frame checks which renderers came into some camera's view, telling
/// their objects' behaviours with <see cref="Behaviour.BecameVisible"/>.
/// </summary>
public sealed class RenderService : EngineService
{
    internal readonly List<Camera> cameras = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<ImagePass> passes = new();
    readonly ConditionalWeakTable<Scene, RenderSettings> settings = new();
    readonly List<Frustum> viewing = new();
    LiveRoom rendererRoom, lightRoom;

    internal void CountRenderer(int change) => rendererRoom.Count(renderers, change);
    internal void CountLight(int change) => lightRoom.Count(lights, change);

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ImagePass> ImagePasses => passes;

    public RenderSettings SettingsOf(Scene? scene)
    {
        if (scene == null) return new RenderSettings();
        return settings.GetValue(scene, _ => new RenderSettings());
    }

    internal void Add(Renderer r)
    {
        if (r.serviceIndex >= 0) return;
        r.serviceIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.serviceIndex;
        if (i < 0) return;
        int last = renderers.Count - 1;
        if (i != last) { renderers[i] = renderers[last]; renderers[i].serviceIndex = i; }
        renderers.RemoveAt(last);
        r.serviceIndex = -1;
    }

    protected internal override void AfterFrame() => CheckVisibility();

    /// <summary>
    /// Marks which renderers are inside some live camera's view and reports those that just came
    /// in. Only renderers whose objects listen for <see cref="Behaviour.BecameVisible"/> are tested:
    /// nothing else would hear of it, and the others answer <see cref="Renderer.IsVisible"/> when asked.
    /// </summary>
    public void CheckVisibility()
    {
        viewing.Clear();
        for (int i = 0; i < cameras.Count; i++) if (cameras[i].IsLive) viewing.Add(new Frustum(cameras[i]));
        // Index loop: a became-visible callback may add or remove renderers.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Listened) { r.seen = false; continue; }
            bool now = InView(r);
            if (now && !r.seen)
            {
                r.seen = true;
                Notify(r);
            }
            else r.seen = now;
        }
    }

    /// <summary>Whether the renderer is drawn and inside the view of a camera of the last check.</summary>
    internal bool InView(Renderer r)
    {
        if (!r.IsDrawn) return false;
        var b = r.WorldBounds;
        for (int k = 0; k < viewing.Count; k++) if (viewing[k].Sees(b)) return true;
        return false;
    }

    void Notify(Renderer r)
    {
        var comps = r.SceneObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsLive) continue;
            try { b.BecameVisible(); }
            catch (Exception ex) { Engine.ReportException(b, nameof(Behaviour.BecameVisible), ex); }
        }
    }
}
