using Brawnix.Platform;

namespace Brawnix.Weapons;

/// <summary>
/// The guns of one scene that are switched on (their objects active), kept as they come and go, so
/// whoever looks for a gun reads a short list instead of walking the whole scene. One per scene, found
/// through <see cref="Of"/>.
/// </summary>
public sealed class LiveWeapons
{
    internal readonly List<Weapon> list = new(64);

    /// <summary>The switched-on guns, in the order they were switched on (read it, do not change it).</summary>
    public List<Weapon> All => list;

    public static LiveWeapons Of(Scene scene) => scene.Services.GetOrAdd<LiveWeapons>();
}
