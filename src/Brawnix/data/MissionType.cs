namespace Brawnix.Data;

/// <summary>The seven kinds of daily mission. Stored as an integer ("DailyMissionType" + slot), so the
/// values are fixed.</summary>
public enum MissionType
{
    Kill = 0,
    Shoot = 1,
    Win = 2,
    DealDamage = 3,
    Run = 4,
    PickUpWeapon = 5,
    Headshot = 6,
}
