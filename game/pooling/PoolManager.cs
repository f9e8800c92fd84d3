using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// The queue pool of a level: for each template (by identity, not by name) a ring of
/// copies made once. A request takes the copy used longest ago, restarts it and places it,
/// whether or not it is still showing; nothing is ever given back.
/// </summary>
public class PoolManager : Behaviour
{
    /// <summary>A pooled copy with what reusing it needs.</summary>
    public class ObjectInstance
    {
        public SceneObject sceneObject;
        public Transform transform;
        public bool hasPoolObjectComponent;
        public PoolObject? poolObjectScript;

        public ObjectInstance(SceneObject objectInstance)
        {
            sceneObject = objectInstance;
            transform = objectInstance.Transform;
            sceneObject.SetActive(false);
            poolObjectScript = objectInstance.GetComponent<PoolObject>();
            hasPoolObjectComponent = poolObjectScript != null;
        }

        /// <summary>Restarts the copy (its disable, then enable routines run) and places it.</summary>
        public void Reuse(Vector3 position, Quaternion rotation)
        {
            if (!sceneObject.Alive()) return;
            sceneObject.SetActive(false);
            sceneObject.SetActive(true);
            transform.Position = position;
            transform.Rotation = rotation;
            if (hasPoolObjectComponent && poolObjectScript != null) poolObjectScript.OnObjectReuse();
        }

        public void SetParent(Transform parent) => transform.SetParent(parent, true);
    }

    /// <summary>Template identity to the ring of its copies.</summary>
    [NotCopied] readonly Dictionary<int, Queue<ObjectInstance>> poolDictionary = new();

    /// <summary>The engine's cached manager; when there is none (or it was destroyed), the first active one in the loaded scenes. May be null.</summary>
    public static PoolManager? instance
    {
        get
        {
            var e = Engine.Current;
            if (e == null) return null;
            var cached = e.Instances.Get<PoolManager>();
            if (!cached.Alive()) e.Instances.Set(cached = e.FindFirst<PoolManager>());
            return cached;
        }
    }

    /// <summary>Makes the pool of that template with <paramref name="poolSize"/> copies, unless it has one already.</summary>
    public void CreatePool(SceneObject? template, int poolSize)
    {
        if (!template.Alive()) return;
        int key = template.InstanceId;
        if (poolDictionary.ContainsKey(key)) return;
        var queue = new Queue<ObjectInstance>(Math.Max(0, poolSize));
        poolDictionary.Add(key, queue);
        var holder = new SceneObject(template.Name + " pool", SceneObject);
        for (int i = 0; i < poolSize; i++)
        {
            var copy = new ObjectInstance(Templates.Instantiate(template));
            queue.Enqueue(copy);
            copy.SetParent(holder.Transform);
        }
    }

    /// <summary>Shows the next copy of that template's pool at a world position and rotation; nothing without a pool.</summary>
    public void ReuseObject(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null) return;
        if (!poolDictionary.TryGetValue(template.InstanceId, out var queue) || queue.Count == 0) return;
        var next = queue.Dequeue();
        queue.Enqueue(next);
        next.Reuse(position, rotation);
    }
}
