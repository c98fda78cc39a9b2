using nkast.Aether.Physics2D.Dynamics;

namespace Brawnix.Platform.Physics;

/// <summary>
/// The 32 physics layers, their names and which pairs collide: project data, fixed at build time.
///
/// The table is built from two short lists below: the named layers, and the pairs that do NOT collide.
/// Every other pair collides. The matrix is symmetric.
///   - Layers 9–12 are the fighter slots 0–3 (set on a fighter's whole object tree; a projectile takes
///     its shooter's layer, a held weapon its holder's). A fighter's layer ignores itself, so a stickman
///     never hits its own limbs, weapon or bullets; fighters collide with each other.
///   - Layer 17 holds the screen edges; it collides with everything.
///   - Layer 0 is the default layer.
///
/// A layer mask is an int with bit n set for layer n (layer 31 is the sign bit).
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int FirstFighter = 9;     // slot 0 (the player)
    public const int LastFighter = 12;     // slot 3
    public const int ScreenEdges = 17;

    /// <summary>Mask with every layer set.</summary>
    public const int AllLayers = -1;

    // ---- the description ----

    static readonly (int layer, string name)[] NamedLayers =
    [
        (Default, "Default"),
        (9, "Fighter0"),
        (10, "Fighter1"),
        (11, "Fighter2"),
        (12, "Fighter3"),
        (ScreenEdges, "ScreenEdges"),
    ];

    static readonly (int a, int b)[] IgnoredPairs =
    [
        (9, 9),
        (10, 10),
        (11, 11),
        (12, 12),
    ];

    // ---- the built table ----

    static readonly string[] names = BuildNames();
    static readonly uint[] rows = BuildRows();

    static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        foreach (var (layer, name) in NamedLayers) n[layer] = name;
        return n;
    }

    static uint[] BuildRows()
    {
        var r = new uint[Count];
        for (int i = 0; i < Count; i++) r[i] = uint.MaxValue;
        foreach (var (a, b) in IgnoredPairs)
        {
            r[a] &= ~(1u << b);
            r[b] &= ~(1u << a);
        }
        return r;
    }

    /// <summary>Fighter slot 0–3 → its layer (9–12).</summary>
    public static int FighterLayer(int slot) => FirstFighter + Math.Clamp(slot, 0, LastFighter - FirstFighter);

    public static bool IsFighterLayer(int layer) => layer >= FirstFighter && layer <= LastFighter;

    /// <summary>True when objects on the two layers collide.</summary>
    public static bool Collide(int a, int b)
        => (uint)a < Count && (uint)b < Count && (rows[a] & (1u << b)) != 0;

    /// <summary>The mask of every layer that <paramref name="layer"/> collides with.</summary>
    public static int CollisionMask(int layer) => (uint)layer < Count ? (int)rows[layer] : 0;

    /// <summary>The mask with only <paramref name="layer"/> set.</summary>
    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    /// <summary>The name of a layer ("" for an unnamed one).</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : "";

    /// <summary>The layer with this name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    // ---- the physics engine's view (Category has no 32nd value: bit 31 is int.MinValue) ----

    internal static Category CategoryOf(int layer) => (Category)MaskOf(layer);

    internal static Category CollidesWithOf(int layer) => (Category)CollisionMask(layer);
}
