using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Reaching into what a builder has just made: the renderer of a primitive, the rect and
/// image of a panel, the label of a button. A part that lacks it means the builder itself is
/// wrong, so the level stops building with a message naming the part and what it lacked.
/// </summary>
public static class BuiltParts
{
    /// <summary>The <typeparamref name="T"/> component that <paramref name="part"/> was built with.</summary>
    public static T Built<T>(this SceneObject part) where T : class =>
        part.GetComponent<T>() ?? throw new InvalidOperationException($"'{part.Name}' was built without a {typeof(T).Name}");

    /// <summary>The descendant named <paramref name="name"/> that <paramref name="part"/> was built with.</summary>
    public static SceneObject BuiltChild(this Transform part, string name) =>
        part.FindDeep(name)?.SceneObject ?? throw new InvalidOperationException($"'{part.SceneObject.Name}' was built without a child named '{name}'");

    /// <summary>The object <paramref name="part"/> was built inside.</summary>
    public static SceneObject BuiltParent(this Transform part) =>
        part.Parent?.SceneObject ?? throw new InvalidOperationException($"'{part.SceneObject.Name}' was built without a parent");
}
