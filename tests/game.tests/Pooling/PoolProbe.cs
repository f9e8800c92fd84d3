using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game.Tests.Pooling;

/// <summary>Records where and when the pools wake, restart and park the object it sits on.</summary>
public class PoolProbe : Behaviour
{
    [NotCopied] public List<Vector3> enabledAt = new();
    [NotCopied] public List<Vector3> firstFrameAt = new();
    [NotCopied] public int disabledCount;
    [NotCopied] public int createdCount;

    public override void Created() => createdCount++;
    public override void WhenEnabled() => enabledAt.Add(Transform.Position);
    public override void WhenDisabled() => disabledCount++;
    public override void FirstFrame() => firstFrameAt.Add(Transform.Position);
}

/// <summary>A queue-pooled object that counts its reuse notifications.</summary>
public class ReuseCounter : PoolObject
{
    [NotCopied] public int reused;
    public override void OnObjectReuse() => reused++;
}
