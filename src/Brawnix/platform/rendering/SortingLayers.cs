namespace Brawnix.Platform.Rendering;

/// <summary>
/// The drawing layers, back to front. Within a layer a renderer's <see cref="Renderer.sortingOrder"/>
/// decides (lower first); equal orders keep the order in which the renderers were enabled.
///   "Background"  the sky's dressing, weather, arena platforms and hazards;
///   "Default"     the stickmen;
///   "Top"         weapons and projectiles;
///   "Foreground"  effects drawn over everything (explosions, fall-out bursts).
/// </summary>
public static class SortingLayers
{
    public const string Background = "Background";
    public const string Default = "Default";
    public const string Top = "Top";
    public const string Foreground = "Foreground";

    static readonly string[] names = { Background, Default, Top, Foreground };

    public static int Count => names.Length;

    public static string NameOf(int id) => id >= 0 && id < names.Length ? names[id] : Default;

    /// <summary>Index of the layer, or -1 for an unknown name.</summary>
    public static int IndexOf(string? name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }
}
