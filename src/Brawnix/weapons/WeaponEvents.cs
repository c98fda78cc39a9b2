using Brawnix.Platform;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// What the weapons of one scene do that the rest of the game reacts to without the weapons knowing who
/// listens: a blast kicks the camera. One per scene, found through <see cref="Of"/>.
/// </summary>
public sealed class WeaponEvents
{
    /// <summary>A blast went off: where, and the kick it gives the camera (world units/s).</summary>
    public event Action<Vector2, Vector2>? OnExplosion;

    /// <summary>Blasts raised in this scene so far.</summary>
    public int Explosions { get; private set; }

    public void RaiseExplosion(Vector2 position, Vector2 kick)
    {
        Explosions++;
        OnExplosion?.Invoke(position, kick);
    }

    public static WeaponEvents Of(Scene scene) => scene.Services.GetOrAdd<WeaponEvents>();
}

/// <summary>
/// Whether the menu's demo fight may make its shot sounds now. The menu backdrop sets
/// <see cref="CanPlaySound"/> (it allows a few sounds at a time); without a backdrop it stays true.
/// Guns of a demo fighter play through it at <see cref="Volume"/>; the stickman's own sounds can use
/// the same gate.
/// </summary>
public sealed class BackdropSound
{
    /// <summary>Volume of a demo fighter's shot.</summary>
    public const float Volume = 0.05f;

    /// <summary>Set by the menu backdrop: may a demo fighter's sound play now.</summary>
    public Func<bool>? CanPlaySound;

    public bool Allows => CanPlaySound?.Invoke() ?? true;

    public static BackdropSound Of(Scene scene) => scene.Services.GetOrAdd<BackdropSound>();
}
