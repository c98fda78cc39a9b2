namespace Brawnix.Stickman;

/// <summary>
/// What the hub needs of the stickman's health component: the immortality switch and a full heal.
/// The health component on the stickman's root implements it; without one, heal and immortality
/// change nothing but their timing and sounds.
/// </summary>
public interface IStickmanHealth
{
    /// <summary>False while the stickman is immortal: hits make their sound but cost nothing.</summary>
    bool CanTakeDamage { get; set; }

    /// <summary>Current health back to the maximum, with the bar refreshed.</summary>
    void HealStickman();
}

/// <summary>What walking needs of the fighting component: a punch locks walking and turning briefly.</summary>
public interface IPunchTimer
{
    /// <summary>Seconds since the last punch began.</summary>
    float sincePunch { get; }
}
