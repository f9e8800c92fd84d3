using Hoverhawk.Platform;

namespace Murmur;

/// <summary>A pending timed release: the object and how long it still has to wait.</summary>
[Serializable]
public class DelayedReleaseObject
{
    float m_delay;
    float m_currentTime;
    SceneObject m_sceneObject;

    public DelayedReleaseObject(SceneObject obj, float time)
    {
        m_sceneObject = obj;
        m_delay = time;
        m_currentTime = 0;
    }

    /// <summary>Seconds to wait.</summary>
    public float Delay { get => m_delay; set => m_delay = value; }
    /// <summary>Seconds waited so far.</summary>
    public float CurrentTime { get => m_currentTime; set => m_currentTime = value; }
    /// <summary>The object to release.</summary>
    public SceneObject SceneObject { get => m_sceneObject; set => m_sceneObject = value; }
}
