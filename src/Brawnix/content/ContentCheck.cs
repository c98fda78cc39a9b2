/*
 * Checks content records already read from their files and throws ContentError at the first broken
 * rule, so nothing is collected or repaired. The public methods take one kind of content apiece:
 * weapons, outfits, power-ups, economy, arenas or effects. They build a Spot for the file and
 * entry, then pass it down to private helpers that check nested records and lengthen the field
 * path. Weapons need the economy and the particle presets, so those must be at hand first. Within
 * a method the order matters, since later rules index arrays whose length earlier rules have
 * proved. ProblemText, at the end, keeps the messages of passing rules from being formatted.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Brawnix.Data;
using Brawnix.Platform.Rendering;
using Brawnix.Platform.UI;
using Brawnix.Weapons;

namespace Brawnix.Content;

/// <summary>
/// The rules every content file must keep, checked when it loads. The first broken rule stops the
/// load with a <see cref="ContentError"/> naming the file, the entry and the field. What the rules
/// protect is named with each: ids that index lists, values the physics cannot take, names other
/// records refer to.
/// </summary>
internal static class ContentCheck
{
    /// <summary>Fastest launch a projectile may have, units/s: the physics moves no body more than 2
    /// units in one 1/60 s step.</summary>
    public const float MaxLaunchSpeed = 120f;
    /// <summary>Most daily-mission slots: one per mission type, since a day's types never repeat.</summary>
    public const int MaxMissionSlots = Mission.TypeCount;
    /// <summary>Fewest spawn points of an arena: one per fighter slot.</summary>
    public const int MinSpawns = 4;
    /// <summary>Highest a spawn point may float over the ground block below it, units.</summary>
    public const float MaxSpawnHeight = 2f;
    /// <summary>Farthest a computer fighter may keep from its opponent with a gun, units: half the
    /// view's 17.8-unit width, so the two stay on the screen together.</summary>
    public const float MaxGunRange = 8.9f;

    /// <summary>Where a rule is checked: a file and one entry of it.</summary>
    readonly struct Spot(string file, string entry)
    {
        /// <summary>
        /// Gives a Spot for something nested in this entry; the original is unchanged. An arena's
        /// Spot asked for "block 2 'floor'" reads "arena 1 'Yard', block 2 'floor'", while a Spot
        /// with an empty entry takes the inner name alone.
        /// </summary>
        public Spot In(string inner) => new(file, entry.Length == 0 ? inner : entry + ", " + inner);

        /// <summary>
        /// The attribute tells the null analysis that control does not come back, so after "if (w
        /// == null) at.Fail(...)" the caller may use w without a null warning.
        /// </summary>
        [DoesNotReturn]
        public void Fail(string field, string problem) => throw new ContentError(file, entry, field, problem);

        /// <summary>
        /// Plain string messages land here, while interpolated ones with values in them pick the
        /// ProblemText overload below. DoesNotReturnIf(false) lets a rule such as "w.active !=
        /// null" prove the value non-null for the lines after it.
        /// </summary>
        public void Require([DoesNotReturnIf(false)] bool ok, string field, string problem)
        {
            if (!ok) Fail(field, problem);
        }

        /// <summary>As above; the problem's text is only written out when the rule is broken.</summary>
        public void Require([DoesNotReturnIf(false)] bool ok, string field, [InterpolatedStringHandlerArgument("ok")] ref ProblemText problem)
        {
            // When ok is true the handler holds no text, so it may only be read on this failing
            // branch.
            if (!ok) Fail(field, problem.ToStringAndClear());
        }

        /// <summary>
        /// Null, empty and all-blank text fail alike.
        /// </summary>
        public void Name(string? s, string field) => Require(!string.IsNullOrWhiteSpace(s), field, "is missing or empty");

        public void Positive(float v, string field)
        {
            // NaN already fails the comparison, as every comparison with it is false; the IsFinite
            // test is there to stop positive infinity.
            bool ok = v > 0f && float.IsFinite(v);
            Require(ok, field, $"must be above 0 (is {v})");
        }

        public void NonNegative(float v, string field)
        {
            bool ok = v >= 0f && float.IsFinite(v);
            Require(ok, field, $"must not be negative (is {v})");
        }

        /// <summary>
        /// The length pattern is false for null too, so a missing point and one with one or three
        /// numbers fail here before any element is read. Once this has passed, callers index [0]
        /// and [1] without further tests.
        /// </summary>
        public void Point(float[]? v, string field)
            => Require(v is { Length: 2 } && float.IsFinite(v[0]) && float.IsFinite(v[1]), field, "must be a point [x, y]");

        public void Size(float[]? v, string field)
            => Require(v is { Length: 2 } && v[0] > 0f && v[1] > 0f && float.IsFinite(v[0]) && float.IsFinite(v[1]),
                field, "must be a size [width, height] above 0");

        public void Color(string? c, string field)
        {
            bool ok = ContentValues.TryColor(c, out _);
            Require(ok, field, $"'{c}' is not a colour #RRGGBB or #RRGGBBAA");
        }

        /// <summary>
        /// Turns a name into its enum value, case-sensitively, or fails listing the names. Several
        /// callers drop the result and use it only as a check.
        /// </summary>
        public T Enum<T>(string? s, string field) where T : struct, System.Enum
        {
            // TryParse also accepts digits, so "1" would come back as whichever member has the
            // value 1. The int.TryParse test refuses that, which keeps the files written in names
            // that survive a reordering of the enum.
            if (System.Enum.TryParse<T>(s, ignoreCase: false, out var v) && System.Enum.IsDefined(v) && !int.TryParse(s, out _)) return v;
            Fail(field, $"'{s}' is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
            // Not reached, because Fail throws. The compiler ignores DoesNotReturn when it decides
            // whether a method can end without a value, so the return has to stand.
            return default;
        }

        /// <summary>
        /// For fields that already hold an enum value: a number with no member behind it can still
        /// sit in such a field, and IsDefined catches it.
        /// </summary>
        public void Defined<T>(T v, string field) where T : struct, System.Enum
            => Require(System.Enum.IsDefined(v), field, $"{v} is not one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>Every value from <paramref name="from"/> on passes (a loop: the check runs once per
    /// start, where each generic query over numbers would first have to be compiled).</summary>
    static bool Each(float[] values, int from, Func<float, bool> ok)
    {
        // An array with nothing from that index on passes, so callers test the length themselves,
        // before or beside this call.
        for (int i = from; i < values.Length; i++) if (!ok(values[i])) return false;
        return true;
    }

    /// <summary>
    /// Gives the label used in errors. The index is always in it, so an entry whose name is missing
    /// can still be found: "weapon 3" against "weapon 3 'Shotgun'".
    /// </summary>
    static string Named(string kind, int index, string? name) => string.IsNullOrWhiteSpace(name) ? $"{kind} {index}" : $"{kind} {index} '{name}'";

    // ---- weapons ----

    public static void Weapons(string file, IReadOnlyList<WeaponTemplate?> weapons, EconomyRecord economy, IReadOnlyDictionary<string, ParticlePreset> presets)
    {
        // An empty entry marks rules about the list as a whole.
        var top = new Spot(file, "");
        top.Require(weapons.Count > 0, "", "holds no weapon");
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            // The Spot is built before the null test, hence w?.itemName: a null entry is then
            // reported by its position.
            var at = new Spot(file, Named("weapon", i, w?.itemName));
            if (w == null) at.Fail("", "is null");
            at.Require(w.id == i, "id", $"is {w.id}; weapon ids are their positions in the list (callers index the list by id)");
            at.Name(w.itemName, "itemName");
            at.Name(w.sprName, "sprName");
            at.Require(w.priceCoin >= 0, "priceCoin", $"must not be negative (is {w.priceCoin})");
            at.NonNegative(w.priceInapp, "priceInapp");
            // The sku matters only for a weapon with a real-money price; at 0 it is not looked at,
            // so a weapon sold for coins alone may leave it out.
            if (w.priceInapp > 0f)
                at.Require(economy.products.Contains(w.sku), "sku", $"'{w.sku}' is not a registered product, so the in-app sale could not go through");
            at.Require(w.baseAmmo > 0, "baseAmmo", $"must be above 0 (is {w.baseAmmo})");
            at.Require(w.upgradeAmmo >= 0, "upgradeAmmo", $"must not be negative (is {w.upgradeAmmo})");
            at.Positive(w.damage, "damage");
            at.Positive(w.shootCooldown, "shootCooldown");
            at.NonNegative(w.recoilForce, "recoilForce");
            at.Require(w.spread >= 0f && w.spread <= 90f, "spread", $"must be 0 to 90 degrees (is {w.spread})");
            at.Defined(w.attackType, "attackType");
            at.Defined(w.blType, "blType");
            at.NonNegative(w.bulletAliveTime, "bulletAliveTime");
            at.Require(w.gunRange > 0f && w.gunRange <= MaxGunRange, "gunRange", $"must be above 0 and at most {MaxGunRange} units, half the view (is {w.gunRange})");
            // Empty text means no flash. Any other text must be the exact name of a preset, and
            // the same pattern returns below for the optional effects of projectiles and blasts.
            if (w.muzzleFlash.Length > 0) at.Require(presets.ContainsKey(w.muzzleFlash), "muzzleFlash", $"names no particle preset ('{w.muzzleFlash}')");

            // An Active weapon strikes through its blast and launches nothing, so it must have the
            // active record, while its bullet, projectile and launch values go unchecked. The
            // other attack types are held to the opposite set.
            if (w.attackType == WeaponAttackType.Active)
            {
                // Must come first: the lines below read through w.active.
                at.Require(w.active != null, "active", "an Active weapon needs its blast");
                at.Point(w.active.at, "active.at");
                at.Size(w.active.size, "active.size");
                at.Require(presets.ContainsKey(w.active.effect), "active.effect", $"names no particle preset ('{w.active.effect}')");
                // The beam is optional. Its width is only held to a rule when a beam colour is
                // given.
                if (w.active.beam.Length > 0)
                {
                    at.Require(ContentValues.TryColor(w.active.beam, out _), "active.beam", $"'{w.active.beam}' is not a colour");
                    at.Positive(w.active.beamWidth, "active.beamWidth");
                }
            }
            else
            {
                at.Name(w.bullet, "bullet");
                // Without its own projectile record the weapon is checked for a bullet name alone.
                // The 0 is the nesting depth that Projectile counts up for fragments.
                if (w.projectile != null) Projectile(at, w.projectile, "projectile", presets, 0);
                // The launch type decides which pair counts, speed or force, and the unused pair
                // is not checked. The lower bound must be above 0 and the upper not below it;
                // equal bounds pass and give a fixed value. Testing speedMax against the limit
                // covers speedMin as well.
                if (w.blType == BulletLaunchType.Velocity)
                {
                    at.Positive(w.speedMin, "speedMin");
                    at.Require(w.speedMax >= w.speedMin, "speedMax", $"must not be below speedMin {w.speedMin} (is {w.speedMax})");
                    at.Require(w.speedMax < MaxLaunchSpeed, "speedMax", $"must stay below {MaxLaunchSpeed} units/s, the fastest the physics can move a body (is {w.speedMax})");
                }
                else
                {
                    at.Positive(w.forceMin, "forceMin");
                    at.Require(w.forceMax >= w.forceMin, "forceMax", $"must not be below forceMin {w.forceMin} (is {w.forceMax})");
                }
            }
            // Shot counts are checked only for the attack type that uses them, so a weapon of
            // another type may carry a 0 here.
            if (w.attackType == WeaponAttackType.Multiple) at.Require(w.multipleShotCount >= 1, "multipleShotCount", $"a fan needs at least 1 projectile (is {w.multipleShotCount})");
            if (w.attackType == WeaponAttackType.Burst)
            {
                at.Require(w.burstShotCount >= 1, "burstShotCount", $"a burst needs at least 1 projectile (is {w.burstShotCount})");
                at.NonNegative(w.burstDelay, "burstDelay");
            }
            at.Require(w.laserSight >= 0f && w.laserSight <= MaxLaserSight, "laserSight", $"must be 0 (none) to {MaxLaserSight} units (is {w.laserSight})");
            if (w.shotSound != null) Sound(at, w.shotSound, "shotSound");
            Body(at, w.body);
        }
    }

    /// <summary>Longest laser sight, units (the beam's reach when nothing is in the way).</summary>
    public const float MaxLaserSight = 50f;

    /// <summary>
    /// Checks one projectile and, for a bursting shell, calls itself on the fragment. The field
    /// argument grows with each level, so an error deep inside reads like
    /// "projectile.fragment.explosion.radius".
    /// </summary>
    static void Projectile(Spot at, ProjectileRecord p, string field, IReadOnlyDictionary<string, ParticlePreset> presets, int depth)
    {
        at.Defined(p.kind, field + ".kind");
        at.Positive(p.radius, field + ".radius");
        at.Positive(p.mass, field + ".mass");
        at.Positive(p.speed, field + ".speed");
        at.Require(p.speed < MaxLaunchSpeed, field + ".speed", $"must stay below {MaxLaunchSpeed} units/s, the fastest the physics can move a body (is {p.speed})");
        at.NonNegative(p.aliveTime, field + ".aliveTime");
        at.Require(p.reflectCount >= 0, field + ".reflectCount", $"must not be negative (is {p.reflectCount})");
        at.Require(p.bounceCount >= 1, field + ".bounceCount", $"must be at least 1 (is {p.bounceCount})");
        at.Require(p.restitution >= 0f && p.restitution <= 1f, field + ".restitution", $"must be 0 to 1 (is {p.restitution})");
        at.Require(p.splitAngle > 0f && p.splitAngle < 90f, field + ".splitAngle", $"must be above 0 and below 90 degrees (is {p.splitAngle})");
        at.Require(p.splitCount >= 0, field + ".splitCount", $"must not be negative (is {p.splitCount})");
        at.NonNegative(p.length, field + ".length");
        at.Require(ContentValues.TryColor(p.color, out _), field + ".color", $"'{p.color}' is not a colour");
        if (p.hitEffect.Length > 0) at.Require(presets.ContainsKey(p.hitEffect), field + ".hitEffect", $"names no particle preset ('{p.hitEffect}')");
        if (p.destroyEffect.Length > 0) at.Require(presets.ContainsKey(p.destroyEffect), field + ".destroyEffect", $"names no particle preset ('{p.destroyEffect}')");
        // ProjectileRecord.Explodes decides which kinds need a blast, so a new exploding kind gets
        // this rule by being added there. The null test precedes the reads of p.explosion.
        if (ProjectileRecord.Explodes(p.kind))
        {
            at.Require(p.explosion != null, field + ".explosion", $"a {p.kind} needs its blast");
            at.Positive(p.explosion.radius, field + ".explosion.radius");
            at.NonNegative(p.explosion.force, field + ".explosion.force");
            if (p.explosion.effect.Length > 0) at.Require(presets.ContainsKey(p.explosion.effect), field + ".explosion.effect", $"names no particle preset ('{p.explosion.effect}')");
        }
        if (p.kind == ProjectileKind.OctoBullet)
        {
            at.Require(p.fragment != null, field + ".fragment", "a bursting shell needs its fragments");
            // The weapon's own projectile has depth 0. If it is an OctoBullet, its fragment has
            // depth 1 and may be an OctoBullet too, but the fragment of that one, at depth 2, may
            // not. A chain therefore bursts twice at most, and the recursion has a fixed end.
            at.Require(depth < 2, field + ".fragment", "fragments nest too deep");
            Projectile(at, p.fragment, field + ".fragment", presets, depth + 1);
        }
    }

    static void Body(Spot at, WeaponBody? body)
    {
        // Takes a null body so that its absence is reported as a broken rule; the lines below rely
        // on it being there.
        at.Require(body != null, "body", "is missing");
        at.Positive(body.mass, "body.mass");
        at.NonNegative(body.drag, "body.drag");
        at.Point(body.muzzle, "body.muzzle");
        at.Require(body.colliders.Count > 0, "body.colliders", "a gun needs at least one collider to be picked up and to rest on the ground");
        for (int i = 0; i < body.colliders.Count; i++)
        {
            var c = body.colliders[i];
            string f = $"body.colliders[{i}]";
            at.Point(c.at, f + ".at");
            at.Size(c.size, f + ".size");
            at.NonNegative(c.friction, f + ".friction");
            // A null name puts the collider on the gun's root, which must keep its angle at 0. A
            // name puts it on a child that may be turned, and that name must then not be blank.
            if (c.name == null) at.Require(c.degrees == 0f, f + ".degrees", "a collider on the gun's root cannot turn; give it a name to put it on a child");
            else at.Name(c.name, f + ".name");
        }
        at.Require(body.silhouette.Count > 0, "body.silhouette", "a gun needs at least one part to be seen");
        for (int i = 0; i < body.silhouette.Count; i++)
        {
            var s = body.silhouette[i];
            string f = $"body.silhouette[{i}]";
            // Each shape proves only the fields it uses. A circle may have unequal sides here,
            // unlike an arena's circle block, and a polygon has neither an upper limit on corners
            // nor a convexity rule.
            if (s.shape == "circle")
            {
                at.Point(s.at, f + ".at");
                at.Size(s.size, f + ".size");
            }
            else if (s.shape == "box")
            {
                at.Point(s.at, f + ".at");
                at.Size(s.size, f + ".size");
                // Relies on Size having passed, since it reads both sides. A 2 by 0.6 part allows
                // a corner of up to 0.3, where the two roundings on the short side meet.
                at.Require(s.corner >= 0f && s.corner <= MathF.Min(s.size[0], s.size[1]) / 2f, f + ".corner", $"must be 0 to half the box's smaller side (is {s.corner})");
            }
            else if (s.shape == "polygon")
            {
                at.Require(s.points.Length >= 3, f + ".points", $"a polygon needs at least 3 corners (has {s.points.Length})");
                for (int k = 0; k < s.points.Length; k++) at.Point(s.points[k], $"{f}.points[{k}]");
            }
            else at.Fail(f + ".shape", $"'{s.shape}' is not box, circle or polygon");
        }
    }

    static void Sound(Spot at, SoundRecipe r, string field)
    {
        at.Positive(r.seconds, field + ".seconds");
        at.Require(r.peak > 0f && r.peak <= 1f, field + ".peak", $"must be above 0 and at most 1 (is {r.peak})");
        at.NonNegative(r.drive, field + ".drive");
        at.NonNegative(r.lowPass, field + ".lowPass");
        at.Require(r.pitchJitter >= 0f && r.pitchJitter <= 1f, field + ".pitchJitter", $"must be 0 to 1 octave (is {r.pitchJitter})");
        at.Require(r.layers.Count > 0, field + ".layers", "a sound needs at least one layer");
        for (int i = 0; i < r.layers.Count; i++)
        {
            var l = r.layers[i];
            string f = $"{field}.layers[{i}]";
            // A tone needs a wave and a noise layer a filter; the field belonging to the other
            // kind is ignored. Enum is called for its failure alone, and its value is dropped.
            if (l.kind == "tone") at.Enum<Platform.Audio.Wave>(l.wave, f + ".wave");
            else if (l.kind == "noise") at.Enum<Platform.Audio.NoiseFilter>(l.filter, f + ".filter");
            else at.Fail(f + ".kind", $"'{l.kind}' is not tone or noise");
            at.Positive(l.from, f + ".from");
            at.Positive(l.to, f + ".to");
            at.NonNegative(l.glide, f + ".glide");
            at.Positive(l.q, f + ".q");
            at.NonNegative(l.start, f + ".start");
            // The start is measured within the sound: with seconds at 0.3, a layer starting at
            // 0.29 passes and one starting at 0.3 fails, as none of it would be heard.
            at.Require(l.start < r.seconds, f + ".start", $"begins after the sound's end ({r.seconds} s)");
            // The length is tested before the values, so an empty envelope fails here even though
            // Each would pass it.
            at.Require(l.envelope.Length is 3 or 4 && Each(l.envelope, 0, v => v >= 0f && float.IsFinite(v)), f + ".envelope",
                "must be [attack, hold, release] or [attack, hold, release, curve], none negative");
        }
    }

    // ---- outfits and power-ups ----

    public static void Outfits(string file, IReadOnlyList<OutfitData?> outfits)
    {
        new Spot(file, "").Require(outfits.Count > 0, "", "holds no outfit; outfit 0 is the starter every player owns");
        for (int i = 0; i < outfits.Count; i++)
        {
            var o = outfits[i];
            var at = new Spot(file, Named("outfit", i, o?.name));
            if (o == null) at.Fail("", "is null");
            at.Require(o.id == i, "id", $"is {o.id}; outfit ids are their positions in the list (the equipped outfit indexes it)");
            at.Name(o.name, "name");
            // The limit is shared with Catalogue.Check, so both refuse the same outfits. By the
            // sums given there, an enemy with base 60 and hpModifier 21 has 60 + 0.75 × (21 − 100)
            // = 0.75 health, while 20 brings it to exactly 0.
            at.Require(o.hpModifier >= Catalogue.MinHpModifier, "hpModifier", $"is {o.hpModifier}; below {Catalogue.MinHpModifier} an enemy wearing it spawns without health");
            at.Require(o.speedModifier > -100, "speedModifier", $"is {o.speedModifier}; at −100 or below the wearer cannot walk");
            at.Require(o.price >= 0, "price", $"must not be negative (is {o.price})");
            at.Name(o.spriteName, "spriteName");
            // Null and empty differ: an empty list is a valid plain outfit, and the loop below
            // then does nothing.
            at.Require(o.look != null, "look", "is null; an outfit with nothing to put on has an empty list");
            for (int k = 0; k < o.look.Count; k++)
            {
                var part = o.look[k];
                string f = $"look[{k}]";
                at.Require(part != null, f, "is null");
                at.Require(Array.IndexOf(OutfitPart.Places, part.on) >= 0, f + ".on", $"is '{part.on}'; a piece rides on {string.Join(", ", OutfitPart.Places)}");
                at.Color(part.color, f + ".color");
                // A polygon is described by its corners alone, so at and size are checked only for
                // boxes and circles.
                if (part.shape == "polygon")
                    at.Require(part.points is { Length: >= 3 } && Array.TrueForAll(part.points, q => q is { Length: 2 }), f + ".points", "needs at least three corners of two numbers each");
                else
                {
                    at.Require(part.shape is "box" or "circle", f + ".shape", $"is '{part.shape}'; a piece is a box, a circle or a polygon");
                    at.Require(part.at is { Length: 2 }, f + ".at", "needs two numbers");
                    at.Require(part.size is { Length: 2 } && part.size[0] > 0f && part.size[1] > 0f, f + ".size", "needs two numbers above 0");
                }
            }
        }
    }

    public static void PowerUps(string file, IReadOnlyList<PowerUp?> powerUps)
    {
        int kinds = System.Enum.GetValues<PowerUpType>().Length;
        // The count together with the type-equals-position rule below means that no type can be
        // missing or doubled. Adding a member to PowerUpType makes a list without it fail here.
        new Spot(file, "").Require(powerUps.Count == kinds, "", $"holds {powerUps.Count} power-ups; it must hold exactly {string.Join(", ", System.Enum.GetNames<PowerUpType>())}");
        for (int i = 0; i < powerUps.Count; i++)
        {
            var p = powerUps[i];
            var at = new Spot(file, Named("power-up", i, p?.itemName));
            if (p == null) at.Fail("", "is null");
            at.Require((int)p.type == i, "type", $"is {p.type}; position {i} must hold {(PowerUpType)i} (the game addresses power-ups by position)");
            at.Name(p.itemName, "itemName");
            at.Name(p.desc, "desc");
            at.Require(p.price >= 0, "price", $"must not be negative (is {p.price})");
            at.Name(p.sprName, "sprName");
        }
    }

    // ---- economy ----

    public static void Economy(string file, EconomyRecord e)
    {
        // The whole economy is a single record, so its Spot has no entry and errors name just the
        // field.
        var at = new Spot(file, "");
        at.Require(e.dailyRewards.Count > 0, "dailyRewards", "the daily reward needs at least one day");
        for (int i = 0; i < e.dailyRewards.Count; i++)
            at.Require(e.dailyRewards[i] > 0, $"dailyRewards[{i}]", $"a reward day pays at least 1 coin (is {e.dailyRewards[i]})");
        // A day's missions each have a different type, so more slots than types could not be
        // filled.
        at.Require(e.missionSlots >= 1 && e.missionSlots <= MaxMissionSlots, "missionSlots",
            $"must be 1 to {MaxMissionSlots}, one distinct mission type per slot (is {e.missionSlots})");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < e.products.Count; i++)
        {
            at.Name(e.products[i], $"products[{i}]");
            // HashSet.Add returns false for an entry it already holds, which is how a repeat shows
            // itself. The comparison is ordinal, so ids that differ only in case count as two.
            at.Require(seen.Add(e.products[i]), $"products[{i}]", $"'{e.products[i]}' is listed twice");
        }
        for (int i = 0; i < e.coinPacks.Count; i++)
        {
            var p = e.coinPacks[i];
            var pack = at.In($"coin pack {i}");
            pack.Require(p.coin > 0, "coin", $"must be above 0 (is {p.coin})");
            pack.Positive(p.price, "price");
            // A pack whose sku is not in the products list could not be bought. Weapons are held
            // to the same list, so removing a product can break entries of either kind.
            pack.Require(e.products.Contains(p.sku), "sku", $"'{p.sku}' is not a registered product");
            pack.Name(p.packname, "packname");
        }
    }

    // ---- arenas ----

    /// <summary>Lowest a spawn point may stand over the ground below it, units: at a wave change the
    /// fighter's main body is put on the point, and standing it hangs 1.28 over the feet, so a lower
    /// point would sink the feet into the ground.</summary>
    public const float MinSpawnHeight = 1.3f;
    /// <summary>Highest a spawn point counts, units: the match lowers every point above it to it.</summary>
    public const float SpawnCeiling = 2.5f;
    /// <summary>Half the width of the column a fighter stands in over its spawn point, units (its stance
    /// and a little more): no hazard may reach into it.</summary>
    public const float SpawnColumnHalfWidth = 0.4f;

    /// <summary>Room a spawn point needs over itself, units: a fighter whose feet are put on it stands 1.82
    /// tall, and a little more.</summary>
    public const float SpawnHeadroom = 1.95f;

    /// <param name="itemHalf">Half-size of the largest item a drop point lets fall (the widest gun's
    /// reach from its centre), units.</param>
    public static void Arenas(IReadOnlyList<(string file, ArenaRecord arena)> arenas, float itemHalf = 0f)
    {
        // Used as half-extents around the middle: x runs from −view.X to view.X and y from −view.Y
        // to view.Y.
        var view = Brawnix.Arena.CreateEdge.MeasureView(null);
        var ids = new Dictionary<int, string>();
        foreach (var (file, a) in arenas)
        {
            var at = new Spot(file, Named("arena", a.id, a.name));
            // TryAdd runs as the rule's argument, before the message. The lookup inside the
            // message runs only on failure, when the dictionary still holds the earlier file, so
            // the error names the arena that took the id first.
            at.Require(ids.TryAdd(a.id, file), "id", $"{a.id} is taken by {(ids.TryGetValue(a.id, out var other) ? other : "")}; arena ids are unique");
            at.Name(a.name, "name");
            at.Require(a.group >= 0, "group", $"must not be negative (is {a.group})");
            Look(at, a.look);

            at.Require(a.blocks.Count > 0, "blocks", "an arena needs ground to stand on");
            // One set serves this arena's blocks and then its hazards, so a hazard cannot share a
            // name with a block either. Blocks and hazards must both pass before the spawn loop,
            // which reads their sizes and points without checking them again.
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < a.blocks.Count; i++) Block(at.In(Named("block", i, a.blocks[i].name)), a.blocks[i], names);

            at.Require(a.spawns.Count >= MinSpawns, "spawns", $"has {a.spawns.Count}; an arena needs at least {MinSpawns}, one per fighter slot");
            for (int i = 0; i < a.hazards.Count; i++) Hazard(at.In(Named("hazard", i, a.hazards[i].name)), a.hazards[i], names);
            for (int i = 0; i < a.spawns.Count; i++)
            {
                string f = $"spawns[{i}]";
                at.Point(a.spawns[i], f);
                // Lowered to SpawnCeiling first, as the match does, so the rules judge the place
                // where the fighter will really stand. A point at y 3 is tested, and reported, as
                // 2.5.
                float x = a.spawns[i][0], y = MathF.Min(a.spawns[i][1], SpawnCeiling);
                at.Require(MathF.Abs(x) <= view.X - 1f, f, $"x {x} is not inside the view (within {view.X - 1f} of the middle)");
                float? ground = GroundUnder(a.blocks, x, y);
                // With ground at 0.5, a point at y 2 stands 1.5 over it and passes; at y 1.5 it
                // stands 1.0 over it and fails. No ground at all leaves a null, which fails the
                // type test.
                at.Require(ground is float g && y - g >= MinSpawnHeight && y - g <= MaxSpawnHeight, f,
                    $"({x}, {y}) must stand {MinSpawnHeight} to {MaxSpawnHeight} units over a Ground block ({(ground is float h ? $"is {y - h:0.###} over one" : "none below")}); a fighter placed there would sink into it or fall");
                // Looks at every block, whatever its tag, because any of them can obstruct a
                // fighter.
                for (int k = 0; k < a.blocks.Count; k++)
                {
                    var (lo, hi) = BlockShapes.Bounds(a.blocks[k]);
                    // A block is clear when its box lies wholly left or right of the column, above
                    // the headroom, or no higher than the ground. For a point (0, 2) over ground
                    // at 0.5, the room is x −0.4 to 0.4 and y 0.5 to 3.95. The 0.01 lets the
                    // ground block itself pass despite rounding. As the box is what counts, a
                    // tilted block is measured by its highest corner and not by its height at x.
                    bool clear = hi.X < x - SpawnColumnHalfWidth || lo.X > x + SpawnColumnHalfWidth || lo.Y > y + SpawnHeadroom || hi.Y <= (ground ?? y) + 0.01f;
                    at.Require(clear, f, $"block '{a.blocks[k].name}' is in the way of a fighter placed there (the room from the ground to {SpawnHeadroom} over the point)");
                }
                for (int k = 0; k < a.hazards.Count; k++)
                {
                    var (lo, hi) = HazardBounds(a.hazards[k]);
                    // Same column as for blocks, but a different height: from 0.05 under the
                    // ground to 0.5 over the point. The margin below means that a hazard lying
                    // flush with the ground counts as being in the way.
                    bool clear = hi.X < x - SpawnColumnHalfWidth || lo.X > x + SpawnColumnHalfWidth || lo.Y > y + 0.5f || hi.Y < (ground ?? y) - 0.05f;
                    at.Require(clear, f, $"hazard '{a.hazards[k].name}' reaches into the place of the fighter standing there");
                }
            }
            for (int i = 0; i < a.drops.Count; i++)
            {
                string f = $"drops[{i}]";
                at.Point(a.drops[i], f);
                float x = a.drops[i][0], y = a.drops[i][1];
                float roof = 1.25f * view.Y;
                // The item must fit beside the walls and under the roof by its half-size. If
                // view.Y is 5 the roof is at 6.25, and an itemHalf of 1.5 then holds y below 4.75,
                // tighter than the view's own limit. With itemHalf 0, only the view limits count.
                bool inside = MathF.Abs(x) <= view.X - itemHalf && y > -view.Y && y <= view.Y && y < roof - itemHalf;
                at.Require(inside, f, $"({x}, {y}) must lie inside the view, more than {itemHalf:0.##} (half the largest gun) inside the side walls and below the roof at {roof}");
            }
            for (int i = 0; i < a.decor.Count; i++) Decor(at.In($"decor {i}"), a.decor[i]);
            at.Positive(a.slideIn.seconds, "slideIn.seconds");
            at.Enum<Ease>(a.slideIn.ease, "slideIn.ease");
        }
    }

    static void Block(Spot block, BlockRecord b, HashSet<string> names)
    {
        block.Name(b.name, "name");
        block.Require(names.Add(b.name), "name", "is used by another block");
        block.Point(b.at, "at");
        block.Require(float.IsFinite(b.angle), "angle", "must be a number of degrees");
        switch (b.shape)
        {
            case BlockShapes.Box:
                block.Size(b.size, "size");
                // Size must have passed first, as both sides are read here.
                block.Require(b.corner >= 0f && b.corner <= MathF.Min(b.size[0], b.size[1]) / 2f, "corner", $"must be 0 to half the block's smaller side (is {b.corner})");
                break;
            case BlockShapes.Circle:
                block.Size(b.size, "size");
                // BlockShapes takes the radius from size[0] alone, so a second number that
                // differed would be silently ignored.
                block.Require(b.size[0] == b.size[1], "size", $"a circle is round: give [diameter, diameter] (is [{b.size[0]}, {b.size[1]}])");
                break;
            case BlockShapes.Polygon:
                block.Require(b.points is { Length: >= 3 and <= 8 }, "points", $"a polygon needs 3 to 8 corners (has {b.points?.Length ?? 0})");
                // Each corner is proved to have two numbers before LocalOutline turns them into
                // vectors by index.
                for (int k = 0; k < b.points!.Length; k++) block.Point(b.points[k], $"points[{k}]");
                block.Require(BlockShapes.IsConvex(BlockShapes.LocalOutline(b)), "points", "the outline must be convex, with no corner in line with its neighbours");
                break;
            default:
                block.Fail("shape", $"'{b.shape}' is not box, polygon or circle");
                break;
        }
        // Runs after the switch because LocalOutline reads the size or points proved there. The
        // unturned outline is enough, since turning or moving a block leaves its width alone. A
        // circle is measured as its 24-sided outline, which is a little narrower: a diameter of 1
        // measures about 0.991, so a circle needs a diameter slightly above the minimum. The 1e-4
        // absorbs rounding.
        float thin = BlockShapes.MinWidth(BlockShapes.LocalOutline(b));
        block.Require(thin >= ArenaBuilder.MinBlockThickness - 1e-4f, b.shape == BlockShapes.Polygon ? "points" : "size",
            $"is {thin:0.###} thick; a block must be at least {ArenaBuilder.MinBlockThickness} units thick, or a fighter thrown hard could pass it between two physics steps");
        // The tag has a use in these checks too: only blocks tagged exactly "Ground" count as
        // footing for spawn points.
        block.Name(b.tag, "tag");
        block.NonNegative(b.friction, "friction");
    }

    /// <summary>
    /// Looser than Block: a decoration needs no name and no least thickness, and its circle may
    /// have unequal sides.
    /// </summary>
    static void Decor(Spot at, DecorRecord d)
    {
        at.Point(d.at, "at");
        at.Require(float.IsFinite(d.angle), "angle", "must be a number of degrees");
        at.Color(d.color, "color");
        if (d.bottom != null) at.Color(d.bottom, "bottom");
        switch (d.shape)
        {
            case BlockShapes.Box:
                at.Size(d.size, "size");
                at.Require(d.corner >= 0f && d.corner <= MathF.Min(d.size[0], d.size[1]) / 2f, "corner", $"must be 0 to half the box's smaller side (is {d.corner})");
                break;
            case BlockShapes.Circle:
                at.Size(d.size, "size");
                at.Require(d.softness >= 0f && d.softness <= 1f, "softness", $"must be 0 to 1 (is {d.softness})");
                break;
            case BlockShapes.Polygon:
                at.Require(d.points is { Length: >= 3 and <= 8 }, "points", $"a polygon needs 3 to 8 corners (has {d.points?.Length ?? 0})");
                for (int k = 0; k < d.points!.Length; k++) at.Point(d.points[k], $"points[{k}]");
                // Built only after the loop above has proved that every corner has two numbers.
                var outline = Array.ConvertAll(d.points, p => new Microsoft.Xna.Framework.Vector2(p[0], p[1]));
                at.Require(BlockShapes.IsConvex(outline), "points", "the outline must be convex, with no corner in line with its neighbours");
                break;
            default:
                at.Fail("shape", $"'{d.shape}' is not box, polygon or circle");
                break;
        }
    }

    /// <summary>Top of the highest "Ground" block under (<paramref name="x"/>, <paramref name="y"/>), or null.</summary>
    static float? GroundUnder(List<BlockRecord> blocks, float x, float y)
    {
        float? best = null;
        foreach (var b in blocks)
        {
            if (b.tag != "Ground") continue;
            // Tops at or above y are skipped, so a platform overhead is not taken for ground. With
            // tops at −3, 0.5 and 4 under the same x, a point at y 2 gets 0.5. TopAt gives null
            // when the vertical line misses the block, and such a block drops out.
            if (BlockShapes.TopAt(b, x) is float top && top < y && (best == null || top > best)) best = top;
        }
        return best;
    }

    /// <summary>The box a hazard covers (a moving saw: over its whole travel).</summary>
    static (System.Numerics.Vector2 lo, System.Numerics.Vector2 hi) HazardBounds(HazardRecord h)
    {
        // Covers the body at rest; only at, size and travel shape the box, while angle and reach
        // play no part in it.
        var half = new System.Numerics.Vector2(h.size[0], h.size[1]) / 2f;
        var c = new System.Numerics.Vector2(h.at[0], h.at[1]);
        var lo = c - half;
        var hi = c + half;
        // Joins the boxes at both ends of the travel. A saw of size 1 at (0, 0) with travel (3, 0)
        // covers x −0.5 to 3.5 and y −0.5 to 0.5. A diagonal travel yields the whole rectangle
        // around the path, which is stricter than the path itself.
        if (h.travel is { Length: 2 } t)
        {
            var end = c + new System.Numerics.Vector2(t[0], t[1]);
            lo = System.Numerics.Vector2.Min(lo, end - half);
            hi = System.Numerics.Vector2.Max(hi, end + half);
        }
        return (lo, hi);
    }

    /// <summary>Longest a laser turret's ray may reach, units: across the widest view and back.</summary>
    public const float MaxLaserReach = 50f;

    static void Hazard(Spot at, HazardRecord h, HashSet<string> names)
    {
        // Tested first, as the switch below adds rules by kind and has no default case to catch an
        // unknown one.
        at.Require(ArenaBuilder.HazardKinds.Contains(h.kind), "kind",
            $"'{h.kind}' is not a hazard kind the game builds ({string.Join(", ", ArenaBuilder.HazardKinds)})");
        at.Name(h.name, "name");
        at.Require(names.Add(h.name), "name", "is used by another block or hazard");
        at.Point(h.at, "at");
        at.Size(h.size, "size");
        switch (h.kind)
        {
            case HazardBuilder.SawKind:
                // Equality is exact, so both numbers have to be written the same.
                at.Require(h.size[0] == h.size[1], "size", $"a saw is round: give [diameter, diameter] (is [{h.size[0]}, {h.size[1]}])");
                at.Require(h.side is -1 or 0 or 1, "side", $"must be 1, -1 or 0 for a random side (is {h.side})");
                at.NonNegative(h.spin, "spin");
                at.NonNegative(h.fling, "fling");
                if (h.travel != null) at.Point(h.travel, "travel");
                break;
            case HazardBuilder.LaserKind:
                at.Require(float.IsFinite(h.angle), "angle", "must be a number of degrees");
                at.Require(h.reach > 0f && h.reach <= MaxLaserReach, "reach", $"must be above 0 and at most {MaxLaserReach} units (is {h.reach})");
                break;
            case HazardBuilder.SurfaceKind:
                at.NonNegative(h.damage, "damage");
                break;
            case HazardBuilder.CrateKind:
                // The name carries behaviour here, not just a label: renaming a crate can break
                // it. The match is case-sensitive, so "bomb" does not count.
                at.Require(h.name.Contains("Bomb", StringComparison.Ordinal), "name",
                    $"'{h.name}' must contain 'Bomb': the arena's slide-in holds every other body in place, and a held crate would hang in the air");
                at.NonNegative(h.timer, "timer");
                break;
        }
    }

    static void Look(Spot at, ArenaLook look)
    {
        at.Color(look.sky.top, "look.sky.top");
        at.Color(look.sky.horizon, "look.sky.horizon");
        at.Color(look.sky.bottom, "look.sky.bottom");
        at.Require(look.sky.horizonHeight > 0f && look.sky.horizonHeight < 1f, "look.sky.horizonHeight", $"must lie inside the view, above 0 and below 1 (is {look.sky.horizonHeight})");
        at.Color(look.block.face, "look.block.face");
        at.Color(look.block.shadow, "look.block.shadow");
        at.Color(look.block.edge, "look.block.edge");
        at.Positive(look.block.lip, "look.block.lip");
        // Towers are optional, and everything below concerns them alone; a new rule for another
        // part of the look belongs above this line.
        if (look.towers is not { } t) return;
        at.Color(t.tint, "look.towers.tint");
        at.Color(t.fade, "look.towers.fade");
        at.NonNegative(t.corner, "look.towers.corner");
        for (int i = 0; i < t.list.Count; i++)
        {
            var v = t.list[i];
            // A tower whose top is not above the shared foot would have no height. The length is
            // tested first, so a short or null entry fails before v[1] is read.
            at.Require(v is { Length: 3 } && v[1] > 0f && v[2] > t.foot, $"look.towers.list[{i}]",
                $"must be [centre x, width above 0, top above the foot {t.foot}]");
        }
    }

    // ---- particle presets ----

    public static void Effects(string file, EffectsRecord e)
    {
        // Filled by the loop below and read by the rules after it, so the lookups for the
        // stickman, weather and backdrops must stay behind that loop. Only top-level presets enter
        // it; a child preset's name cannot be referred to.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < e.presets.Count; i++)
        {
            var p = e.presets[i];
            var at = new Spot(file, Named("preset", i, p?.name));
            if (p == null) at.Fail("", "is null");
            at.Name(p.name, "name");
            at.Require(names.Add(p.name), "name", "is used by another preset");
            Preset(at, p, "");
        }
        // The stickman's code asks for these presets by name, so renaming one in the content file
        // stops the load here.
        foreach (var required in StickmanEffects.PresetNames)
            new Spot(file, "presets").Require(names.Contains(required), "", $"the stickman's preset '{required}' is missing");
        for (int i = 0; i < e.weather.Count; i++)
            new Spot(file, "").Require(names.Contains(e.weather[i]), $"weather[{i}]", $"names no preset ('{e.weather[i]}')");
        for (int i = 0; i < e.backdrops.Count; i++)
            new Spot(file, "").Require(names.Contains(e.backdrops[i]), $"backdrops[{i}]", $"names no preset ('{e.backdrops[i]}')");
        for (int i = 0; i < e.backdropGradients.Count; i++)
        {
            var g = e.backdropGradients[i];
            new Spot(file, "").Require(g.Count > 0, $"backdropGradients[{i}]", "a colour scheme needs at least one colour");
            for (int k = 0; k < g.Count; k++) new Spot(file, "").Color(g[k], $"backdropGradients[{i}][{k}]");
        }
    }

    /// <summary>
    /// Most fields are optional: null means not given, and only given values are checked. The
    /// prefix is empty for a top-level preset and grows for children, so a fault deep down reads
    /// "children[1].children[0].rate".
    /// </summary>
    static void Preset(Spot at, ParticlePreset p, string prefix)
    {
        string F(string field) => prefix + field;
        if (p.layer != null) at.Require(SortingLayers.IndexOf(p.layer) >= 0, F("layer"), $"'{p.layer}' is not Background, Default, Top or Foreground");
        if (p.at != null) at.Point(p.at, F("at"));
        if (p.duration is float d) at.Positive(d, F("duration"));
        if (p.rate is float r) at.NonNegative(r, F("rate"));
        if (p.maxParticles is int m) at.Require(m >= 1, F("maxParticles"), $"must be at least 1 (is {m})");
        if (p.bursts != null)
            for (int i = 0; i < p.bursts.Length; i++)
            {
                var b = p.bursts[i];
                // Element 0 is the time and may be a fraction; from index 1 on the values are
                // counts and must be whole. [0.5, 10] and [0, 5, 8] pass, while [0, 8, 5] and [0,
                // 2.5] fail.
                at.Require(b is { Length: 2 or 3 } && b[0] >= 0f && Each(b, 1, n => n >= 0f && n == MathF.Floor(n)) && (b.Length == 2 || b[2] >= b[1]),
                    F($"bursts[{i}]"), "must be [time, count] or [time, min, max] with whole counts, min not above max");
            }
        if (p.shape != null) at.Enum<ParticleShape>(p.shape, F("shape"));
        if (p.renderMode != null) at.Enum<ParticleRenderMode>(p.renderMode, F("renderMode"));
        if (p.space != null) at.Enum<SimulationSpace>(p.space, F("space"));
        if (p.coneAngle is float c) at.Require(c >= 0f && c <= 180f, F("coneAngle"), $"must be 0 to 180 degrees (is {c})");
        if (p.radius is float rad) at.NonNegative(rad, F("radius"));
        if (p.boxSize != null) at.Size(p.boxSize, F("boxSize"));
        if (p.wind != null) at.Point(p.wind, F("wind"));
        Range(at, p.startSpeed, F("startSpeed"));
        Range(at, p.startLifetime, F("startLifetime"), positive: true);
        Range(at, p.startSize, F("startSize"), positive: true);
        Range(at, p.startRotation, F("startRotation"));
        Range(at, p.startSpin, F("startSpin"));
        if (p.startColor != null)
        {
            at.Require(p.startColor.Length is 1 or 2, F("startColor"), "must be one colour or two");
            for (int i = 0; i < p.startColor.Length; i++) at.Color(p.startColor[i], F($"startColor[{i}]"));
            // The two are rival ways to give the start colour, so having both is refused instead
            // of one quietly winning.
            at.Require(p.startGradient == null, F("startGradient"), "give startColor or startGradient, not both");
        }
        if (p.startGradient != null)
        {
            at.Require(p.startGradient.Length > 0, F("startGradient"), "a gradient needs at least one key");
            for (int i = 0; i < p.startGradient.Length; i++)
            {
                var k = p.startGradient[i];
                at.Color(k.color, F($"startGradient[{i}].color"));
                // Each key is compared with the one before it. Equal positions pass, so two keys
                // at 0.5 make a sharp change of colour; 0, 0.6, 0.4 fails at the third key.
                at.Require(k.at >= 0f && k.at <= 1f && (i == 0 || k.at >= p.startGradient[i - 1].at), F($"startGradient[{i}].at"), "keys run from 0 to 1 in order");
            }
        }
        Curve(at, p.sizeOverLifetime, F("sizeOverLifetime"));
        Curve(at, p.alphaOverLifetime, F("alphaOverLifetime"));
        if (p.children == null) return;
        for (int i = 0; i < p.children.Count; i++)
        {
            var child = p.children[i];
            at.Name(child.name, F($"children[{i}].name"));
            // Children follow the same rules to any depth. The trailing dot in the prefix joins
            // the child's path to its field names.
            Preset(at, child, F($"children[{i}]."));
        }
    }

    static void Range(Spot at, float[]? v, string field, bool positive = false)
    {
        if (v == null) return;
        // For a single value v[^1] is v[0], so the order test passes by itself. An empty array
        // fails on its length before v[0] is read.
        at.Require(v.Length is 1 or 2 && Each(v, 0, float.IsFinite) && v[0] <= v[^1], field, "must be [value] or [min, max] with min not above max");
        // Testing the lower end is enough, as the upper one is known to be no smaller.
        if (positive) at.Positive(v[0], field);
    }

    static void Curve(Spot at, CurveRecord? c, string field)
    {
        if (c == null) return;
        // Counts how many of the three notations are present; none and more than one both fail, so
        // a curve that is given has a single meaning.
        int forms = (c.linear != null ? 1 : 0) + (c.fadeInOut != null ? 1 : 0) + (c.keys != null ? 1 : 0);
        at.Require(forms == 1, field, "give exactly one of linear, fadeInOut, keys");
        if (c.linear != null) at.Require(c.linear.Length == 2, field + ".linear", "must be [from, to]");
        // Each share is at most half the life, so the fade-in has ended by the time the fade-out
        // begins: [0.5, 0.5] just meets in the middle.
        if (c.fadeInOut != null)
            at.Require(c.fadeInOut.Length == 2 && Each(c.fadeInOut, 0, v => v > 0f && v <= 0.5f), field + ".fadeInOut", "must be [fade-in, fade-out], each a share of the life above 0 and at most 0.5");
        if (c.keys == null) return;
        at.Require(c.keys.Length > 0, field + ".keys", "a curve needs at least one key");
        // The first test proves the pair's length, and since keys are checked in order, the
        // previous key has been proved as well by the time it is read.
        for (int i = 0; i < c.keys.Length; i++)
            at.Require(c.keys[i] is { Length: 2 } k && k[0] >= 0f && k[0] <= 1f && (i == 0 || k[0] >= c.keys[i - 1][0]),
                $"{field}.keys[{i}]", "keys are [time, value] with times from 0 to 1 in order");
    }
}

/// <summary>The text of a broken rule, written out only when the rule is broken (loading checks
/// thousands of values; formatting a message for each that passes would cost more than the check).</summary>
[InterpolatedStringHandler]
internal ref struct ProblemText
{
    /// <summary>
    /// Stays at its default when the rule holds, and is then never appended to or read.
    /// </summary>
    DefaultInterpolatedStringHandler text;

    public ProblemText(int literalLength, int formattedCount, bool ok, out bool write)
    {
        // The compiler passes the rule's ok into this constructor and skips the Append calls when
        // write comes back false. The expressions inside the message's braces are then not
        // evaluated either, so they must not do work that the check relies on.
        write = !ok;
        text = write ? new DefaultInterpolatedStringHandler(literalLength, formattedCount) : default;
    }

    public void AppendLiteral(string s) => text.AppendLiteral(s);

    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);

    /// <summary>
    /// Chosen for holes with a format, such as {thin:0.###} in the block thickness message.
    /// </summary>
    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);

    /// <summary>
    /// Ends the message and releases the inner handler's buffer, so it is to be called once, on the
    /// failing path.
    /// </summary>
    public string ToStringAndClear() => text.ToStringAndClear();
}
