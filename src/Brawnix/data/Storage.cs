using Brawnix.Platform;

namespace Brawnix.Data;

/// <summary>
/// The catalogue of weapons, power-ups and outfits that shops, the match controller and the player
/// controller look items up in. Lookups index the lists directly by id (ids equal positions).
///
/// Single instance: the first catalogue to be created registers itself with its scene's services and
/// survives scene loads; a later copy (the gameplay scene loaded again) destroys its own object and the
/// first keeps serving. The registration is cleared when the registered catalogue is destroyed.
/// </summary>
public sealed class Storage : Component
{
    /// <summary>The active scene's catalogue; when none has registered, the first one found in the
    /// active scene (not registered by this lookup), or null.</summary>
    public static Storage? instance => Scene.Active is { } scene ? scene.Services.Get<Storage>() ?? scene.FindObjectOfType<Storage>() : null;

    /// <summary>Every weapon of the game, ids 0, 1, 2, … in list order.</summary>
    public List<WeaponTemplate> weapons = new();
    /// <summary>Exactly three entries: Heal, Immortal, Freeze, each at the position of its type.</summary>
    public List<PowerUp> powerUps = new();
    /// <summary>Every outfit, ids 0, 1, 2, … in list order; outfit 0 is the starter.</summary>
    public List<OutfitData> outfits = new();

    protected internal override void Awake()
    {
        var registered = gameObject.scene.Services.Get<Storage>();
        if (registered != null && registered != this && !registered.IsDestroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        gameObject.scene.Services.Set(this);
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnDestroy()
    {
        gameObject.scene.Services.Remove(this);
    }
}
