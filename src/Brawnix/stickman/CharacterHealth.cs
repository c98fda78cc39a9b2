using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The stickman's health, on its root beside the hub. Every hit arrives through a body part
/// (<see cref="CharacterPart.TakeDamage"/>) or, for the kill-on-touch edge and the debug key, here
/// directly. A hit is filtered (spawn protection, a short cooldown, immortality), credits its attacker,
/// flashes the figure, lowers the health, refreshes the head's bar and raises the three events; a hit
/// that brings the health to 0 or below kills.
///
/// Events, in the order one hit raises them: <see cref="OnHealthChange"/> (the bar was refreshed),
/// <see cref="OnStickmanDie"/> (killing hits only), then <see cref="OnStickmanTakeDamage"/>.
///
/// Life: every frame the three timers grow by the frame time. Alive → dead only by a counted hit
/// (<see cref="Die"/>); dead → alive only by <see cref="Respawn"/>. Times are seconds of game time.
/// </summary>
public sealed class CharacterHealth : Component, IStickmanHealth, IStickmanRespawn
{
    /// <summary>Hits are ignored for this long after a respawn, seconds.</summary>
    public const float SpawnProtection = 0.5f;
    /// <summary>A counted hit shuts out the next ones for this long, seconds…</summary>
    public const float DamageCooldown = 0.1f;
    /// <summary>…unless they carry at least this much damage.</summary>
    public const float CooldownBypass = 500f;
    /// <summary>Hits below this much damage never count.</summary>
    public const float MinimumHit = 1f;
    /// <summary>An outside kill (edge, hazard) is credited to the last attacker within this long, seconds.</summary>
    public const float KillCreditWindow = 5f;
    /// <summary>The damage of touching a kill-on-touch object.</summary>
    public const float KillOnTouchDamage = 1000f;

    public float currentHealth = 100f;
    public float maxHealth = 100f;
    /// <summary>Seconds since the last respawn.</summary>
    public float sinceSpawn;
    /// <summary>Seconds since the last counted hit.</summary>
    public float sinceDamage;
    /// <summary>Set by the stickman template: the hub.</summary>
    public CharacterInformation? info;
    /// <summary>Set by the stickman template: the fighting half (its held weapon and its attack).</summary>
    public CharacterFighting? fighting;
    bool canTakeDamage = true;
    public float headshotMultiplier = 1.8f;
    /// <summary>Share of each hit's damage that reaches the health (the player's stickman takes 0.75).</summary>
    public float damageReduceMultiplier = 1f;
    /// <summary>Seconds since the last hit that named an attacker.</summary>
    public float sinceLastEnemyAttack;
    /// <summary>The last attacker that hit this stickman; cleared at respawn.</summary>
    public CharacterInformation? lastEnemyAttack;
    /// <summary>Set by the stickman template: the stickman's own small health bar over its head.</summary>
    public HealthBar? hpGroup;

    /// <summary>The fill of the head's bar.</summary>
    public ShapeRenderer? hpBar => hpGroup?.hpBar;

    /// <summary>Raised each time the bar is refreshed: current health, maximum health.</summary>
    public event Action<float, float>? OnHealthChange;
    /// <summary>Raised last in every counted hit: the attacker as passed in (may be none), and the damage
    /// after the head multiplier, before the damage share.</summary>
    public event Action<CharacterInformation?, float>? OnStickmanTakeDamage;
    /// <summary>Raised once per death: this stickman's hub and the credited killer (may be none).</summary>
    public event Action<CharacterInformation, CharacterInformation?>? OnStickmanDie;

    /// <summary>False while immortal (and on menu fighters): a hit then only makes its sound.</summary>
    public bool CanTakeDamage
    {
        get => canTakeDamage;
        set => canTakeDamage = value;
    }

    CharacterInformation? Hub => info ??= GetComponent<CharacterInformation>();
    CharacterFighting? Fighting => fighting ??= GetComponent<CharacterFighting>();

    protected internal override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        fighting ??= GetComponent<CharacterFighting>();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        sinceSpawn += dt;
        sinceDamage += dt;
        sinceLastEnemyAttack += dt;
        CheckFallenOut();
    }

    /// <summary>Below the scene's <see cref="FallOutLine"/> the fighter dies as the killing floor kills,
    /// as soon as it can be hurt (a hit it cannot take is not even tried, so it makes no sound).</summary>
    void CheckFallenOut()
    {
        var hub = Hub;
        if (hub == null || !hub.isAlive || !canTakeDamage || sinceSpawn < SpawnProtection) return;
        var rig = hub.mainRig;
        if (rig == null || rig.IsDestroyed) return;
        var line = gameObject.scene.Services.Get<FallOutLine>();
        if (line != null && rig.position.Y < line.height) TakeDamage(KillOnTouchDamage, null, false);
    }

    /// <summary>
    /// One hit of <paramref name="damage"/> by <paramref name="attacker"/> (none for hazards and edges);
    /// a head hit counts <see cref="headshotMultiplier"/> times.
    /// </summary>
    public void TakeDamage(float damage, CharacterInformation? attacker, bool isHeadShot)
    {
        var hub = Hub;
        if (hub == null) return;
        // a hit that is not a number (or an endless one) is dropped like one below the minimum
        if (!float.IsFinite(damage) || damage < MinimumHit) return;
        if (sinceSpawn < SpawnProtection || !hub.isAlive) return;
        if (damage < CooldownBypass && sinceDamage <= DamageCooldown) return;

        hub.PlayGetHit();
        if (!canTakeDamage) return;

        if (MatchRules.IsMatchPlayer(attacker))
        {
            var missions = MatchRules.Current!.dailyMission;
            missions?.AddMissionProgress(MissionType.DealDamage, damage);
            if (isHeadShot) missions?.AddMissionProgress(MissionType.Headshot, 1f);
        }
        if (attacker != null) attacker.damage += damage;

        hub.ShowHit();
        sinceDamage = 0f;
        if (attacker != null)
        {
            sinceLastEnemyAttack = 0f;
            lastEnemyAttack = attacker;
        }

        if (isHeadShot)
        {
            damage *= headshotMultiplier;
            if (attacker != null) attacker.headShots++;
        }

        if (!hub.isDemo)
        {
            float lost = damage * damageReduceMultiplier;
            currentHealth -= lost;
            var head = hub.headTransform;
            MatchRules.DamageDisplay?.OnTakeDamage(lost, isHeadShot, head != null ? head.Position : transform.Position);
        }

        RefreshBar();
        if (currentHealth <= 0f) Die(attacker);
        OnStickmanTakeDamage?.Invoke(attacker, damage);
    }

    /// <summary>Death: sound, not alive, the held weapon dropped, the kill credited, then
    /// <see cref="OnStickmanDie"/>. The killer is <paramref name="attacker"/>, or else the last attacker
    /// if it hit within <see cref="KillCreditWindow"/>. A stickman already dead does not die again.</summary>
    public void Die(CharacterInformation? attacker)
    {
        var hub = Hub;
        if (hub == null || !hub.isAlive) return;
        hub.PlayDie();
        hub.isAlive = false;
        Fighting?.DropWeapon();

        CharacterInformation? killer = null;
        if (attacker != null) killer = attacker;
        else if (lastEnemyAttack != null && sinceLastEnemyAttack < KillCreditWindow) killer = lastEnemyAttack;
        if (killer != null) killer.kills++;

        OnStickmanDie?.Invoke(hub, killer);
    }

    /// <summary>
    /// Brings the stickman back with full health. A <paramref name="newHealth"/> above 0 sets the maximum
    /// to it, raised by the outfit's health bonus (percent); 0 or less keeps the previous maximum.
    /// </summary>
    public void Respawn(float newHealth)
    {
        var hub = Hub;
        sinceLastEnemyAttack = 0f;
        lastEnemyAttack = null;
        if (hub != null) hub.isAlive = true;
        if (newHealth > 0f && float.IsFinite(newHealth))
        {
            float bonus = hub?.activeOutfit?.hpModifier ?? 0;
            maxHealth = (1f + bonus / 100f) * newHealth;
        }
        sinceSpawn = 0f;
        sinceDamage = 0f;
        currentHealth = maxHealth;
        if (hub != null) hub.isFallen = 0f;
        RefreshBar();
    }

    /// <summary>Current health back to the maximum (the hub's heal, without its sparkles and sound).</summary>
    public void HealStickman()
    {
        currentHealth = maxHealth;
        RefreshBar();
    }

    /// <summary>Sets the head's bar up at spawn: its uniform size and its colour, full.</summary>
    public void SetHealthBar(float scale, Color color) => hpGroup?.SetHealthBar(scale, color);

    /// <summary>The bar shows the health (hidden at 0 or below), then <see cref="OnHealthChange"/>.</summary>
    void RefreshBar()
    {
        hpGroup?.Refresh(currentHealth, maxHealth);
        OnHealthChange?.Invoke(currentHealth, maxHealth);
    }
}
