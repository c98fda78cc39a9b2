namespace Brawnix.Data;

/// <summary>The consumable power-ups. Each value is also the entry's position in the catalogue's
/// power-up list, and its name is part of the stored stock key ("PowerUpHeal", ...).</summary>
public enum PowerUpType
{
    Heal = 0,
    Immortal = 1,
    Freeze = 2,
}
