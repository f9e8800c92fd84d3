using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    static bool registered;

    /// <summary>The scene the app opens with.</summary>
    public const string StartScene = "MainMenu";

    public static void RegisterAll()
    {
        if (registered) return;
        registered = true;
        Scenes.Register("MainMenu", scene => { new SceneObject("Main Camera"); });
    }
}
