using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform.UI;

namespace Brawnix.Tests.Content;

/// <summary>What the shipped weapon catalogue promises the rest of the game: a full set of guns that
/// differ from each other by kind, by shape and by ear.</summary>
[Collection("Engine")]   // shares the active scene and the sprite atlas with the engine tests
public class CatalogueContentTests
{
    static IReadOnlyList<WeaponTemplate> Weapons => GameContent.Shipped.Weapons;

    /// <summary>The projectile kind a gun fires; a gun without a projectile record fires a plain bullet.</summary>
    static ProjectileKind KindOf(WeaponTemplate w) => w.projectile?.kind ?? ProjectileRecord.KindFor(w.bullet);

    static bool HasBeam(WeaponTemplate w) => w.active is { beam.Length: > 0 };

    [Fact]
    public void The_catalogue_covers_every_attack_pattern_every_projectile_kind_a_flame_a_beam_and_a_laser_sight()
    {
        Assert.True(Weapons.Count >= 14, $"{Weapons.Count} weapons");
        Assert.Equal(Enumerable.Range(0, Weapons.Count), Weapons.Select(w => w.id));

        Assert.Equal(Enum.GetValues<WeaponAttackType>().ToHashSet(), Weapons.Select(w => w.attackType).ToHashSet());
        var shooting = Weapons.Where(w => w.attackType != WeaponAttackType.Active).ToList();
        Assert.Equal(Enum.GetValues<ProjectileKind>().ToHashSet(), shooting.Select(KindOf).ToHashSet());

        var blasts = Weapons.Where(w => w.attackType == WeaponAttackType.Active).ToList();
        Assert.Contains(blasts, w => w.active!.effect == "Flame" && !HasBeam(w));
        Assert.Contains(blasts, HasBeam);
        Assert.Contains(shooting, w => w.laserSight > 0f);
    }

    [Fact]
    public void Every_gun_is_sold_for_coins_only_and_tells_the_computer_how_far_to_stand()
    {
        Assert.All(Weapons, w =>
        {
            Assert.True(w.priceCoin > 0, $"{w.itemName}: price {w.priceCoin}");
            Assert.Equal(0f, w.priceInapp);
            Assert.InRange(w.gunRange, 0.5f, ContentCheck.MaxGunRange);
            Assert.True(w.baseAmmo > 0 && w.upgradeAmmo > 0, $"{w.itemName}: ammunition {w.baseAmmo} + {w.upgradeAmmo}");
        });
        Assert.Equal(Weapons.Count, Weapons.Select(w => w.itemName).Distinct().Count());
        Assert.Equal(Weapons.Count, Weapons.Select(w => w.sprName).Distinct().Count());
    }

    /// <summary>A hit counts once per 0.1 s on a fighter: the rounds of a burst must come further apart,
    /// or a round in between is lost on the same target.</summary>
    [Fact]
    public void The_rounds_of_every_new_burst_gun_land_as_separate_hits()
    {
        // the assault rifle (id 2) is the game's older record, kept as it was
        Assert.All(Weapons.Where(w => w.attackType == WeaponAttackType.Burst && w.id > 4),
            w => Assert.True(w.burstDelay > 0.1f, $"{w.itemName}: {w.burstDelay} s between rounds"));
    }

    [Fact]
    public void Every_gun_has_an_icon_in_the_atlas_and_no_two_icons_share_a_silhouette()
    {
        var atlas = SpriteAtlas.Default;
        var masks = new List<bool[]>();
        foreach (var w in Weapons)
        {
            Assert.True(atlas.Has(w.sprName), w.sprName);
            Assert.Equal(new Microsoft.Xna.Framework.Point(GameArt.WeaponIconWidth, GameArt.WeaponIconHeight), atlas.SizeOf(w.sprName));
            masks.Add(Mask(w));
        }
        for (int i = 0; i < masks.Count; i++)
        {
            int covered = masks[i].Count(b => b);
            // a gun's drawing fills a fair share of its icon, and reaches close to both ends
            Assert.InRange(covered / (float)masks[i].Length, 0.08f, 0.7f);
            for (int j = 0; j < i; j++)
            {
                int differ = 0;
                for (int p = 0; p < masks[i].Length; p++) if (masks[i][p] != masks[j][p]) differ++;
                Assert.True(differ > masks[i].Length / 20, $"{Weapons[i].itemName} and {Weapons[j].itemName} differ in {differ} pixels of their icons");
            }
        }
    }

    /// <summary>Which pixels of the gun's icon its drawing covers (more than half).</summary>
    static bool[] Mask(WeaponTemplate w)
    {
        var c = new PixelCanvas(GameArt.WeaponIconWidth, GameArt.WeaponIconHeight, 1f);
        c.Fill(GameArt.WeaponIcon(w.body.silhouette, GameArt.WeaponIconWidth, GameArt.WeaponIconHeight), Microsoft.Xna.Framework.Color.White);
        var mask = new bool[c.PixelWidth * c.PixelHeight];
        for (int y = 0; y < c.PixelHeight; y++)
            for (int x = 0; x < c.PixelWidth; x++)
                mask[y * c.PixelWidth + x] = c.GetPixel(x, y).A > 127;
        return mask;
    }

    [Fact]
    public void A_silhouette_is_fitted_into_the_icon_with_its_barrel_to_the_right()
    {
        // a bar from x 0 to 1 and a grip under its back end
        var parts = new List<SilhouettePart>
        {
            new() { shape = "box", at = [0.5f, 0f], size = [1f, 0.1f] },
            new() { shape = "polygon", points = [[0f, 0f], [0.1f, 0f], [0.1f, -0.3f], [0f, -0.3f]] },
        };
        var icon = GameArt.WeaponIcon(parts, 128, 64);
        // the drawing (1 × 0.35 units) is scaled to the icon's width less its margins: 120 pixels a unit
        Assert.InRange(icon(new(4.5f, 14f)), -1f, 0f);          // the bar's back end, at the left margin
        Assert.InRange(icon(new(123.5f, 14f)), -1f, 0f);        // its front end, at the right margin
        Assert.True(icon(new(120f, 40f)) > 10f);                 // nothing under the barrel's front
        Assert.True(icon(new(10f, 40f)) < 0f);                   // the grip hangs under the back end
    }

    public static TheoryData<int> SoundingGuns => new(GameContent.Shipped.Weapons.Where(w => w.shotSound != null).Select(w => w.id));

    /// <summary>A shot sound opens with its attack (half its loudest within 20 ms: a crack, a thump or
    /// the first rush of a whoosh), carries on and fades out to silence.</summary>
    [Theory]
    [MemberData(nameof(SoundingGuns))]
    public void A_shot_sound_answers_at_once_and_ends_in_silence(int id)
    {
        var clip = SoundBank.FromRecipe("test", Weapons[id].shotSound!);
        var env = Envelope(clip.samples, clip.sampleRate);
        int loudest = Array.IndexOf(env, env.Max());
        Assert.True(MathF.Max(env[0], env[1]) >= 0.5f * env[loudest], $"starts at {env[0]:0.000}, {env[1]:0.000} of {env[loudest]:0.000}");
        Assert.True(env.Length >= 10, $"{env.Length * 10} ms");       // at least 0.1 s long
        Assert.True(env[^1] < 0.02f * env[loudest], $"ends at {env[^1]}");
        Assert.InRange(clip.Peak(), 0.3f, 1f);
    }

    /// <summary>Every gun that makes a sound makes its own: the level of four frequency bands over the
    /// first 0.3 s differs between any two guns by more than it does between two plays of one recipe
    /// with other noise (which the measure must call alike).</summary>
    [Fact]
    public void No_two_guns_share_a_shot_sound()
    {
        Assert.All(Weapons.Where(w => w.attackType != WeaponAttackType.Active || HasBeam(w)), w => Assert.NotNull(w.shotSound));
        var guns = Weapons.Where(w => w.shotSound != null).ToList();
        var prints = guns.Select(w => Print(w.shotSound!)).ToList();

        // each recipe with every noise seed changed: the measure must see through the noise
        const float Alike = 0.04f;
        for (int i = 0; i < guns.Count; i++)
        {
            float same = Distance(prints[i], Print(Reseed(guns[i].shotSound!)));
            Assert.True(same < Alike, $"{guns[i].itemName} with other noise measures {same:0.000}");
        }

        for (int i = 0; i < guns.Count; i++)
            for (int j = 0; j < i; j++)
            {
                float d = Distance(prints[i], prints[j]);
                Assert.True(d > 1.25f * Alike, $"{guns[i].itemName} and {guns[j].itemName} sound alike ({d:0.000})");
            }
    }

    static SoundRecipe Reseed(SoundRecipe r) => new()
    {
        seconds = r.seconds, peak = r.peak, drive = r.drive, lowPass = r.lowPass, pitchJitter = r.pitchJitter,
        layers = r.layers.Select(l => new SoundLayer
        {
            kind = l.kind, wave = l.wave, filter = l.filter, from = l.from, to = l.to, glide = l.glide, q = l.q,
            seed = l.seed + 1000, envelope = l.envelope, gain = l.gain, start = l.start,
        }).ToList(),
    };

    /// <summary>Level of four bands (below 300 Hz, 300–1500, 1500–5000, above) in 10 ms windows over the
    /// first 0.3 s, in decibels below the loudest window of any band.</summary>
    static float[,] Print(SoundRecipe recipe)
    {
        var clip = SoundBank.FromRecipe("print", recipe);
        var s = clip.samples;
        int rate = clip.sampleRate, w = rate / 100;
        const int Windows = 30;
        float[] cut = [300f, 1500f, 5000f];
        var k = cut.Select(f => 1f - MathF.Exp(-2f * MathF.PI * f / rate)).ToArray();
        var low = new float[3];
        var sum = new double[Windows, 4];
        for (int i = 0; i < Math.Min(s.Length, Windows * w); i++)
        {
            for (int b = 0; b < 3; b++) low[b] += k[b] * (s[i] - low[b]);
            float[] band = [low[0], low[1] - low[0], low[2] - low[1], s[i] - low[2]];
            for (int b = 0; b < 4; b++) sum[i / w, b] += band[b] * band[b];
        }
        var print = new float[Windows, 4];
        float max = 1e-6f;
        for (int t = 0; t < Windows; t++)
            for (int b = 0; b < 4; b++) max = MathF.Max(max, print[t, b] = (float)Math.Sqrt(sum[t, b] / w));
        // in decibels below the loudest, floored at −60 dB, as 0..1: quiet tails and weak bands count too
        for (int t = 0; t < Windows; t++)
            for (int b = 0; b < 4; b++) print[t, b] = MathF.Max(0f, 1f + 20f * MathF.Log10(MathF.Max(print[t, b] / max, 1e-4f)) / 60f);
        return print;
    }

    static float Distance(float[,] a, float[,] b)
    {
        float d = 0f;
        for (int t = 0; t < a.GetLength(0); t++)
            for (int k = 0; k < 4; k++) d += MathF.Abs(a[t, k] - b[t, k]);
        return d / a.Length;
    }

    /// <summary>RMS level in 10 ms windows.</summary>
    static float[] Envelope(float[] s, int rate)
    {
        int w = rate / 100;
        var e = new float[s.Length / w];
        for (int k = 0; k < e.Length; k++)
        {
            double sum = 0;
            for (int i = k * w; i < (k + 1) * w; i++) sum += s[i] * s[i];
            e[k] = (float)Math.Sqrt(sum / w);
        }
        return e;
    }

}
