using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>The keys as the player has bound them, for the help texts of menus and HUDs (built when the scene is).</summary>
public static class KeyHints
{
    static InputBindings Bindings => Engine.Current != null ? InputBindings.Of(Engine.Current) : new InputBindings(GameBindings.Defaults);

    /// <summary>The key of an action as the player reads it ("SPACE", "W").</summary>
    public static string Key(string action) => InputBindings.KeyName(Bindings.KeyOf(action));

    /// <summary>Two actions' keys joined ("W/S").</summary>
    public static string Pair(string a, string b, string between = "/") => Key(a) + between + Key(b);
}
