namespace Hoverhawk.Platform;

/// <summary>
/// The 32 layers of scene objects: their names and which pairs of layers collide.
/// Names are shared by the whole game; the collision matrix starts from a game-wide
/// default that every physics world copies when it is created, and changes made while a
/// world runs apply to that world as well.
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

    static readonly string[] names = new string[Count];
    static readonly object sync = new();
    /// <summary>Bit b of entry a is set when layers a and b collide (kept symmetric).</summary>
    static readonly uint[] defaultMatrix = new uint[Count];

    static Layers()
    {
        for (int i = 0; i < Count; i++) { names[i] = ""; defaultMatrix[i] = uint.MaxValue; }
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
    }

    /// <summary>The index of the layer with that name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (sync)
            for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer; "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= Count) return "";
        lock (sync) return names[layer];
    }

    /// <summary>Names an unnamed layer (content may add its own). Returns false for a bad index.</summary>
    public static bool SetName(int layer, string name)
    {
        if (layer < 0 || layer >= Count) { Log.Error($"Layer {layer} does not exist (0..31)"); return false; }
        lock (sync) names[layer] = name ?? "";
        return true;
    }

    /// <summary>Makes two layers pass through each other (ignore = true) or collide again (false).
    /// Applies to contacts and triggers; ray casts and overlaps use masks instead.</summary>
    public static void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Count || (uint)b >= Count) { Log.Error($"IgnoreCollision: layers {a} and {b} must be 0..31"); return; }
        lock (sync) SetBit(defaultMatrix, a, b, !ignore);
        Engine.Current?.FindService<PhysicsWorld>()?.SetLayerCollision(a, b, !ignore);
    }

    /// <summary>The same by layer names; unknown names are logged and ignored.</summary>
    public static void IgnoreCollision(string a, string b, bool ignore = true)
    {
        int la = NameToLayer(a), lb = NameToLayer(b);
        if (la < 0 || lb < 0) { Log.Error($"IgnoreCollision: unknown layer '{(la < 0 ? a : b)}'"); return; }
        IgnoreCollision(la, lb, ignore);
    }

    /// <summary>Whether two layers collide in the running world (or by default when no world runs).</summary>
    public static bool Collide(int a, int b)
    {
        if ((uint)a >= Count || (uint)b >= Count) return false;
        var w = Engine.Current?.FindService<PhysicsWorld>();
        if (w != null) return w.LayersCollide(a, b);
        lock (sync) return (defaultMatrix[a] & (1u << b)) != 0;
    }

    internal static void CopyDefaultMatrix(uint[] into)
    {
        lock (sync) Array.Copy(defaultMatrix, into, Count);
    }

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
    public static LayerMask GetMask(params string[] layerNames)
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
    public override readonly bool Equals(object obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
