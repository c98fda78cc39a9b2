using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Stickman;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Scenarios;

/// <summary>
/// Every catalogue weapon at level 0 in turn, in a closed box. A fist round first: a stickman punches
/// a tough dummy for <see cref="FistSeconds"/> (<c>fistDps</c>). Then per weapon:
///   - the range: a stickman with zero aim error (it aims at the torso of the nearest standing dummy and
///     pulls the trigger whenever the barrel is on that line) fires at dummies 4, 6 and 8 units away — and
///     for an active weapon one more within its blast's reach, its first target — each at 60 health,
///     until the ammunition is spent or 20 s pass;
///   - the plate: a fresh gun fires its magazine at a plate 0.1 thick 3 units away with a dummy behind;
///     every step a segment from each projectile's last position to its new one is tested against the
///     plate: one that crossed it is <c>tunnelled</c>.
/// Figures per weapon: <c>shots</c> (trigger pulls that fired), <c>hits</c> (hits the dummies' health
/// accepted, those of one dummy in one step — a fan or a blast — counted once), <c>hitsPerShotAt4</c>
/// (pulls aimed at the first target that hit it, at most one per pull: a burst's three count once), <c>damage</c> (accepted), <c>damagePerMagazine</c>
/// (damage per pull × base ammunition), <c>dps</c> (damage over the firing time), <c>kills</c>,
/// <c>secondsToSpend</c> (first pull to the pull that emptied it, or to 20 s), <c>gunRange</c> (the
/// farthest dummy it hurt, capped at the half-view 8.9), <c>tunnelled</c>, <c>recoilTorsoSpeed</c> (how
/// much the shooter's main body's velocity changed over the step of its first pull, units/s). After the last weapon 60 s
/// pass with nothing fired: <c>leakedProjectiles</c> (still active, by kind) and <c>leakedExplosions</c>.
/// </summary>
public sealed class WeaponsScenario : SimScenario
{
    const float FistSeconds = 10f, Settle = 1f, RangeSeconds = 20f, Linger = 2f, PlateSeconds = 6f, LeakWait = 60f;
    const float HandAhead = 0.5f, HalfView = 8.9f, AimTolerance = 20f, PlateX = -3f, PlateThickness = 0.1f, PlateHeight = 3f;
    static readonly float[] Distances = [4f, 6f, 8f];

    public override string Name => "weapons";
    public override float DefaultSeconds => 400f;

    enum Phase { Fist, RangeSettle, Range, RangeLinger, PlateSettle, Plate, PlateLinger, Leak, Done }

    Phase phase = Phase.Fist;
    float phaseStart;
    int weaponIndex;
    IReadOnlyList<WeaponTemplate> catalogue = null!;
    Scene scene = null!;

    CharacterInformation shooter = null!;
    readonly List<CharacterInformation> dummies = new();
    readonly List<float> dummyDistance = new();
    readonly List<GameObject> props = new();
    Weapon? gun;
    int targetIndex;

    // per weapon
    int shots, shotsAtFirst, hits, hitsAtFirst, kills, tunnelled;
    float damage, firstShot = -1f, lastShot, rangeEnd, farthest;
    long lastHitStep = -1;
    bool pullCredited;
    Vector2? recoilFrom;
    float recoil = -1f;
    int lastHitDummy = -1;
    readonly Dictionary<Bullet, (Vector2 at, long frame)> lastPosition = new();
    long trackFrame;
    readonly List<Bullet> projectiles = new();
    readonly List<Explosion> blasts = new();
    readonly List<object> results = new();

    // fist
    CharacterInformation? fistDummy;
    float fistDamage;

    public override void Setup(SimContext context)
    {
        scene = context.Scene;
        catalogue = GameContent.Shipped.Weapons;
        WeaponStage.Build(scene, context.Engine, 12f, 10f);
        shooter = CombatStage.Spawn(scene, Vector2.Zero, 0, new Color(34, 214, 31));
        fistDummy = CombatStage.Spawn(scene, new Vector2(-3f, 0f), 1, new Color(220, 60, 60), 100000f);
        CombatStage.Health(fistDummy).OnStickmanTakeDamage += (a, d) => { if (a == shooter) fistDamage += d; };
        var driver = shooter.gameObject.AddComponent<AttackDriver>();
        driver.target = fistDummy;
        phaseStart = 0f;
    }

    float Now => (float)Time.GameTime;

    public override void AfterFrame(SimContext context)
    {
        float t = Now - phaseStart;
        switch (phase)
        {
            case Phase.Fist:
                if (t >= FistSeconds) { results.Clear(); BeginRange(); }
                break;
            case Phase.RangeSettle:
                if (t >= Settle) { GiveGun(); Next(Phase.Range); }
                break;
            case Phase.Range:
                if (recoilFrom.HasValue && recoil < 0f) recoil = (shooter.mainRig!.velocity - recoilFrom.Value).Length();
                Fire(useFirstTarget: true);
                if (gun == null || gun.IsSpent || t >= RangeSeconds) { rangeEnd = Now; Next(Phase.RangeLinger); }
                break;
            case Phase.RangeLinger:
                if (t >= Linger) BeginPlate();
                break;
            case Phase.PlateSettle:
                if (t >= Settle) { GiveGun(); Next(Phase.Plate); }
                break;
            case Phase.Plate:
                Fire(useFirstTarget: false);
                TrackTunnels();
                if (gun == null || gun.IsSpent || t >= PlateSeconds) Next(Phase.PlateLinger);
                break;
            case Phase.PlateLinger:
                TrackTunnels();
                if (t >= Linger)
                {
                    Record();
                    weaponIndex++;
                    if (weaponIndex < catalogue.Count) BeginRange();
                    else { Clear(); Next(Phase.Leak); }
                }
                break;
            case Phase.Leak:
                if (t >= LeakWait) Next(Phase.Done);
                break;
        }
    }

    public override bool Finished(SimContext context) => phase == Phase.Done;

    void Next(Phase p) { phase = p; phaseStart = Now; }

    // ---- building each round ----

    void Clear()
    {
        foreach (var go in props) if (!go.IsDestroyed) GameObject.Destroy(go);
        props.Clear();
        var loose = new List<Weapon>();
        scene.FindObjectsOfType(loose);
        foreach (var w in loose) GameObject.Destroy(w.gameObject);
        if (fistDummy != null) { GameObject.Destroy(WeaponStage.Root(fistDummy.gameObject)); fistDummy = null; }
        GameObject.Destroy(WeaponStage.Root(shooter.gameObject));
        foreach (var d in dummies) GameObject.Destroy(WeaponStage.Root(d.gameObject));
        dummies.Clear();
        dummyDistance.Clear();
        gun = null;
    }

    void BeginRange()
    {
        Clear();
        shots = shotsAtFirst = hits = hitsAtFirst = kills = tunnelled = 0;
        damage = 0f; firstShot = -1f; lastShot = 0f; farthest = 0f;
        lastHitStep = -1; lastHitDummy = -1;
        recoilFrom = null; recoil = -1f;
        shooter = CombatStage.Spawn(scene, Vector2.Zero, 0, new Color(34, 214, 31));
        var w = catalogue[weaponIndex];
        if (w.attackType == WeaponAttackType.Active)
        {
            // the blast's box reaches this far in front of the hand, which the shooter holds about half a
            // unit in front of its torso: a dummy nearer than that stands on the muzzle, too high over it
            // for the barrel to point at (the flamer's used to, and it never fired)
            float reach = w.active != null ? w.active.at[0] + w.active.size[0] * 0.5f : 1.5f;
            Dummy(-(HandAhead + MathF.Max(0.9f, reach * 0.8f)), 1);
        }
        for (int i = 0; i < Distances.Length; i++) Dummy(-Distances[i], 1 + i);
        Next(Phase.RangeSettle);
    }

    void BeginPlate()
    {
        foreach (var d in dummies) GameObject.Destroy(WeaponStage.Root(d.gameObject));
        dummies.Clear();
        dummyDistance.Clear();
        var loose = new List<Weapon>();
        scene.FindObjectsOfType(loose);
        foreach (var lw in loose) GameObject.Destroy(lw.gameObject);
        GameObject.Destroy(WeaponStage.Root(shooter.gameObject));
        gun = null;
        shooter = CombatStage.Spawn(scene, Vector2.Zero, 0, new Color(34, 214, 31));
        props.Add(WeaponStage.Block(scene, "Plate", new Vector2(PlateX, PlateHeight / 2f), new Vector2(PlateThickness, PlateHeight)).gameObject);
        Dummy(PlateX - 2f, 1, countHits: false);
        lastPosition.Clear();
        Next(Phase.PlateSettle);
    }

    void Dummy(float x, int slot, bool countHits = true)
    {
        var d = CombatStage.Spawn(scene, new Vector2(x, 0f), slot, new Color(220, 60, 60), 60f);
        int index = dummies.Count;
        dummies.Add(d);
        dummyDistance.Add(MathF.Abs(x));
        if (!countHits) return;
        var health = CombatStage.Health(d);
        health.OnStickmanTakeDamage += (attacker, amount) => OnHit(index, attacker, amount);
        health.OnStickmanDie += (_, killer) => { if (killer == shooter) kills++; };
    }

    void OnHit(int dummy, CharacterInformation? attacker, float amount)
    {
        if (attacker != shooter || phase is not (Phase.Range or Phase.RangeLinger)) return;
        damage += amount;
        farthest = MathF.Max(farthest, dummyDistance[dummy]);
        long step = Time.PhysicsSteps;
        if (step == lastHitStep && dummy == lastHitDummy) return;   // the rest of a fan or a blast
        lastHitStep = step;
        lastHitDummy = dummy;
        hits++;
        if (dummy == 0 && !pullCredited) { hitsAtFirst++; pullCredited = true; }
    }

    void GiveGun()
    {
        var w = WeaponBuilder.Spawn(scene, catalogue[weaponIndex], shooter.mainRig!.position + new Vector2(-0.5f, 0.3f));
        w.SetLevel(0);
        CombatStage.Fighting(shooter).PickupWeapon(w, true);
        gun = w;
    }

    /// <summary>Aims at the nearest standing dummy (the plate's dummy in the plate round) and pulls the
    /// trigger when the barrel lies on the aim line.</summary>
    void Fire(bool useFirstTarget)
    {
        if (gun == null || gun.IsDestroyed || !shooter.isAlive) return;
        targetIndex = -1;
        for (int i = 0; i < dummies.Count; i++) if (dummies[i].isAlive) { targetIndex = i; break; }
        var target = targetIndex >= 0 ? dummies[targetIndex] : dummies[^1];
        var aimAt = target.mainRig!.position;
        var fighting = CombatStage.Fighting(shooter);
        fighting.aimHelper!.TargetAim(aimAt);
        if (!gun.canShoot) return;
        // the line of fire runs along the barrel through the grip; measured from the muzzle a dummy within
        // the gun's length (the flame's) would lie behind it and never count as on the line
        var want = aimAt - gun.transform.Position;
        float error = MathHelper.ToDegrees(MathF.Abs(MathHelper.WrapAngle(MathF.Atan2(want.Y, want.X) - gun.transform.Rotation)));
        if (error > AimTolerance) return;
        int before = gun.ShotsFired;
        var torsoBefore = shooter.mainRig!.velocity;
        fighting.Attack();
        if (gun.ShotsFired == before || !useFirstTarget) return;
        shots++;
        if (targetIndex == 0) shotsAtFirst++;
        pullCredited = false;
        if (firstShot < 0f) { firstShot = Now; recoilFrom = torsoBefore; }
        lastShot = Now;
    }

    void TrackTunnels()
    {
        WeaponStage.ActiveProjectiles(scene, projectiles);
        float left = PlateX - PlateThickness / 2f, right = PlateX + PlateThickness / 2f;
        trackFrame++;
        foreach (var b in projectiles)
        {
            var p = b.transform.Position;
            // only a position from the frame before counts: a pooled projectile taken again at the muzzle
            // is not one that jumped from where its last use ended
            if (lastPosition.TryGetValue(b, out var q) && q.frame == trackFrame - 1 && Crosses(q.at, p, left, right)) tunnelled++;
            lastPosition[b] = (p, trackFrame);
        }
        projectiles.Clear();
    }

    /// <summary>The segment from <paramref name="a"/> to <paramref name="b"/> passes from one side of the
    /// plate to the other within its height.</summary>
    static bool Crosses(Vector2 a, Vector2 b, float left, float right)
    {
        bool through = (a.X > right && b.X < left) || (a.X < left && b.X > right);
        if (!through) return false;
        float x = (left + right) / 2f;
        float y = a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        return y >= 0f && y <= PlateHeight;
    }

    void Record()
    {
        var w = catalogue[weaponIndex];
        float seconds = firstShot < 0f ? 0f : (gun != null && gun.IsSpent ? lastShot : rangeEnd) - firstShot + w.shootCooldown;
        float perShot = shots > 0 ? damage / shots : 0f;
        results.Add(new List<KeyValuePair<string, object>>
        {
            new("id", w.id),
            new("name", w.itemName),
            new("shots", shots),
            new("hits", hits),
            new("hitsPerShotAt4", shotsAtFirst > 0 ? Math.Round(hitsAtFirst / (double)shotsAtFirst, 3) : 0.0),
            new("damage", Math.Round(damage, 2)),
            new("damagePerMagazine", Math.Round(perShot * w.baseAmmo, 2)),
            new("dps", seconds > 0f ? Math.Round(damage / seconds, 2) : 0.0),
            new("kills", kills),
            new("secondsToSpend", Math.Round(seconds, 3)),
            new("gunRange", Math.Round(MathF.Min(farthest, HalfView), 2)),
            new("tunnelled", tunnelled),
            new("recoilTorsoSpeed", Math.Round(MathF.Max(recoil, 0f), 3)),
        });
    }

    public override void Report(SimContext context)
    {
        context.Report("weapons", results);
        context.Report("fistDps", Math.Round(fistDamage / FistSeconds, 2));
        WeaponStage.ActiveProjectiles(scene, projectiles);
        var byKind = new List<KeyValuePair<string, object>>();
        foreach (var kind in Enum.GetValues<ProjectileKind>())
        {
            int n = 0;
            foreach (var b in projectiles) if (b.Kind == kind) n++;
            byKind.Add(new(kind.ToString(), n));
        }
        context.Report("leakedProjectiles", byKind);
        context.Report("leakedExplosions", WeaponStage.ActiveExplosions(scene, blasts));
        context.Report("finished", phase == Phase.Done);
    }
}
