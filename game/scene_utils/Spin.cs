using System.Numerics;
using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Turns its object steadily about an axis: the menus' rotors and turntables, the showcase's
/// props, a marker over a wanted man.
/// </summary>
public sealed class Spin : Behaviour
{
    /// <summary>Turn rate, degrees per second; negative turns the other way.</summary>
    public float degreesPerSecond = 90f;
    /// <summary>The axis turned about.</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Whether <see cref="axis"/> is the object's own (it tips with the object) or the world's.</summary>
    public Space space = Space.Local;

    public override void Frame() => Transform.Rotate(axis, degreesPerSecond * Time.Delta, space);

    /// <summary>Turns the other way from now on (a button can call it).</summary>
    public void Reverse() => degreesPerSecond = -degreesPerSecond;
}
