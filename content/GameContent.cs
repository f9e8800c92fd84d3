using Hoverhawk.Platform;

namespace Hoverhawk.Content;

/// <summary>
/// Marks a static class of content with a public static <c>Register()</c> that registers its
/// scenes and templates; modules run in <see cref="Order"/>, then by name.
/// </summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ContentModuleAttribute : Attribute
{
    public int Order { get; init; }
}

/// <summary>Registers every scene and template of the game.</summary>
public static class GameContent
{
    static bool registered;

    /// <summary>The scene the app opens with.</summary>
    public const string StartScene = "MainMenu";

    static readonly object registering = new();

    /// <summary>Registers everything once; callers on other threads (parallel tests) wait until it is done.</summary>
    public static void RegisterAll()
    {
        lock (registering)
        {
            if (registered) return;
            registered = true; // a module that asks again while registering gets no second round
            RegisterOnce();
        }
    }

    static void RegisterOnce()
    {
        // Every content module registers its own scenes and templates.
        foreach (var t in typeof(GameContent).Assembly.GetTypes()
                     .Where(t => t.IsDefined(typeof(ContentModuleAttribute), false))
                     .OrderBy(t => t.GetCustomAttributes(typeof(ContentModuleAttribute), false).Cast<ContentModuleAttribute>().First().Order)
                     .ThenBy(t => t.FullName, StringComparer.Ordinal))
        {
            var register = t.GetMethod("Register", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            if (register == null) { Log.Error($"Content module {t.Name} has no public static Register()"); continue; }
            register.Invoke(null, null);
        }
    }
}
