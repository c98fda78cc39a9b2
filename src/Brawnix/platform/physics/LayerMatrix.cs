using nkast.Aether.Physics2D.Dynamics;

namespace Brawnix.Platform.Physics;

/// <summary>
/// The 32 physics layers, their names and which pairs collide. The game hands its table over once at
/// start-up (<see cref="Use"/>): the named layers, and the pairs that do NOT collide. Every other pair
/// collides and the matrix is symmetric. Until then only layer 0, "Default", is named and every pair
/// collides. Layers are read when a collider is made, so the table is installed before any scene is
/// built, and it holds for the whole process.
///
/// A layer mask is an int with bit n set for layer n (layer 31 is the sign bit).
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;

    /// <summary>Mask with every layer set.</summary>
    public const int AllLayers = -1;

    static string[] names = BuildNames([(Default, "Default")]);
    static uint[] rows = BuildRows([]);

    /// <summary>Installs the layer table: names for some layers, and the pairs that do not collide.</summary>
    public static void Use(IReadOnlyList<(int layer, string name)> namedLayers, IReadOnlyList<(int a, int b)> ignoredPairs)
    {
        names = BuildNames(namedLayers);
        rows = BuildRows(ignoredPairs);
    }

    static string[] BuildNames(IReadOnlyList<(int layer, string name)> named)
    {
        var n = new string[Count];
        for (int i = 0; i < Count; i++) n[i] = "";
        foreach (var (layer, name) in named)
        {
            if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(named), $"layer {layer} of '{name}' is not 0..31");
            n[layer] = name;
        }
        return n;
    }

    static uint[] BuildRows(IReadOnlyList<(int a, int b)> ignored)
    {
        var r = new uint[Count];
        for (int i = 0; i < Count; i++) r[i] = uint.MaxValue;
        foreach (var (a, b) in ignored)
        {
            if ((uint)a >= Count || (uint)b >= Count) throw new ArgumentOutOfRangeException(nameof(ignored), $"layer pair ({a}, {b}) is not 0..31");
            r[a] &= ~(1u << b);
            r[b] &= ~(1u << a);
        }
        return r;
    }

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
