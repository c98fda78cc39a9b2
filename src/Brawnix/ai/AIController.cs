using Brawnix.Arena;
using Brawnix.Content;
using Brawnix.Platform;
using Brawnix.Platform.Physics;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.AI;

/// <summary>
/// The brain of a computer fighter: picks an opponent, walks to free weapons, keeps its distance,
/// aims with an error that shrinks up the ladder, attacks in range and jumps now and then.
/// The match, the practice arena and the menu backdrop switch it on, hand it the roster of fighters
/// and reset it between waves.
///
/// One decision step per game frame (the frame is a fixed 60 Hz, so the per-frame chances below mean
/// the same on any display): waiting out <see cref="startDelay"/>, choosing a random living opponent,
/// walking to the nearest free gun while unarmed, keeping the distance band around
/// <see cref="playingRange"/>, aiming at the opponent's main body plus <see cref="difficultDelta"/> and
/// attacking in range. Every two seconds it looks at who hurt it most since the last look and turns on
/// that fighter — unless every other computer fighter of the roster is on it already, so a fighter that
/// hits everyone does not draw the whole pack for good.
///
/// Two more things keep a fight moving in arenas with gaps, blades and ledges: a walking fighter looks
/// ahead and down, stops at a drop out of the arena and jumps a blade only when there is ground beyond it
/// (and never jumps into a blade overhead); and a gun it cannot reach in 6 s, or an opponent that stays
/// out of reach for 8 s, is given up for another.
///
/// Positions are play-plane points (X along the arena, Y up), world units; times are seconds of frame
/// time except the aim-error clock, which reads game time.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>Chance per frame, in thousandths, of a jump for no reason (drawn below it).</summary>
    public const int RandomJumpPerMille = 3;
    /// <summary>A demo fighter's extra chance per frame of a jump, in thousandths (drawn at or below it).</summary>
    public const int DemoJumpPerMille = 5;
    /// <summary>Chance per attack of a jump first, in thousandths (drawn at or below it).</summary>
    public const int AttackJumpPerMille = 2;
    /// <summary>Seconds before the first damage check.</summary>
    public const float FirstCheck = 3f;
    /// <summary>Seconds between two damage checks.</summary>
    public const float CheckEvery = 2f;
    /// <summary>A wall touched more recently than this, in seconds, is jumped off while walking.</summary>
    public const float WallJumpWindow = 0.4f;
    /// <summary>The fighter's own jumps are at least this far apart, seconds.</summary>
    public const float JumpSpacing = 0.2f;
    /// <summary>After a punch the band widens for this long, seconds.</summary>
    public const float BackOffAfterPunch = 0.5f;
    /// <summary>Guns at this height or lower have fallen out of the arena.</summary>
    public const float FallenWeaponHeight = -6.5f;
    /// <summary>Guns this far away or farther are never walked to.</summary>
    public const float WeaponSearchRange = 1000f;
    /// <summary>How far ahead of its main body a walking fighter looks for footing, world units.</summary>
    public const float LookAhead = 1f;
    /// <summary>Where a jump over a blade would come down, ahead of the main body, world units.</summary>
    public const float LandingAhead = 2.2f;
    /// <summary>How far down it looks: no ground within this is a drop out of the arena, world units.</summary>
    public const float FootingDepth = 8f;
    /// <summary>A gun walked to for this long without being reached is left alone for
    /// <see cref="UnreachableWeaponSeconds"/> (it lies where the fighter cannot get: on a hot plate, on
    /// a ledge it cannot jump to), seconds.</summary>
    public const float WeaponGiveUpSeconds = 6f, UnreachableWeaponSeconds = 15f;
    /// <summary>An opponent kept at a distance for this long without once coming into reach of an attack
    /// is given up for another living one (it stands where the fighter cannot get), seconds.</summary>
    public const float OpponentGiveUpSeconds = 8f;
    /// <summary>Preferred distance with a gun that has no catalogue record, world units.</summary>
    public const float DefaultGunRange = 5f;

    /// <summary>Own hub and components, found on the fighter when the controller is created.</summary>
    public CharacterInformation? info;
    public AimHelper? aimHelper;
    public CharacterFighting? fighting;
    public CharacterHealth? health;
    public CharacterRotation? rotation;
    public CharacterMovement? movement;
    public CharacterStep? step;

    /// <summary>The roster handed over by <see cref="RegisterEnemies"/>.</summary>
    public CharacterInformation?[] listEnemy = Array.Empty<CharacterInformation?>();

    /// <summary>Reach for fists, world units between the two fighters' main bodies: the fighter's
    /// published punch reach.</summary>
    public float punchRange = StickmanCombat.PunchRange;

    /// <summary>Preferred distance with a gun whose catalogue record names none.</summary>
    public float gunRange = DefaultGunRange;

    /// <summary>Relative width of the distance band, drawn in [0.2, 0.5] by <see cref="RegisterEnemies"/>.</summary>
    public float rangeDelta = 0.3f;

    /// <summary>Seconds of inactivity left (frame time; paused while frozen).</summary>
    public float startDelay = 2f;

    /// <summary>Seconds until the next damage check.</summary>
    public float delayCheck = FirstCheck;

    /// <summary>Inside the distance band: a held gun may fire.</summary>
    public bool canAttack;

    /// <summary>One damage tally per roster fighter, in roster order.</summary>
    public DamageInfomation[] damageInfos = Array.Empty<DamageInfomation>();

    /// <summary>The opponent being fought, or null.</summary>
    public CharacterInformation? targetEnemy;

    /// <summary>The gun being walked to, or null.</summary>
    public Weapon? targetWeapon;

    /// <summary>Aim error added to the opponent's position (vertical only).</summary>
    public Vector2 difficultDelta;

    /// <summary>Game time of the last aim-error draw, seconds.</summary>
    public double lastTimeResetDelta;

    /// <summary>Seconds of game time between two aim-error draws.</summary>
    public float timeBetweenReset = 1f;

    /// <summary>Seconds since the last damage check.</summary>
    public float sinceCheckDamage;

    /// <summary>Where the decisions go. Null: straight to this fighter's own movement, step, fighting
    /// and aim components. The match scenario plugs the player's controller in here, so a
    /// computer-driven player passes the same gates as a person at the keys.</summary>
    public IAIOutput? output;

    /// <summary>Times the controller turned on the fighter that hurt it most (a figure for the scenarios).</summary>
    public int Retaliations { get; private set; }

    /// <summary>Seconds spent walking to the current <see cref="targetWeapon"/>.</summary>
    public float weaponChase;
    /// <summary>Seconds of keeping range with the current opponent since an attack was last possible.</summary>
    public float sinceInReach;

    FighterOutput? ownOutput;
    // guns found out of reach, and the game time until which they are left alone
    readonly Weapon?[] unreachable = new Weapon?[4];
    readonly double[] unreachableUntil = new double[4];
    static readonly List<CharacterInformation> candidateScratch = new(8);

    /// <summary>Preferred distance now: the held gun's catalogue range, else the fists' reach.</summary>
    public float playingRange
    {
        get
        {
            if (fighting == null || !fighting.hasWeapon) return punchRange;
            var record = fighting.weapon!.template;
            return record != null && record.gunRange > 0f ? record.gunRange : gunRange;
        }
    }

    IAIOutput Output => output ?? (ownOutput ??= new FighterOutput(this));

    /// <summary>Stores the roster (every fighter, itself included), makes one damage tally per entry and
    /// draws the width of its distance band.</summary>
    public void RegisterEnemies(CharacterInformation?[] inputList)
    {
        listEnemy = inputList ?? Array.Empty<CharacterInformation?>();
        damageInfos = new DamageInfomation[listEnemy.Length];
        for (int i = 0; i < listEnemy.Length; i++) damageInfos[i] = new DamageInfomation(listEnemy[i]);
        rangeDelta = GameRandom.Range(0.2f, 0.5f);
    }

    /// <summary>Roster slot <paramref name="slot"/> now holds <paramref name="fighter"/> (a fighter that came
    /// back as a fresh stickman): its tally starts from 0. The roster array is shared, so the caller puts
    /// the fighter in it and tells every computer fighter of the roster.</summary>
    public void ReplaceFighter(int slot, CharacterInformation? fighter)
    {
        if (slot < 0 || slot >= listEnemy.Length) return;
        listEnemy[slot] = fighter;
        if (slot < damageInfos.Length) damageInfos[slot] = new DamageInfomation(fighter);
    }

    /// <summary>Stands still for 2 s before fighting.</summary>
    public void ResetDelay() => startDelay = 2f;

    /// <summary>Forgets the opponent and the damage tallies.</summary>
    public void ResetTarget()
    {
        targetEnemy = null;
        var tallies = damageInfos;
        for (int i = 0; i < tallies.Length; i++) tallies[i].Reset();
    }

    protected internal override void Awake()
    {
        info ??= GetComponent<CharacterInformation>();
        fighting ??= GetComponent<CharacterFighting>();
        health ??= GetComponent<CharacterHealth>();
        rotation ??= GetComponent<CharacterRotation>();
        movement ??= GetComponent<CharacterMovement>();
        step ??= GetComponent<CharacterStep>();
        aimHelper ??= fighting?.aimHelper ?? info?.aimHelper ?? GetComponentInChildren<AimHelper>(includeInactive: true);
        if (health != null) health.OnStickmanTakeDamage += OnTakeDamage;
    }

    protected internal override void OnDestroy()
    {
        if (health != null && !health.IsDestroyed) health.OnStickmanTakeDamage -= OnTakeDamage;
    }

    /// <summary>Adds a hit to its attacker's tally; a hit with no attacker, or by a fighter outside the
    /// roster, is not counted.</summary>
    void OnTakeDamage(CharacterInformation? attacker, float damage)
    {
        if (attacker == null) return;
        var tallies = damageInfos;
        for (int i = 0; i < tallies.Length; i++)
        {
            if (tallies[i].attacker != attacker) continue;
            tallies[i].totalDamage += damage;
            return;
        }
    }

    protected internal override void Update()
    {
        var hub = info;
        if (hub == null || hub.freeze) return;
        float dt = Time.DeltaTime;
        if (startDelay > 0f)
        {
            startDelay -= dt;
            return;
        }
        if (!hub.isAlive) return;

        bool armed = fighting != null && fighting.hasWeapon;
        if (!armed)
        {
            var w = GetTargetWeapon();
            weaponChase = w != null && w == targetWeapon ? weaponChase + dt : 0f;
            targetWeapon = w;
            if (w != null && weaponChase > WeaponGiveUpSeconds)
            {
                LeaveAlone(w);
                weaponChase = 0f;
                targetWeapon = GetTargetWeapon();
            }
        }
        else
        {
            targetWeapon = null;
            weaponChase = 0f;
        }

        if (!IsLiving(targetEnemy))
        {
            targetEnemy = GetNearestTargetEnemy();
            sinceInReach = 0f;
            InitNewDeltaAim();
        }

        sinceCheckDamage += dt;
        delayCheck -= dt;
        if (delayCheck <= 0f)
        {
            delayCheck = CheckEvery;
            if (!hub.isDemo) TurnOnStrongestAttacker();
        }

        var out_ = Output;
        if (!IsLiving(targetEnemy))
        {
            out_.Move(0);
            return;
        }

        if (GameRandom.Range(0, 1000) < RandomJumpPerMille || hub.wallNormal != Vector2.Zero) AIJump();
        if (hub.isDemo && GameRandom.Range(0, 1000) <= DemoJumpPerMille) AIJump();

        var own = hub.mainRig;
        if (!armed && targetWeapon != null)
        {
            ToTargetWeapon();
            if (own != null && !own.IsDestroyed)
            {
                var w = targetWeapon.transform.Position;
                if (w.Y > own.position.Y && MathF.Abs(w.X - own.position.X) < punchRange) AIJump();
            }
        }
        else
        {
            KeepRangeWithStickman();
            sinceInReach += dt;
        }

        var enemy = targetEnemy!;
        var enemyRig = enemy.mainRig;
        if (enemyRig != null && !enemyRig.IsDestroyed)
        {
            out_.Aim(enemyRig.position + difficultDelta);
            bool close = own != null && !own.IsDestroyed && Vector2.Distance(own.position, enemyRig.position) < punchRange;
            if ((armed && canAttack) || close)
            {
                sinceInReach = 0f;
                AttackTargetStickman();
            }
        }
        if (sinceInReach > OpponentGiveUpSeconds)
        {
            sinceInReach = 0f;
            var other = GetNearestTargetEnemy(except: targetEnemy);
            if (other != null)
            {
                targetEnemy = other;
                InitNewDeltaAim();
            }
        }

        if (Time.GameTime - lastTimeResetDelta > timeBetweenReset) InitNewDeltaAim();
    }

    static bool IsLiving(CharacterInformation? f) => f != null && !f.IsDestroyed && f.isAlive;

    /// <summary>A living fighter of the roster other than itself (and other than <paramref name="except"/>),
    /// chosen at random (not the nearest); null if none.</summary>
    public CharacterInformation? GetNearestTargetEnemy(CharacterInformation? except = null)
    {
        candidateScratch.Clear();
        var roster = listEnemy;
        for (int i = 0; i < roster.Length; i++)
        {
            var f = roster[i];
            if (f != null && f != info && f != except && IsLiving(f)) candidateScratch.Add(f);
        }
        if (candidateScratch.Count == 0) return null;
        var chosen = candidateScratch[GameRandom.Range(0, candidateScratch.Count)];
        candidateScratch.Clear();
        return chosen;
    }

    /// <summary>The nearest gun of the scene that nobody holds and that has not fallen out of the arena
    /// (nearer than <see cref="WeaponSearchRange"/>; the first found wins a tie); null if none.</summary>
    public Weapon? GetTargetWeapon()
    {
        var own = info?.mainRig;
        if (own == null || own.IsDestroyed) return null;
        var from = own.position;
        var weapons = WeaponCensus.Of(gameObject.scene);
        Weapon? best = null;
        float bestDistance = WeaponSearchRange;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (w.IsDestroyed || w.gameObject.IsDestroyed || w.owner != null || IsLeftAlone(w)) continue;
            var at = w.transform.Position;
            if (at.Y <= FallenWeaponHeight) continue;
            float d = Vector2.Distance(from, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = w;
            }
        }
        return best;
    }

    void LeaveAlone(Weapon w)
    {
        int slot = 0;
        for (int i = 1; i < unreachable.Length; i++)
            if (unreachableUntil[i] < unreachableUntil[slot]) slot = i;     // the oldest entry makes room
        unreachable[slot] = w;
        unreachableUntil[slot] = Time.GameTime + UnreachableWeaponSeconds;
    }

    bool IsLeftAlone(Weapon w)
    {
        for (int i = 0; i < unreachable.Length; i++)
            if (unreachable[i] == w && unreachableUntil[i] > Time.GameTime) return true;
        return false;
    }

    /// <summary>Draws a new vertical aim error: uniform in ±a, with a = (150 − level) × 0.025 + 0.5 up to
    /// ladder level 100 (4.25 at level 0, 1.75 at 100) and 0.5 above it.</summary>
    public void InitNewDeltaAim()
    {
        lastTimeResetDelta = Time.GameTime;
        float a = AimErrorAt(FightLevel());
        difficultDelta = new Vector2(0f, GameRandom.Range(-a, a));
    }

    /// <summary>Half-width of the vertical aim error at ladder level <paramref name="level"/>.</summary>
    public static float AimErrorAt(int level) => level > 100 ? 0.5f : (150 - level) * 0.025f + 0.5f;

    /// <summary>The ladder level the fight is played at: the scene's published one, else 0.</summary>
    int FightLevel() => gameObject.scene.Services.Get<IFightLevel>()?.GameSessionLevel ?? 0;

    /// <summary>Walks toward the gun being sought (jumping off a wall just touched).</summary>
    public void ToTargetWeapon()
    {
        var own = info?.mainRig;
        var w = targetWeapon;
        if (own == null || own.IsDestroyed || w == null) return;
        int direction = Sign(w.transform.Position.X - own.position.X);
        if (!Step(direction)) return;
        CheckWallToJump();
    }

    /// <summary>Keeps the opponent inside the band [R(1 − δ), R(1 + δ)] around <see cref="playingRange"/> R
    /// (twice that for half a second after a punch): steps away when nearer, closer when farther, and
    /// stands with <see cref="canAttack"/> set inside it.</summary>
    public void KeepRangeWithStickman()
    {
        var own = info?.mainRig;
        var enemy = targetEnemy?.mainRig;
        if (own == null || own.IsDestroyed || enemy == null || enemy.IsDestroyed) return;
        float offset = enemy.position.X - own.position.X;
        float d = MathF.Abs(offset);
        bool armed = fighting != null && fighting.hasWeapon;
        float m = !armed && fighting != null && fighting.sincePunch < BackOffAfterPunch ? 2f : 1f;
        float r = playingRange;
        int wish = d < m * r * (1f - rangeDelta) ? -1 : d > m * r * (1f + rangeDelta) ? 1 : 0;
        int move = wish * Sign(offset);
        if (move != 0 && Step(move))
        {
            CheckWallToJump();
            canAttack = false;
        }
        else
        {
            Output.Move(0);
            canAttack = true;
        }
    }

    /// <summary>What lies ahead of a walking fighter's main body, looking down.</summary>
    public enum Footing { Ground, Drop, Blade }

    // room for a pile of fighters' parts under the ray, so the list never grows during a fight
    static readonly List<RaycastHit> footingScratch = new(64);

    /// <summary>Looks down <see cref="LookAhead"/> ahead of the main body in <paramref name="direction"/>:
    /// a saw blade under the way, nothing solid within <see cref="FootingDepth"/> (a drop out of the
    /// arena), or ground (a platform lower down counts: dropping onto it is fine).</summary>
    public Footing FootingAhead(int direction, float ahead = LookAhead)
    {
        var own = info?.mainRig;
        if (own == null || own.IsDestroyed) return Footing.Ground;
        var from = own.position + new Vector2(direction * ahead, 0f);
        footingScratch.Clear();
        int n = Physics.RaycastAll(from, new Vector2(0f, -1f), FootingDepth, 1 << PhysicsLayers.Default, footingScratch);
        var result = Footing.Drop;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var hit = footingScratch[i];
            if (hit.collider == null || hit.distance >= nearest) continue;
            nearest = hit.distance;
            result = hit.collider.gameObject.GetComponentInParent<Saw>() != null ? Footing.Blade : Footing.Ground;
        }
        footingScratch.Clear();
        return result;
    }

    /// <summary>Walks one frame in <paramref name="direction"/>, jumping over a blade in the way; at a
    /// drop out of the arena, or a blade with no ground to come down on beyond it, it stands instead and
    /// tells so (false).</summary>
    bool Step(int direction)
    {
        var footing = FootingAhead(direction);
        if (footing == Footing.Blade && FootingAhead(direction, LandingAhead) != Footing.Ground) footing = Footing.Drop;
        if (footing == Footing.Drop)
        {
            Output.Move(0);
            return false;
        }
        if (footing == Footing.Blade) AIJump();
        Output.Move(direction);
        return true;
    }

    void CheckWallToJump()
    {
        if (info != null && info.sinceWall < WallJumpWindow) AIJump();
    }

    /// <summary>Now and then jumps first, then punches or fires the held gun under its cool-down.</summary>
    public void AttackTargetStickman()
    {
        if (GameRandom.Range(0, 1000) <= AttackJumpPerMille) AIJump();
        Output.Attack();
    }

    /// <summary>A jump, unless the last one was less than <see cref="JumpSpacing"/> ago (the fighter's
    /// jump rules then decide between a ground, wall or air jump or none).</summary>
    public void AIJump()
    {
        if (info == null || info.sinceJumped < JumpSpacing) return;
        if (BladeAbove()) return;
        Output.Jump();
    }

    /// <summary>How high over its main body a fighter looks for a blade before it jumps, world units.</summary>
    public const float JumpClearance = 3f;

    /// <summary>A saw blade hangs over the fighter (straight up, or up half a stride either way) within
    /// <see cref="JumpClearance"/>: a jump would carry it into the blade.</summary>
    public bool BladeAbove()
    {
        var own = info?.mainRig;
        if (own == null || own.IsDestroyed) return false;
        for (int k = -1; k <= 1; k++)
        {
            footingScratch.Clear();
            int n = Physics.RaycastAll(own.position + new Vector2(k * 0.7f, 0f), new Vector2(0f, 1f), JumpClearance, 1 << PhysicsLayers.Default, footingScratch);
            for (int i = 0; i < n; i++)
            {
                var c = footingScratch[i].collider;
                if (c != null && c.gameObject.GetComponentInParent<Saw>() != null) { footingScratch.Clear(); return true; }
            }
        }
        footingScratch.Clear();
        return false;
    }

    /// <summary>Looks at the tallies since the last check: the roster fighter (not itself) that did the most
    /// damage above 0 becomes the opponent, unless every other computer fighter is already on it; every
    /// tally starts again from 0.</summary>
    void TurnOnStrongestAttacker()
    {
        var strongest = GetMostDamageEnemy();
        if (strongest == null || strongest == targetEnemy || !IsLiving(strongest)) return;
        if (EveryOtherComputerFighterOn(strongest)) return;
        targetEnemy = strongest;
        sinceInReach = 0f;
        InitNewDeltaAim();
        Retaliations++;
    }

    /// <summary>The attacker with the largest tally above 0 (the first on ties, its own entry skipped),
    /// or null; every tally other than its own is set back to 0.</summary>
    public CharacterInformation? GetMostDamageEnemy()
    {
        CharacterInformation? found = null;
        float most = 0f;
        var tallies = damageInfos;
        for (int i = 0; i < tallies.Length; i++)
        {
            var t = tallies[i];
            if (t.attacker == info) continue;
            if (t.totalDamage > most)
            {
                most = t.totalDamage;
                found = t.attacker;
            }
            t.Reset();
        }
        sinceCheckDamage = 0f;
        return found;
    }

    /// <summary>True when at least one other computer fighter of the roster is running and every one of
    /// them is already fighting <paramref name="fighter"/>.</summary>
    bool EveryOtherComputerFighterOn(CharacterInformation fighter)
    {
        int others = 0;
        var roster = listEnemy;
        for (int i = 0; i < roster.Length; i++)
        {
            var f = roster[i];
            if (f == null || f == info || f == fighter || !IsLiving(f)) continue;
            var ai = f.GetComponent<AIController>();
            if (ai == null || !ai.isActiveAndEnabled) continue;
            if (ai.targetEnemy != fighter) return false;
            others++;
        }
        return others > 0;
    }

    static int Sign(float v) => v >= 0f ? 1 : -1;

    /// <summary>The default output: the fighter's own components, as the player's controls drive them.</summary>
    sealed class FighterOutput : IAIOutput
    {
        readonly AIController ai;
        public FighterOutput(AIController ai) => this.ai = ai;

        public void Move(int direction)
        {
            if (direction == 0)
            {
                ai.step?.StopRunAnimation();
                return;
            }
            ai.step?.PlayRunAnimation();
            ai.movement?.Move(direction);
        }

        public void Jump()
        {
            if (ai.info != null && ai.movement != null) JumpBookkeeping.TryJump(ai.info, ai.movement, straightUp: true);
        }

        public void Attack() => ai.fighting?.Attack();

        public void Aim(Vector2 target) => ai.aimHelper?.TargetAim(target);
    }
}

/// <summary>Every gun of a scene that is switched on, for the computer fighters that look for one: the
/// guns keep the list themselves as they come and go (walking the whole scene for it every frame cost
/// more than the rest of the fighters' decisions together). Callers check what they find (a gun can be
/// held or on its way out).</summary>
public static class WeaponCensus
{
    /// <summary>The switched-on guns of <paramref name="scene"/> (read it, do not change it).</summary>
    public static List<Weapon> Of(Scene scene) => LiveWeapons.Of(scene).All;
}

/// <summary>How much one fighter of the roster has hurt the owner of the tally since it was last reset.</summary>
public sealed class DamageInfomation
{
    public CharacterInformation? attacker;
    public float totalDamage;

    public DamageInfomation(CharacterInformation? attacker) => this.attacker = attacker;

    public void Reset() => totalDamage = 0f;
}

/// <summary>What a computer fighter's decisions act on, one frame at a time.</summary>
public interface IAIOutput
{
    /// <summary>Walks one frame toward −1 or +1 (running legs on); 0 stands still (running legs off).</summary>
    void Move(int direction);

    /// <summary>Asks for a jump (the fighter's own jump rules decide whether one happens).</summary>
    void Jump();

    /// <summary>Punches, or fires the held gun under its cool-down.</summary>
    void Attack();

    /// <summary>Aims at a point of the play plane.</summary>
    void Aim(Vector2 target);
}

/// <summary>Where a computer fighter reads the ladder level its aim error follows: the match
/// controller publishes one in the scene's services, the practice arena its own chosen level. With
/// none, the level is 0.</summary>
public interface IFightLevel
{
    /// <summary>The ladder level the fight is played at.</summary>
    int GameSessionLevel { get; }
}
