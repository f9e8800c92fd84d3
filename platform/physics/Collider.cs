namespace Hoverhawk.Platform;

/// <summary>A collision shape on a scene object (box, sphere, capsule, mesh).</summary>
public abstract partial class Collider : Component
{
}

/// <summary>What a collision callback is told about the contact.</summary>
public sealed partial class Collision
{
}
