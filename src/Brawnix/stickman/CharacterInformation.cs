using System.Collections;
using Brawnix.Data;
using Brawnix.Weapons;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Platform.UI;
using Microsoft.Xna.Framework;

namespace Brawnix.Stickman;

/// <summary>
/// The stickman's hub, on the template's root: the record every other part of the stickman and both
/// controllers read and write (alive, grounded, frozen, the ground, wall and jump timers, the match
/// statistics, outfit and colour), and its ground sensing, which combines the
/// <see cref="PartCheckCollision"/> sensors once per frame.
///
/// Life: when created it collects every rigid body of the stickman; at its first frame it collects the
/// sensors and caps every body's spin at 20 rad/s; every frame it runs the ground check and the timers.
///
/// Vectors are play-plane vectors (X along the arena's horizontal axis, Y up); times are seconds of
/// game time; distances world units.
/// </summary>
public sealed class CharacterInformation : Component, IWeaponHolder
{
    /// <summary>Seconds after a jump during which ground contacts do not count as standing.</summary>
    public const float JumpGroundDelay = 0.2f;

    /// <summary>Largest spin of a stickman's body, rad/s.</summary>
    public const float MaxBodySpin = 20f;

    public bool isAlive;
    /// <summary>Recomputed every frame by the ground check.</summary>
    public bool isGrounded;
    /// <summary>0 while grounded, else seconds since the ground was last touched; a jump sets 1.</summary>
    public float sinceGrounded;
    /// <summary>Seconds since the last wall contact; a jump sets 1.</summary>
    public float sinceWall = 1f;
    /// <summary>Recovery timer: the posture forces act only while it is above 0; held at −10 while dead,
    /// set to 0 by respawn.</summary>
    public float isFallen;
    /// <summary>Distance from the head to the nearest ground contact, world units (input of the lift).</summary>
    public float shortestDistanceFromHeadToGround;
    /// <summary>Seconds since the last jump (a stickman that never jumped counts as long ago).</summary>
    public float sinceJumped = 1f;
    public bool freeze;
    /// <summary>Air jumps left: a ground or wall jump sets 1, an air jump uses one.</summary>
    public int jumpTick;
    /// <summary>Normal of the last wall contact, pointing away from the wall; zero when none is remembered.</summary>
    public Vector2 wallNormal;
    /// <summary>Which way the figure faces: +1 toward +X, −1 toward −X (the figure is mirrored between them).</summary>
    public int facing = 1;

    public PartCheckCollision[] groundCheckers = Array.Empty<PartCheckCollision>();
    /// <summary>Set by the stickman template: the head.</summary>
    public Transform? headTransform;
    /// <summary>Set by the stickman template: the body that stands for the stickman's position.</summary>
    public RigidBody? mainRig;
    /// <summary>Set by the stickman template: the body a gun's recoil pushes.</summary>
    public RigidBody? holderRig;
    /// <summary>Every rigid body of the stickman, collected when it is created.</summary>
    public RigidBody[] rigidbodies = Array.Empty<RigidBody>();
    public CharacterRenderer? characterRenderer;
    /// <summary>Set by the stickman template: the node the match controller places at a spawn point and tweens.</summary>
    public TweenPosition? tweener;
    /// <summary>The running immortality routine, or none.</summary>
    public Routine? cImmo;
    /// <summary>A demo fighter (hits flash and sound but cost no health); set by whoever places the fighter (the menu backdrop).</summary>
    public bool isDemo;

    public int kills;
    public int headShots;
    public float damage;
    public int waves;

    /// <summary>Set by the stickman template: layer mask of the stickman's own physics layer.</summary>
    public int playerLayer;
    /// <summary>Set by the stickman template: one visual object per outfit id.</summary>
    public GameObject?[] OutfitSet = Array.Empty<GameObject?>();
    public OutfitData? activeOutfit;
    /// <summary>The colour the stickman's held gun is drawn with.</summary>
    public Color gunMatToShow = Color.White;
    Color IWeaponHolder.gunMatToShow => gunMatToShow;
    /// <summary>The first aim helper under the stickman, found when it is created.</summary>
    public AimHelper? aimHelper;

    static readonly List<RigidBody> bodyScratch = new(16);
    static readonly List<PartCheckCollision> sensorScratch = new(8);
    static readonly List<Collider> colliderScratch = new(4);

    protected internal override void Awake()
    {
        bodyScratch.Clear();
        gameObject.GetComponentsInChildren(bodyScratch);
        rigidbodies = bodyScratch.ToArray();
        bodyScratch.Clear();
        aimHelper = gameObject.GetComponentInChildren<AimHelper>(includeInactive: true);
    }

    protected internal override void Start()
    {
        sensorScratch.Clear();
        gameObject.GetComponentsInChildren(sensorScratch);
        groundCheckers = sensorScratch.ToArray();
        sensorScratch.Clear();
        var bodies = rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
            if (bodies[i] != null) bodies[i].maxAngularVelocity = MaxBodySpin;
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (!isAlive) isFallen = -10f;

        // ground check: the distance is the nearest grounded sensor's, except shortly after a jump,
        // when the stickman stays ungrounded and each grounded sensor in turn overwrites it
        isGrounded = false;
        var headPosition = headTransform != null ? headTransform.Position : transform.Position;
        var sensors = groundCheckers;
        for (int i = 0; i < sensors.Length; i++)
        {
            var s = sensors[i];
            if (s == null || s.IsDestroyed || !s.isGrounded) continue;
            float d = Vector2.Distance(headPosition, s.collisionPosition);
            if (d < shortestDistanceFromHeadToGround || !isGrounded) shortestDistanceFromHeadToGround = d;
            if (sinceJumped > JumpGroundDelay) isGrounded = true;
        }

        isFallen += dt;
        sinceJumped += dt;
        sinceWall += dt;
        sinceGrounded = isGrounded ? 0f : sinceGrounded + dt;

        // the daily "Run" mission: the player's stickman in a match, once per frame, not scaled by the
        // frame time (a stickman at rest adds nothing, so nothing is written)
        if (MatchRules.IsMatchPlayer(this) && mainRig != null && !mainRig.IsDestroyed)
        {
            float amount = mainRig.velocity.Length() / 250f;
            if (amount > 0f) MatchRules.Current!.dailyMission?.AddMissionProgress(MissionType.Run, amount);
        }
    }

    // ---- outfit and colour ----

    /// <summary>Wears outfit <paramref name="od"/>: its visual object is shown, every other one hidden.</summary>
    public void SetOutFit(OutfitData od)
    {
        activeOutfit = od;
        var set = OutfitSet;
        for (int i = 0; i < set.Length; i++) set[i]?.SetActive(od != null && i == od.id);
    }

    /// <summary>The stickman's colour, and the colour its held gun is drawn with.</summary>
    public void SetColor(Color c, Color gunMat)
    {
        characterRenderer?.SetColor(c, true);
        GetComponent<CharacterParticles>()?.SetParticleColors(c);
        gunMatToShow = gunMat;
    }

    // ---- timed effects ----

    /// <summary>Full health, with the heal sparkles and the heal sound at the main body.</summary>
    public void Heal()
    {
        if (mainRig != null && !mainRig.IsDestroyed) GetComponent<CharacterParticles>()?.PlayHealthEffect(mainRig.position);
        Sounds.Play(SoundId.Heal, 1f, SoundAt);
        GetComponent<IStickmanHealth>()?.HealStickman();
    }

    /// <summary>No damage for <paramref name="duration"/> seconds of game time; a new call restarts the period.</summary>
    public void Immortal(float duration)
    {
        if (cImmo != null) StopRoutine(cImmo);
        cImmo = StartRoutine(ImmortalRoutine(duration));
    }

    readonly WaitForSeconds immortalWait = new(0f);

    IEnumerator ImmortalRoutine(float duration)
    {
        GetComponent<CharacterParticles>()?.PlayImmoEffect();
        Sounds.Play(SoundId.Immortal, 1f, SoundAt);
        var health = GetComponent<IStickmanHealth>();
        if (health != null) health.CanTakeDamage = false;
        immortalWait.Seconds = duration;
        yield return immortalWait;
        GetComponent<CharacterParticles>()?.StopImmoEffect();
        health = GetComponent<IStickmanHealth>();
        if (health != null) health.CanTakeDamage = true;
        cImmo = null;
    }

    /// <summary>Holds every body where it is (kinematic); each body's colliders are switched to
    /// <paramref name="enableCollider"/>. Bodies already destroyed are skipped.</summary>
    public void Freeze(bool enableCollider)
    {
        freeze = true;
        SetBodies(kinematic: true, collidersOn: enableCollider);
    }

    /// <summary>Releases every body, with all its colliders on.</summary>
    public void DeFreeze()
    {
        freeze = false;
        SetBodies(kinematic: false, collidersOn: true);
    }

    void SetBodies(bool kinematic, bool collidersOn)
    {
        var bodies = rigidbodies;
        for (int i = 0; i < bodies.Length; i++)
        {
            var rb = bodies[i];
            if (rb == null || rb.IsDestroyed || rb.gameObject.IsDestroyed) continue;
            rb.isKinematic = kinematic;
            colliderScratch.Clear();
            rb.gameObject.GetComponents(colliderScratch);
            for (int k = 0; k < colliderScratch.Count; k++) colliderScratch[k].enabled = collidersOn;
        }
        colliderScratch.Clear();
    }

    /// <summary>Starts the hit flash.</summary>
    public void ShowHit() => characterRenderer?.FlashColorOnHit();

    /// <summary>Lets go of the held weapon.</summary>
    public void DropWeapon() => GetComponent<CharacterFighting>()?.DropWeapon();

    // what a gun and its projectiles know of this fighter
    RigidBody? IWeaponHolder.MainBody => mainRig;
    RigidBody? IWeaponHolder.HoldingBody => holderRig;
    bool IWeaponHolder.IsMenuVisual => isDemo;

    // ---- one-shot sounds ----
    // Each one-shot checks the gate below, then plays its clip at the main body (panned by where the
    // stickman is on screen).

    /// <summary>Where this stickman's sounds come from: its main body.</summary>
    Vector2 SoundAt => mainRig != null && !mainRig.IsDestroyed ? mainRig.position : transform.Position;

    /// <summary>True when a one-shot sound may play now: for a fighter of the menu's demo fight, only
    /// while the menu backdrop allows it (no panel covers the menu); then the stored sound option is on
    /// (a run with no store open, such as a bare test world, plays nothing).</summary>
    public bool CanPlayOneShot() => (!isDemo || BackdropSound.Of(gameObject.scene).Allows) && Prefs.IsOpen && PersistenData.Sound;

    /// <summary>A one-shot's volume: the demo fight behind the menu plays as quietly as its guns.</summary>
    float Loud(float volume) => isDemo ? BackdropSound.Volume : volume;

    public void PlayGetHit() { if (CanPlayOneShot()) Sounds.Play(SoundId.GetHit, Loud(0.6f), SoundAt); }
    public void PlayJump() { if (CanPlayOneShot()) Sounds.Play(SoundId.Jump, Loud(1f), SoundAt); }
    public void PlayPickup() { if (CanPlayOneShot()) Sounds.Play(SoundId.Pickup, Loud(0.75f), SoundAt); }
    public void PlaySwing() { if (CanPlayOneShot()) Sounds.Play(SoundId.Swing, Loud(1f), SoundAt); }
    public void PlayDie() { if (CanPlayOneShot()) Sounds.Play(SoundId.Die, Loud(0.85f), SoundAt); }
}
