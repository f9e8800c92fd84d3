namespace Hoverhawk.Platform;

/// <summary>
/// The 32 layers of scene objects: their names and which pairs of layers collide.
/// Names and the collision matrix are kept in the engine's <see cref="Catalog"/>: content
/// sets them when it fills the game's catalog, a physics world copies the matrix of its
/// engine's catalog when it is created, and changes made while an engine runs apply to that
/// engine (its catalog and its world) alone.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Player = 9;
    public const int Enemy = 10;
    public const int Bullet = 11;
    public const int Agents = 12;
    public const int Vehicle = 13;
    public const int Effects = 14;

    /// <summary>The names every catalog starts with: the standard layers and the game's own.</summary>
    internal static string[] BuiltInNames()
    {
        var names = new string[Count];
        for (int i = 0; i < Count; i++) names[i] = "";
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[Player] = "Player";
        names[Enemy] = "Enemy";
        names[Bullet] = "Bullet";
        names[Agents] = "Agents";
        names[Vehicle] = "Vehicle";
        names[Effects] = "Effects";
        return names;
    }

    static readonly Catalog builtIn = new Catalog().Freeze();

    /// <summary>The names and rules in force: the catalog being filled, else the running engine's, else the built-in ones.</summary>
    static Catalog Catalog => Platform.Catalog.Current ?? builtIn;

    /// <summary>The index of the layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name) => Catalog.NameToLayer(name);

    /// <summary>The name of a layer; "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => Catalog.LayerToName(layer);

    /// <summary>Names an unnamed layer (content may add its own) in the catalog being filled or the running
    /// engine's. Returns false for a bad index or when neither is there.</summary>
    public static bool SetName(int layer, string name)
    {
        var c = Platform.Catalog.Current;
        if (c == null) { Log.Error($"Layer {layer} cannot be named '{name}': no engine is running"); return false; }
        return c.SetLayerName(layer, name);
    }

    /// <summary>Makes two layers pass through each other (ignore = true) or collide again (false), in the catalog
    /// being filled or in the running engine (its catalog and its physics world).
    /// Applies to contacts and triggers; ray casts and overlaps use masks instead.</summary>
    public static void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) { Log.Error($"IgnoreCollision: layers {a} and {b} must be 0..31"); return; }
        var c = Platform.Catalog.Current;
        if (c == null) { Log.Error($"IgnoreCollision: no engine is running"); return; }
        c.IgnoreCollision(a, b, ignore);
        var e = Engine.Current;
        if (e != null && e.Catalog == c) e.FindService<PhysicsWorld>()?.SetLayerCollision(a, b, !ignore);
    }

    /// <summary>The same by layer names; unknown names are logged and ignored.</summary>
    public static void IgnoreCollision(string a, string b, bool ignore = true)
    {
        int la = NameToLayer(a), lb = NameToLayer(b);
        if (la < 0 || lb < 0) { Log.Error($"IgnoreCollision: unknown layer '{(la < 0 ? a : b)}'"); return; }
        IgnoreCollision(la, lb, ignore);
    }

    /// <summary>Whether two layers collide in the running world (or by the catalog when no world runs).</summary>
    public static bool Collide(int a, int b)
    {
        if ((uint)a >= Count || (uint)b >= Count) return false;
        var w = Engine.Current?.FindService<PhysicsWorld>();
        if (w != null && Platform.Catalog.Current == w.Engine.Catalog) return w.LayersCollide(a, b);
        return Catalog.LayersCollide(a, b);
    }

    /// <summary>Copies the matrix a new physics world starts with: its engine's (the current one while it starts).</summary>
    internal static void CopyDefaultMatrix(uint[] into) => (Engine.Current?.Catalog ?? builtIn).CopyCollisions(into);

    internal static void SetBit(uint[] m, int a, int b, bool on)
    {
        if (on) { m[a] |= 1u << b; m[b] |= 1u << a; }
        else { m[a] &= ~(1u << b); m[b] &= ~(1u << a); }
    }
}

/// <summary>A set of layers as bits (bit n = layer n), used by ray casts and overlaps.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The bits of the mask.</summary>
    public int Value;

    public LayerMask(int value) { Value = value; }

    /// <summary>Every layer.</summary>
    public const int EverythingBits = -1;
    /// <summary>Every layer except "Ignore Raycast": what queries test unless told otherwise.</summary>
    public const int DefaultBits = ~(1 << Layers.IgnoreRaycast);

    public static LayerMask Everything => new(EverythingBits);
    public static LayerMask Nothing => new(0);
    public static LayerMask Default => new(DefaultBits);

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int bits) => new(bits);

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static LayerMask GetMask(params string[]? layerNames)
    {
        int bits = 0;
        if (layerNames == null) return new(0);
        foreach (var n in layerNames)
        {
            int l = Layers.NameToLayer(n);
            if (l < 0) { Log.Warning($"LayerMask: unknown layer '{n}'"); continue; }
            bits |= 1 << l;
        }
        return new(bits);
    }

    public static int NameToLayer(string name) => Layers.NameToLayer(name);
    public static string LayerToName(int layer) => Layers.LayerToName(layer);

    /// <summary>Whether the mask holds that layer.</summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
