using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Brawnix.Platform.Physics;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Weapons;

/// <summary>
/// A gun as a physics object: it lies in the arena until a stickman picks it up, then hangs from the
/// holder's right hand (the stickman's fighting component holds it), drawn in the holder's gun colour and
/// on the holder's physics layer, and fires on the holder's command. The barrel is the body's own
/// forward axis (local +X); the muzzle sits at its end.
///
/// Firing: a trigger pull is refused during the cool-down (<see cref="shootCooldown"/> seconds, a pull
/// exactly that long after the last one included) and without ammunition; otherwise it costs one round
/// and fires by <see cref="attackType"/>: one projectile, a fan, a burst (one round for the whole burst,
/// its projectiles <see cref="burstDelay"/> apart), a double barrel, or a tenth of a second of an active
/// blast (a flame). Each shot plays the muzzle flash and the shot sound and pushes the gun and its holder
/// back (by the ragdoll's one push rule, <see cref="RagdollTuning"/>). After the last round the holder lets go of it and it is
/// removed 1.0 s later; a burst under way still releases its projectiles meanwhile, credited to nobody.
///
/// Level L (upgrades): ammunition <see cref="baseAmmo"/> + L × <see cref="upgradeAmmo"/>, damage × 1.05^L,
/// upgrade price <see cref="priceCoin"/> × 1.25^L (rounded half to even); cool-down and recoil stay.
///
/// Life: when created it gathers every collider of its tree and every shape it is drawn with and puts
/// its drawing on the "Top" sorting layer; at its first frame it caps its body's spin at 15 rad/s and
/// loads its rounds. Every frame the time since the last shot grows (held or not). A held gun is kept
/// with its top side up: pointing toward −X its drawing, its colliders and its muzzle are mirrored top to
/// bottom together.
/// </summary>
public sealed class Weapon : Component
{
    /// <summary>Largest spin of a gun's body, rad/s.</summary>
    public const float MaxSpin = 15f;
    /// <summary>An active blast stays on this long, seconds of physics time.</summary>
    public const float ActiveWindow = 0.1f;
    /// <summary>A spent gun is removed this long after its last round, seconds.</summary>
    public const float SpentRemoveSeconds = 1f;
    /// <summary>Degrees between the projectiles of a fan.</summary>
    public const float FanStep = 10f;
    /// <summary>The two barrels of a double shot sit this far either side of the muzzle.</summary>
    public const float DoubleOffset = 0.1f;
    /// <summary>Volume of a shot.</summary>
    public const float ShotVolume = 0.3f;

    /// <summary>Catalogue identifier (used to spawn it).</summary>
    public int id;
    /// <summary>Display name.</summary>
    public string itemName = "";
    /// <summary>The catalogue record the gun was built from.</summary>
    public WeaponTemplate? template;
    public int priceCoin;
    public float priceInapp;
    /// <summary>Rounds at level 0 and extra rounds per level.</summary>
    public int baseAmmo = 12, upgradeAmmo;
    /// <summary>Current upgrade level.</summary>
    public int Level { get; private set; }
    public float damage = 10f;
    public float shootCooldown = 0.3f;
    public float recoilForce;
    /// <summary>Largest random deflection of a shot, degrees.</summary>
    public float spread;
    /// <summary>Seconds since the last shot.</summary>
    public float sinceShoot = 1000f;
    public WeaponAttackType attackType;
    /// <summary>Where projectiles appear; its forward axis is the firing direction.</summary>
    public Transform? muzzleTransform;
    /// <summary>The projectile template.</summary>
    public Prefab? bulletPrefab;
    /// <summary>The holder, or none while the gun lies free (set and cleared by the holder's fighting component).</summary>
    public IWeaponHolder? owner;
    /// <summary>Rounds left; a fresh gun starts with <see cref="MaxAmmo"/>.</summary>
    public int currentAmmo = 12;
    /// <summary>Lower bound of the projectiles' life time, seconds.</summary>
    public float bulletAliveTime;
    /// <summary>Played at the muzzle on each shot.</summary>
    public ParticleSystem? muzzleFlash;
    public int multipleShotCount = 1;
    public int burstShotCount = 1;
    public float burstDelay = 0.05f;
    /// <summary>The blast of an active weapon: its trigger box, particles and <see cref="Flame"/>.</summary>
    public GameObject? activeObject;
    /// <summary>Seconds since the last blast began.</summary>
    public float activeTime;
    public BulletLaunchType blType;
    public float speedMin, speedMax, forceMin, forceMax;
    /// <summary>The shot sound.</summary>
    public AudioClip? shootSound;
    /// <summary>Pitch variation of the shot sound, ± octaves.</summary>
    public float shootPitchJitter;
    /// <summary>Every collider of the gun and its children, gathered when it is created.</summary>
    public Collider[] cols = Array.Empty<Collider>();
    /// <summary>The object carrying the drawing (flipped to keep the top side up), set by the weapon builder.</summary>
    public Transform? visual;

    /// <summary>Trigger pulls that fired, and projectiles released (for figures).</summary>
    public int ShotsFired { get; private set; }
    public int ProjectilesFired { get; private set; }

    ShapeRenderer[] shapes = Array.Empty<ShapeRenderer>();
    RigidBody? rigidBody;
    Collider? activeCollider;
    Flame? flame;
    ParticleSystem? activeParticles;
    IWeaponHolder? linkedHolder;
    int burstLeft;
    double nextBurstAt;
    float upright = 1f;
    bool spent;

    // the untouched frame of the colliders and the muzzle, mirrored from when the gun is turned over
    Vector2[] colliderHome = Array.Empty<Vector2>();
    float[] colliderTurn = Array.Empty<float>();
    Vector2 muzzleHome;

    static readonly List<Collider> colliderScratch = new(4);
    static readonly List<ShapeRenderer> shapeScratch = new(8);

    /// <summary>The gun's rigid body.</summary>
    public RigidBody? body => rigidBody ??= GetComponent<RigidBody>();

    /// <summary>The colour of a gun nobody holds when no match sets one.</summary>
    public static readonly Color LooseColor = new(58, 62, 72);

    /// <summary>The colour every shape of the gun is drawn in now.</summary>
    public Color CurrentColor { get; private set; } = LooseColor;

    // ---- level formulas ----

    public int MaxAmmo => (int)Math.Clamp(baseAmmo + (long)Level * upgradeAmmo, 0, int.MaxValue);
    public float WeaponBaseDamage => damage;
    public float WeaponDamage => LevelDamage(damage, Level);
    public int PriceUpgrade => LevelPrice(priceCoin, Level);
    public float WeaponBaseShootCooldown => shootCooldown;
    public float WeaponShootCooldown => shootCooldown;
    public float WeaponNextLevelShootCooldown => shootCooldown;
    public float WeaponBaseRecoilForce => recoilForce;
    public float WeaponRecoilForce => recoilForce;
    public float WeaponNextLevelRecoilForce => recoilForce;
    public bool CanBuyWithCoin => priceCoin > 0;
    public bool CanBuyWithInapp => priceInapp > 0f;
    public bool canShoot => sinceShoot > shootCooldown;
    /// <summary>True once its last round is fired (it is dropped and about to go).</summary>
    public bool IsSpent => spent;

    /// <summary>Damage per projectile at level <paramref name="level"/>: × 1.05 per level, in single precision.</summary>
    public static float LevelDamage(float baseDamage, int level) => baseDamage * MathF.Pow(1.05f, level);

    /// <summary>Coins for the next upgrade from level <paramref name="level"/> (see <see cref="WeaponTemplate.UpgradePrice"/>).</summary>
    public static int LevelPrice(int priceCoin, int level) => WeaponTemplate.UpgradePrice(priceCoin, level);

    /// <summary>Sets the level and reloads to that level's ammunition.</summary>
    public void SetLevel(int lv)
    {
        Level = lv;
        currentAmmo = MaxAmmo;
    }

    // ---- life ----

    protected internal override void OnEnable() => LiveWeapons.Of(gameObject.scene).list.Add(this);

    protected internal override void OnDisable() => LiveWeapons.Of(gameObject.scene).list.Remove(this);

    protected internal override void Awake()
    {
        releaseToEveryone = ReleaseToEveryone;
        colliderScratch.Clear();
        gameObject.GetComponentsInChildren(colliderScratch, includeInactive: true);
        cols = colliderScratch.ToArray();
        colliderScratch.Clear();
        colliderHome = new Vector2[cols.Length];
        colliderTurn = new float[cols.Length];
        for (int i = 0; i < cols.Length; i++)
        {
            var c = cols[i];
            c.contactKind |= ProjectileTags.WeaponKind;
            bool onRoot = c.gameObject == gameObject;
            colliderHome[i] = onRoot ? c.offset : c.transform.LocalPosition;
            colliderTurn[i] = onRoot ? 0f : c.transform.LocalRotation;
        }
        if (muzzleTransform != null) muzzleHome = muzzleTransform.LocalPosition;

        shapeScratch.Clear();
        gameObject.GetComponentsInChildren(shapeScratch, includeInactive: true);
        shapes = shapeScratch.ToArray();
        shapeScratch.Clear();
        for (int i = 0; i < shapes.Length; i++)
        {
            shapes[i].sortingLayerName = SortingLayers.Top;
            shapes[i].sortingOrder = 100 + i;
        }
        if (shapes.Length > 0) CurrentColor = shapes[0].color;

        if (activeObject != null)
        {
            activeCollider = activeObject.GetComponent<Collider>();
            flame = activeObject.GetComponent<Flame>();
            activeParticles = flame?.particles ?? activeObject.GetComponentInChildren<ParticleSystem>(includeInactive: true);
            if (activeCollider != null) activeCollider.enabled = false;
        }
    }

    protected internal override void Start()
    {
        if (body != null) body.maxAngularVelocity = MaxSpin;
        currentAmmo = MaxAmmo;
        LinkHolder();
    }

    protected internal override void Update()
    {
        sinceShoot += Time.DeltaTime;
        if (linkedHolder != owner) LinkHolder();
        // a gun leaving the scene this frame (the match cleared away) fires the rest of its burst no more:
        // its rounds would fly on into whatever comes next
        if (burstLeft > 0 && gameObject.scene.IsGoing(gameObject)) burstLeft = 0;
        while (burstLeft > 0 && Time.GameTime + 1e-6 >= nextBurstAt)
        {
            FireBurstProjectile();
            nextBurstAt += burstDelay;
        }
    }

    protected internal override void FixedUpdate()
    {
        if (owner == null || activeCollider == null || !activeCollider.enabled) return;
        activeTime += Time.FixedDeltaTime;
        if (activeTime > ActiveWindow) EndBlast();
    }

    protected internal override void LateUpdate()
    {
        // a held gun stays upright in the hands: pointing toward −X it is mirrored top to bottom
        float flip = owner != null && MathF.Cos(transform.Rotation) < 0f ? -1f : 1f;
        if (flip != upright) SetUpright(flip);
    }

    /// <summary>1 when drawn as built, −1 when mirrored top to bottom (held pointing toward −X).</summary>
    public float Upright => upright;

    void SetUpright(float flip)
    {
        upright = flip;
        var v = visual;
        if (v != null) v.LocalScale = new Vector2(v.LocalScale.X, flip);
        if (muzzleTransform != null) muzzleTransform.LocalPosition = new Vector2(muzzleHome.X, muzzleHome.Y * flip);
        for (int i = 0; i < cols.Length; i++)
        {
            var c = cols[i];
            if (c == null || c.IsDestroyed || c.gameObject == activeObject) continue;
            var home = colliderHome[i];
            var mirrored = new Vector2(home.X, home.Y * flip);
            if (c.gameObject == gameObject) c.offset = mirrored;
            else
            {
                c.transform.LocalPosition = mirrored;
                c.transform.LocalRotation = colliderTurn[i] * flip;
                c.Refresh();
            }
        }
    }

    /// <summary>The blast follows its holder: on a pickup the flame credits the new holder and sits on
    /// its layer; on a drop it credits nobody and goes back to the gun's layer.</summary>
    void LinkHolder()
    {
        linkedHolder = owner;
        if (activeObject == null) return;
        if (flame != null) flame.shooter = owner;
        var main = owner?.MainBody;
        activeObject.SetLayerRecursively(main != null && !main.IsDestroyed ? main.gameObject.Layer : gameObject.Layer);
        if (owner == null) EndBlast();
    }

    /// <summary>The barrel's direction in the world (unit).</summary>
    public Vector2 Barrel
    {
        get
        {
            float a = transform.Rotation;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    Vector2 MuzzleForward
    {
        get
        {
            float a = (muzzleTransform ?? transform).Rotation;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    // ---- firing ----

    /// <summary>
    /// Fires once if it can; true when it fired. The direction is the muzzle's forward axis;
    /// <paramref name="target"/> is where the holder aims, which the gun already points at.
    /// </summary>
    public bool Shoot(Vector2 target)
    {
        _ = target;
        if (linkedHolder != owner) LinkHolder();
        if (sinceShoot <= shootCooldown) return false;
        if (currentAmmo <= 0) return false;
        switch (attackType)
        {
            case WeaponAttackType.Single:
                currentAmmo--;
                PlayFlash();
                PlayShotSound();
                FireOne(Muzzle, MuzzleAngle, withSpread: true, fanTurn: 0f);
                Recoil();
                break;
            case WeaponAttackType.Multiple:
                currentAmmo--;
                PlayFlash();
                PlayShotSound();
                Recoil();
                int n = Math.Max(1, multipleShotCount);
                for (int i = 0; i < n; i++) FireOne(Muzzle, MuzzleAngle, withSpread: true, fanTurn: FanOffsetDegrees(i, n));
                Kick(owner?.MainBody, -MuzzleForward * RagdollTuning.Push(recoilForce * RagdollTuning.FanKick));
                break;
            case WeaponAttackType.Burst:
                currentAmmo--;
                PlayFlash();
                Recoil();
                burstLeft = Math.Max(1, burstShotCount);
                nextBurstAt = Time.GameTime;
                FireBurstProjectile();
                nextBurstAt += burstDelay;
                break;
            case WeaponAttackType.Double:
            {
                currentAmmo--;
                PlayFlash();
                PlayShotSound();
                var up = MuzzleUp * DoubleOffset;
                FireOne(Muzzle + up, MuzzleAngle, withSpread: false, fanTurn: 0f);
                FireOne(Muzzle - up, MuzzleAngle, withSpread: false, fanTurn: 0f);
                Recoil();
                break;
            }
            case WeaponAttackType.Active:
                currentAmmo--;
                PlayShotSound();                  // a beam hums; a flame has no sound of its own
                StartBlast();
                break;
            default:
                Log.Warn("Why here?");
                return false;
        }
        sinceShoot = 0f;
        ShotsFired++;
        if (currentAmmo <= 0) DropAndDestroy();
        return true;
    }

    /// <summary>The turn of fan projectile <paramref name="i"/> of <paramref name="n"/>, degrees:
    /// 10 i − 10 (n div 2) (five give −20, −10, 0, 10, 20; two give −10 and 0).</summary>
    public static float FanOffsetDegrees(int i, int n) => FanStep * i - FanStep * (n / 2);

    Vector2 Muzzle => (muzzleTransform ?? transform).Position;
    float MuzzleAngle => (muzzleTransform ?? transform).Rotation;
    Vector2 MuzzleUp
    {
        get { float a = MuzzleAngle; return new Vector2(-MathF.Sin(a), MathF.Cos(a)); }
    }

    void FireBurstProjectile()
    {
        if (burstLeft <= 0) return;
        burstLeft--;
        PlayShotSound();
        Kick(body, -MuzzleForward * RagdollTuning.BurstKick);
        FireOne(Muzzle, MuzzleAngle, withSpread: false, fanTurn: 0f);
    }

    /// <summary>One projectile from <paramref name="at"/>: spread added when asked, then armed with the
    /// level's damage and the holder (none once the gun is dropped), turned by the fan's offset, its life
    /// raised to <see cref="bulletAliveTime"/>, and launched.</summary>
    void FireOne(Vector2 at, float angle, bool withSpread, float fanTurn)
    {
        if (bulletPrefab == null) return;
        if (withSpread && spread != 0f) angle += MathHelper.ToRadians(GameRandom.Range(-spread, spread));
        // a turn about the barrel's depth axis by +d degrees pitches the heading down: −d in the plane
        angle -= MathHelper.ToRadians(fanTurn);
        var scene = gameObject.scene;
        var go = WeaponPool.Of(scene).Take(bulletPrefab, at, angle, scene);
        var b = go.GetComponent<Bullet>();
        if (b == null) return;
        b.SetBullet(WeaponDamage, owner);
        if (b.aliveTime < bulletAliveTime) b.aliveTime = bulletAliveTime;
        b.Launch(blType, speedMin, speedMax, forceMin, forceMax);
        ProjectilesFired++;
    }

    /// <summary>The gun and its holder pushed back along the muzzle.</summary>
    void Recoil()
    {
        var back = -MuzzleForward;
        Kick(body, back * RagdollTuning.GunRecoil);
        Kick(owner?.HoldingBody, back * RagdollTuning.Push(recoilForce));
    }

    static void Kick(RigidBody? rb, Vector2 impulse)
    {
        if (rb != null && !rb.IsDestroyed && impulse != Vector2.Zero) rb.AddForce(impulse, ForceMode.Impulse);
    }

    void PlayFlash()
    {
        if (muzzleFlash == null) return;
        muzzleFlash.Stop(clear: true);
        muzzleFlash.Play();
    }

    void PlayShotSound()
    {
        if (shootSound == null) return;
        float volume = ShotVolume;
        if (owner != null && owner.IsMenuVisual)
        {
            if (!BackdropSound.Of(gameObject.scene).Allows) return;
            volume = BackdropSound.Volume;
        }
        Sounds.Play(shootSound, volume, Muzzle, shootPitchJitter);
    }

    void StartBlast()
    {
        if (activeCollider != null) activeCollider.enabled = true;
        activeParticles?.Play();
        activeTime = 0f;
    }

    void EndBlast()
    {
        if (activeCollider != null && activeCollider.enabled) activeCollider.enabled = false;
        activeParticles?.Stop();
    }

    /// <summary>The blast is live (its trigger box on).</summary>
    public bool BlastLive => activeCollider != null && activeCollider.enabled;

    /// <summary>The last round is gone: the blast goes out, the holder lets go, and the gun is removed
    /// <see cref="SpentRemoveSeconds"/> later.</summary>
    void DropAndDestroy()
    {
        spent = true;
        EndBlast();
        owner?.DropWeapon();
        GameObject.Destroy(gameObject, SpentRemoveSeconds);
    }

    // ---- colour, layer, size ----

    /// <summary>Every shape of the gun takes its holder's gun colour.</summary>
    public void SetWeaponColor()
    {
        if (owner != null) Paint(owner.gunMatToShow);
    }

    /// <summary>Every shape of the gun takes <paramref name="loose"/>, the colour of a gun nobody holds
    /// (the match's, or <see cref="LooseColor"/>).</summary>
    public void ResetWeaponColor(Color loose) => Paint(loose);

    void Paint(Color c)
    {
        CurrentColor = c;
        var s = shapes;
        for (int i = 0; i < s.Length; i++) if (s[i] != null) s[i].color = c;
    }

    /// <summary>Every collider of the gun goes to physics layer <paramref name="layer"/>.</summary>
    /// <summary>Name of the delayed call that hands a dropped gun back to everyone.</summary>
    public const string ReleaseCallName = "ReleaseToEveryone";

    Action? releaseToEveryone;   // made once, so a drop's delayed call makes nothing new

    /// <summary>After <paramref name="seconds"/> of game time the colliders return to the default layer
    /// (every drop waits its own time; a gun removed meanwhile stays as it is).</summary>
    public void ReleaseAfter(float seconds) => Invoke(ReleaseCallName, releaseToEveryone ??= ReleaseToEveryone, seconds);

    void ReleaseToEveryone()
    {
        if (IsDestroyed || gameObject.IsDestroyed) return;
        SetColliderLayer(PhysicsLayers.Default);
    }

    public void SetColliderLayer(int layer)
    {
        var c = cols;
        for (int i = 0; i < c.Length; i++)
            if (c[i] != null && !c[i].IsDestroyed) c[i].gameObject.Layer = layer;
    }

    /// <summary>Makes the gun's shapes ahead for each way it can be (held or loose-sized, mirrored or
    /// not) and leaves it as it was, so a pick-up and each turn of its holder later reuse them.</summary>
    public void PrepareShapes(float heldScale)
    {
        float scale = transform.LocalScale.X, up = upright;
        SetScale(heldScale);
        SetUpright(-up);
        SetScale(scale);
        SetUpright(up);
    }

    /// <summary>Resizes the gun (a loose gun is drawn larger than a held one): its drawing and its
    /// colliders; the body keeps its mass.</summary>
    public void SetScale(float scale)
    {
        var s = new Vector2(scale, scale);
        if (transform.LocalScale == s) return;
        transform.LocalScale = s;
        var c = cols;
        for (int i = 0; i < c.Length; i++) if (c[i] != null && !c[i].IsDestroyed) c[i].Refresh();
    }
}
