using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hoverhawk.Platform;

/// <summary>
/// Keeps the live cameras, renderers, lights and image passes for the backend to draw,
/// and after every frame checks which renderers came into some camera's view, telling
/// their objects' behaviours with <see cref="Behaviour.BecameVisible"/>.
/// </summary>
public sealed class RenderService : EngineService
{
    internal readonly List<Camera> cameras = new();
    internal readonly RendererList renderers = new();
    internal readonly List<Light> lights = new();
    internal readonly List<ImagePass> passes = new();
    readonly ConditionalWeakTable<Scene, RenderSettings> settings = new();
    readonly List<Frustum> viewing = new();
    LiveRoom rendererRoom, lightRoom;

    internal void CountRenderer(int change) => renderers.EnsureCapacity(rendererRoom.Count(change));
    internal void CountLight(int change) => lights.EnsureCapacity(lightRoom.Count(change));

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ImagePass> ImagePasses => passes;

    public RenderSettings SettingsOf(Scene? scene)
    {
        if (scene == null) return new RenderSettings();
        return settings.GetValue(scene, _ => new RenderSettings());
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

/// <summary>
/// The live renderers, in the order <see cref="RenderService"/> keeps them: added at the end, and one
/// that leaves has the last one moved into its place. Its stores skip the array-store type check that
/// a list of a class others derive from pays on every store (renderers join and leave every time a
/// pooled copy wakes or sleeps): the array is exactly a <c>Renderer[]</c>, so every renderer fits.
/// </summary>
internal sealed class RendererList : IReadOnlyList<Renderer>
{
    Renderer[] items = new Renderer[16];
    int count;

    public int Count => count;

    public Renderer this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
            return items[index];
        }
    }

    /// <summary>Makes room for <paramref name="capacity"/> renderers, so that adding that many grows nothing.</summary>
    internal void EnsureCapacity(int capacity)
    {
        if (items.Length < capacity) Array.Resize(ref items, Math.Max(capacity, items.Length * 2));
    }

    /// <summary>Adds the renderer at the end, unless it is listed already.</summary>
    internal void Add(Renderer r)
    {
        if (r.serviceIndex >= 0) return;
        EnsureCapacity(count + 1);
        r.serviceIndex = count;
        Store(count++, r);
    }

    /// <summary>Drops the renderer, if listed: the last one takes its place (and learns its new index).</summary>
    internal void Remove(Renderer r)
    {
        int index = r.serviceIndex;
        if (index < 0) return;
        int last = count - 1;
        if (index > last) throw new ArgumentOutOfRangeException(nameof(r));
        if (index != last)
        {
            var moved = items[last];
            Store(index, moved);
            moved.serviceIndex = index;
        }
        items[last] = null!;
        count = last;
        r.serviceIndex = -1;
    }

    void Store(int index, Renderer r)
    {
        var array = items;
        if ((uint)index >= (uint)array.Length) throw new IndexOutOfRangeException();
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(array), index) = r;
    }

    public IEnumerator<Renderer> GetEnumerator()
    {
        for (int i = 0; i < count; i++) yield return items[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
