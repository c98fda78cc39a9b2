using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform.Audio;

namespace Brawnix.Tests.Audio;

public class SoundBankTests
{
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
    public void The_music_loops_are_whole_beats_long_and_repeat_without_a_seam()
    {
        int beatSamples = Synth.DefaultRate * 60 / SoundBank.MusicBpm;
        Assert.True(SoundBank.Music.Length >= 1);
        foreach (var clip in SoundBank.Music)
        {
            Assert.True(clip.seamlessLoop);
            Assert.Equal(Synth.DefaultRate, clip.sampleRate);
            Assert.Equal(SoundBank.MusicBeats * beatSamples, clip.Length);
            Assert.All(clip.samples, v => Assert.True(float.IsFinite(v)));
            Assert.InRange(clip.Peak(), 0.3f, 0.95f);

            // the step from the last sample to the first is no bigger than the steps inside the loop
            var s = clip.samples;
            double sum = 0;
            for (int i = 1; i < s.Length; i++) sum += (s[i] - s[i - 1]) * (double)(s[i] - s[i - 1]);
            float rmsStep = (float)Math.Sqrt(sum / (s.Length - 1));
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= 3f * rmsStep, $"{clip.name}: seam step {seam} against a typical step of {rmsStep}");
            // and the music plays on across the seam: the chord ringing at the end is still ringing in
            // the first millisecond (a loop made of voices that all begin at its start would begin
            // near silence there while its end is full)
            float startLevel = s.Take(22).Average(MathF.Abs), endLevel = s.TakeLast(22).Average(MathF.Abs);
            Assert.True(endLevel > 0.005f, $"{clip.name} fades out at its end");
            Assert.True(startLevel > 0.5f * endLevel, $"{clip.name}: {startLevel} in the first ms against {endLevel} in the last");
        }
    }

    [Fact]
    public void Every_gun_of_the_catalogue_but_the_flamethrower_has_a_shot_sound_of_its_own()
    {
        var storage = new Brawnix.Data.Storage();
        Catalogue.Fill(storage);
        var seen = new HashSet<AudioClip>();
        foreach (var w in storage.weapons)
        {
            var clip = SoundBank.ShotSoundFor(w);
            if (w.itemName == "Flamethrower") { Assert.Null(clip); continue; }
            Assert.NotNull(clip);
            Assert.True(seen.Add(clip!), $"{w.itemName} shares its shot sound");
        }
    }
}
