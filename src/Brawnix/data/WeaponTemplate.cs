namespace Brawnix.Data;

/// <summary>
/// The catalogue's view of one weapon: what the shop and the pre-game weapon list show. The gun
/// itself (statistics, ammunition, attack pattern) joins this record when weapons become playable.
/// </summary>
public sealed class WeaponTemplate
{
    /// <summary>Catalogue identifier, equal to the weapon's position in the catalogue list.</summary>
    public int id;
    /// <summary>Display name.</summary>
    public string itemName = "";
    /// <summary>Coin price; 0 means not sold for coins.</summary>
    public int priceCoin;
    /// <summary>Icon sprite name.</summary>
    public string sprName = "";
}
