using Hoverhawk.Platform;

namespace Hoverhawk.Game;

// Small behaviours placed in the levels that make the queue pools at their first frame.
// Without a queue pool in the level they do nothing.

/// <summary>Makes a queue pool of 1 copy of <see cref="tank"/>.</summary>
public class oneObj : Behaviour
{
    public SceneObject? tank;
    public override void FirstFrame() => PoolManager.instance?.CreatePool(tank, 1);
}

/// <summary>Makes a queue pool of 2 copies of <see cref="tank"/>.</summary>
public class toObj : Behaviour
{
    public SceneObject? tank;
    public override void FirstFrame() => PoolManager.instance?.CreatePool(tank, 2);
}

/// <summary>Makes a queue pool of 4 copies of <see cref="tank"/>.</summary>
public class droneg : Behaviour
{
    public SceneObject? tank;
    public override void FirstFrame() => PoolManager.instance?.CreatePool(tank, 4);
}

/// <summary>Makes a queue pool of 10 copies of <see cref="tank"/>.</summary>
public class tenObj : Behaviour
{
    public SceneObject? tank;
    public override void FirstFrame() => PoolManager.instance?.CreatePool(tank, 10);
}

/// <summary>Makes a queue pool of <see cref="count"/> copies of <see cref="tank"/>.</summary>
public class Pool2 : Behaviour
{
    public SceneObject? tank;
    public int count = 1;
    public override void FirstFrame() => PoolManager.instance?.CreatePool(tank, count);
}

/// <summary>Makes a queue pool of 3 copies of <see cref="cug"/>.</summary>
public class tmanager : Behaviour
{
    public SceneObject? cug;
    public override void FirstFrame() => PoolManager.instance?.CreatePool(cug, 3);
}

/// <summary>Shows one copy of <see cref="cug"/> from its queue pool at this object's place.</summary>
public class tmanager1 : Behaviour
{
    public SceneObject? cug;
    public override void FirstFrame() => PoolManager.instance?.ReuseObject(cug, Transform.Position, Transform.Rotation);
}
