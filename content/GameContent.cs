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

/// <summary>
/// The game's catalog: every scene, template, layer rule and rebindable action of the game,
/// filled once by the content modules and frozen; the app and the tests start their engines
/// with it, and each engine takes its own copy.
/// </summary>
public static class GameContent
{
    /// <summary>The scene the app opens with.</summary>
    public const string StartScene = "MainMenu";

    static readonly Lazy<Catalog> catalog = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The game's catalog, filled on first use (callers on other threads wait until it is done).</summary>
    public static Catalog Catalog => catalog.Value;

    /// <summary>Fills the game's catalog now if it is not yet; <see cref="Catalog"/> does so on first use as well.</summary>
    public static void RegisterAll() => _ = catalog.Value;

    /// <summary>A new catalog with the game's key bindings, filled by every content module, in order, frozen.</summary>
    static Catalog Make()
    {
        var catalog = new Catalog();
        catalog.SetBindings(GameBindings.Defaults);
        return catalog.Fill(RegisterModules).Freeze();
    }

    static void RegisterModules()
    {
        // Every content module registers its own scenes and templates.
        foreach (var t in typeof(GameContent).Assembly.GetTypes()
                     .Where(t => t.IsDefined(typeof(ContentModuleAttribute), false))
                     .OrderBy(t => t.GetCustomAttributes(typeof(ContentModuleAttribute), false).Cast<ContentModuleAttribute>().First().Order)
                     .ThenBy(t => t.FullName, StringComparer.Ordinal))
        {
            var register = t.GetMethod("Register", System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            if (register == null) { Log.Error($"Content module {t.Name} has no public static Register()"); continue; }
            // A module that fails is reported and the others still register: the game starts with what is there.
            try { register.Invoke(null, null); }
            catch (System.Reflection.TargetInvocationException ex) { Log.Error($"Content module {t.Name} failed to register: {ex.InnerException?.Message ?? ex.Message}"); }
        }
    }
}
