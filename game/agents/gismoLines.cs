using Hoverhawk.Platform;

namespace Hoverhawk.Game;

/// <summary>
/// Marks a route for the level editor: a sphere of radius 0.2 at every direct child and a
/// cyan line from each child to the next. It does nothing in play; <see cref="RouteView"/>
/// draws the same routes in the running game when the developer asks for them.
/// </summary>
public class gismoLines : Behaviour
{
    public const float PointRadius = 0.2f;
    public static readonly Color LineColor = new(0, 1, 1, 1);
}
