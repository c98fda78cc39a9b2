/*
 * Checks the sound effects: every sound id must give a short, clean clip at the default rate,
 * making a sound twice must give equal samples, and the catalogue's guns must not share shot
 * sounds. Clips come from Get, which has to return the same instance each time, or from Make where
 * a fresh rendering is compared.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform.Audio;

namespace Brawnix.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// Reads the ids from the enum, so a newly added sound is tested without a change here.
    /// </summary>
    public static TheoryData<SoundId> AllSounds()
    {
        var data = new TheoryData<SoundId>();
        foreach (var id in Enum.GetValues<SoundId>()) data.Add(id);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllSounds))]
    public void Every_sound_is_a_short_clean_audible_clip_that_starts_and_ends_in_silence(SoundId id)
    {
        var clip = SoundBank.Get(id);
        Assert.Equal(Synth.DefaultRate, clip.sampleRate);
        Assert.InRange(clip.Duration, 0.03f, 1.5f);
        Assert.False(clip.seamlessLoop);
        Assert.All(clip.samples, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(clip.Peak(), 0.3f, 0.95f);       // heard, with headroom: never clipped
        Assert.True(clip.Rms() > 0.03f, $"{id} is nearly silent (rms {clip.Rms()})");
        Assert.True(MathF.Abs(clip.samples[0]) < 1e-3f && MathF.Abs(clip.samples[^1]) < 1e-3f, $"{id} would click");
        // 16-bit PCM takes two bytes a sample.
        Assert.Equal(2 * clip.Length, clip.ToPcm16().Length);
        Assert.Same(clip, SoundBank.Get(id));           // made once
    }

    [Theory]
    [InlineData(SoundId.GetHit)]
    [InlineData(SoundId.Explosion)]
    [InlineData(SoundId.CoinGain)]
    public void A_sound_is_made_the_same_on_every_run(SoundId id)
        => Assert.Equal(SoundBank.Make(id).samples, SoundBank.Make(id).samples);

    [Fact]
    public void Every_gun_of_the_catalogue_but_the_flamethrower_has_a_shot_sound_of_its_own()
    {
        var storage = new Brawnix.Data.Storage();
        Catalogue.Fill(storage);
        var seen = new HashSet<AudioClip>();
        foreach (var w in storage.weapons)
        {
            var clip = SoundBank.ShotSoundFor(w);
            // Leaves the loop early so that the null never reaches the set of clips seen.
            if (w.itemName == "Flamethrower") { Assert.Null(clip); continue; }
            Assert.NotNull(clip);
            // Add returns false when an earlier weapon already brought this clip.
            Assert.True(seen.Add(clip!), $"{w.itemName} shares its shot sound");
        }
    }
}
