using System.Diagnostics;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Brawnix.Platform.Rendering;
using Brawnix.Weapons;
using Microsoft.Xna.Framework;

namespace Brawnix.Content;

/// <summary>
/// The game's sounds, synthesised from code the first time each is asked for (there are no sound
/// files); a gun's shot sound is synthesised from the recipe in its catalogue record. Every clip is mono at <see cref="Synth.DefaultRate"/>, starts and ends in silence and
/// peaks below full scale. <see cref="PreloadAll"/> makes them all at once (at start-up, when a
/// device is open) so the first punch does not wait for its sound.
/// </summary>
public static class SoundBank
{
    const int R = Synth.DefaultRate;

    /// <summary>The bank as the scene's clip source for <see cref="SoundPlayer"/>.</summary>
    public static ISoundClips Clips { get; } = new BankClips();

    sealed class BankClips : ISoundClips
    {
        public AudioClip Get(SoundId id) => SoundBank.Get(id);
    }

    static readonly object gate = new();
    static readonly AudioClip?[] clips = new AudioClip?[Enum.GetValues<SoundId>().Length];
    static Task<AudioClip[]>? music;

    /// <summary>The clip of <paramref name="id"/>, made on first use.</summary>
    public static AudioClip Get(SoundId id)
    {
        // clips may be made on a worker (PreloadInBackground): publish and read them with barriers
        var have = Volatile.Read(ref clips[(int)id]);
        if (have != null) return have;
        lock (gate)
        {
            have = clips[(int)id];
            if (have != null) return have;
            have = Make(id);
            Volatile.Write(ref clips[(int)id], have);
            return have;
        }
    }

    /// <summary>The background music in play order (see <see cref="MusicTracks"/>), made on worker
    /// threads, all tracks side by side, the first time it is asked for; each call gives the same
    /// task. The game thread never waits for it: the music player starts once it is done.</summary>
    public static Task<AudioClip[]> MusicAsync()
    {
        var have = Volatile.Read(ref music);
        if (have != null) return have;
        lock (gate)
        {
            music ??= Task.Run(() =>
            {
                var sw = Stopwatch.StartNew();
                var tracks = new Task<AudioClip>[MusicTracks.All.Length];
                for (int i = 0; i < tracks.Length; i++)
                {
                    var score = MusicTracks.All[i];
                    tracks[i] = Task.Run(() => MusicComposer.Render(score));
                }
                var done = Task.WhenAll(tracks).GetAwaiter().GetResult();
                Log.Info($"music: {done.Length} tracks made in {sw.Elapsed.TotalMilliseconds:0} ms");
                return done;
            });
            return music;
        }
    }

    /// <summary>The background music in play order, waiting for it to be made (a new array of the
    /// same clips each call).</summary>
    public static AudioClip[] Music => (AudioClip[])MusicAsync().GetAwaiter().GetResult().Clone();

    /// <summary>Starts <see cref="PreloadAll"/> on a worker thread (the clips are plain data; a
    /// clip asked for meanwhile waits for its turn). The task gives the milliseconds it took.</summary>
    public static Task<double> PreloadInBackground() => Task.Run(PreloadAll);

    /// <summary>Makes every clip now; returns the milliseconds it took. The music is made apart
    /// (<see cref="MusicAsync"/>), when the music player first asks for it.</summary>
    public static double PreloadAll()
    {
        var sw = Stopwatch.StartNew();
        foreach (var id in Enum.GetValues<SoundId>()) Get(id);
        foreach (var weapon in GameContent.Shipped.Weapons) ShotSoundFor(weapon);
        return sw.Elapsed.TotalMilliseconds;
    }

    // shot sounds by the name of their clip ("Pistol shot"): one clip per catalogue weapon,
    // whichever copy of the catalogue asks
    static readonly Dictionary<string, AudioClip> shots = new(StringComparer.Ordinal);

    /// <summary>The shot sound's clip of a catalogue weapon, synthesised from its record's recipe the
    /// first time; null for a weapon that fires silently (the flamethrower's blast has no shot sound).</summary>
    public static AudioClip? ShotSoundFor(WeaponTemplate weapon)
    {
        if (weapon.shotSound is not { } recipe) return null;
        string name = weapon.itemName + " shot";
        lock (gate)
        {
            if (!shots.TryGetValue(name, out var clip)) shots[name] = clip = FromRecipe(name, recipe);
            return clip;
        }
    }

    /// <summary>Synthesises a clip from a recipe of tone and noise layers.</summary>
    public static AudioClip FromRecipe(string name, SoundRecipe recipe) => Clip(name, recipe.seconds, recipe.peak, b =>
    {
        foreach (var l in recipe.layers)
        {
            var e = l.envelope;
            var envelope = e.Length == 4 ? new Envelope(e[0], e[1], e[2], e[3]) : new Envelope(e[0], e[1], e[2]);
            if (l.kind == "tone")
                Synth.Add(b, R, new Tone { wave = Enum.Parse<Wave>(l.wave), from = l.from, to = l.to, glide = l.glide, envelope = envelope, gain = l.gain, start = l.start });
            else
                Synth.Add(b, R, new NoiseBurst { seed = l.seed, filter = Enum.Parse<NoiseFilter>(l.filter), from = l.from, to = l.to, glide = l.glide, q = l.q, envelope = envelope, gain = l.gain, start = l.start });
        }
    }, drive: recipe.drive, lowPass: recipe.lowPass);

    /// <summary>Synthesises the clip of <paramref name="id"/> afresh (no caching).</summary>
    internal static AudioClip Make(SoundId id) => id switch
    {
        SoundId.Swing => Clip("swing", 0.24f, 0.55f, b =>
        {
            Synth.Add(b, R, new NoiseBurst { seed = 11, filter = NoiseFilter.BandPass, from = 500, to = 2400, glide = 0.12f, q = 1.2f, envelope = new Envelope(0.05f, 0.02f, 0.15f, 2f), gain = 1f });
            Synth.Add(b, R, new NoiseBurst { seed = 12, filter = NoiseFilter.LowPass, from = 900, to = 600, envelope = new Envelope(0.05f, 0.02f, 0.13f, 2f), gain = 0.3f });
        }, lowPass: 3500),
        SoundId.GetHit => Clip("get hit", 0.3f, 0.9f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 150, to = 55, glide = 0.12f, envelope = Envelope.Pluck(0.24f), gain = 1f });
            Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = 320, to = 140, envelope = Envelope.Pluck(0.08f, 2f), gain = 0.35f });
            Synth.Add(b, R, new NoiseBurst { seed = 21, filter = NoiseFilter.BandPass, from = 2200, to = 1200, q = 0.9f, envelope = new Envelope(0.001f, 0.004f, 0.05f, 2f), gain = 1.4f });
            Synth.Add(b, R, new NoiseBurst { seed = 22, filter = NoiseFilter.LowPass, from = 600, to = 300, envelope = Envelope.Pluck(0.1f), gain = 0.7f });
        }, drive: 1.5f),
        SoundId.Jump => Clip("jump", 0.26f, 0.5f, b =>
        {
            Synth.Add(b, R, new NoiseBurst { seed = 31, filter = NoiseFilter.BandPass, from = 350, to = 1600, glide = 0.2f, q = 1.5f, envelope = new Envelope(0.03f, 0f, 0.2f, 2f), gain = 1f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 260, to = 520, glide = 0.15f, envelope = new Envelope(0.01f, 0f, 0.15f, 2f), gain = 0.25f });
        }, lowPass: 3000),
        SoundId.Land => Clip("land", 0.18f, 0.6f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 110, to = 45, envelope = Envelope.Pluck(0.15f), gain = 1f });
            Synth.Add(b, R, new NoiseBurst { seed = 41, filter = NoiseFilter.LowPass, from = 700, to = 250, envelope = Envelope.Pluck(0.08f), gain = 0.8f });
        }),
        SoundId.Pickup => Clip("pickup", 0.24f, 0.6f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = Synth.Note(84), to = Synth.Note(84), fmRatio = 2f, fmIndex = 0.8f, fmDecay = 0.03f, envelope = new Envelope(0.002f, 0.03f, 0.05f), gain = 0.5f });
            Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = Synth.Note(91), to = Synth.Note(91), fmRatio = 2f, fmIndex = 0.8f, fmDecay = 0.03f, envelope = new Envelope(0.002f, 0.04f, 0.13f), gain = 0.5f, start = 0.06f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = Synth.Note(79), to = Synth.Note(79), envelope = new Envelope(0.002f, 0.06f, 0.14f), gain = 0.15f, start = 0.02f });
        }),
        SoundId.Die => Clip("die", 0.75f, 0.85f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = 440, to = 110, glide = 0.5f, vibratoHz = 7f, vibratoDepth = 0.3f, lowPass = 1800, envelope = new Envelope(0.005f, 0.05f, 0.6f, 2f), gain = 0.5f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 130, to = 40, envelope = Envelope.Pluck(0.35f), gain = 1f });
            Synth.Add(b, R, new NoiseBurst { seed = 61, filter = NoiseFilter.LowPass, from = 900, to = 200, envelope = Envelope.Pluck(0.25f), gain = 0.5f });
            // the body meeting the floor
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 90, to = 40, envelope = Envelope.Pluck(0.2f), gain = 0.7f, start = 0.32f });
            Synth.Add(b, R, new NoiseBurst { seed = 62, filter = NoiseFilter.LowPass, from = 500, to = 200, envelope = Envelope.Pluck(0.1f), gain = 0.45f, start = 0.32f });
        }, drive: 1.2f),
        SoundId.Explosion => Clip("explosion", 1.1f, 0.95f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 70, to = 28, glide = 0.5f, envelope = new Envelope(0.002f, 0.05f, 0.95f, 2.5f), gain = 1f });
            Synth.Add(b, R, new NoiseBurst { seed = 111, filter = NoiseFilter.LowPass, from = 2500, to = 120, glide = 0.6f, envelope = new Envelope(0.001f, 0.04f, 1.05f, 2.5f), gain = 1.4f });
            Synth.Add(b, R, new NoiseBurst { seed = 112, filter = NoiseFilter.BandPass, from = 1800, to = 900, q = 1f, envelope = new Envelope(0.001f, 0.01f, 0.25f), gain = 0.6f });
        }, drive: 2.5f),
        SoundId.SawHit => Clip("saw hit", 0.4f, 0.6f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 1250, to = 1250, fmRatio = 1.414f, fmIndex = 3f, fmDecay = 0.08f, envelope = Envelope.Pluck(0.38f), gain = 0.5f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 1870, to = 1870, fmRatio = 2.76f, fmIndex = 2f, fmDecay = 0.06f, envelope = Envelope.Pluck(0.25f), gain = 0.25f });
            Synth.Add(b, R, new NoiseBurst { seed = 121, filter = NoiseFilter.BandPass, from = 3500, to = 2500, q = 2f, envelope = new Envelope(0.001f, 0.02f, 0.1f), gain = 0.5f });
        }),
        SoundId.ButtonClick => Clip("button click", 0.06f, 0.45f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 1400, to = 900, glide = 0.02f, envelope = new Envelope(0.001f, 0f, 0.045f), gain = 0.8f });
            Synth.Add(b, R, new NoiseBurst { seed = 131, filter = NoiseFilter.HighPass, from = 4000, to = 4000, envelope = new Envelope(0.0005f, 0f, 0.008f, 2f), gain = 0.3f });
        }),
        SoundId.CoinGain => Clip("coin gain", 0.75f, 0.6f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = Synth.Note(83), to = Synth.Note(83), fmRatio = 2f, fmIndex = 1.2f, fmDecay = 0.1f, envelope = new Envelope(0.002f, 0.03f, 0.12f), gain = 0.5f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = Synth.Note(88), to = Synth.Note(88), fmRatio = 2f, fmIndex = 1.2f, fmDecay = 0.1f, envelope = Envelope.Pluck(0.4f, 2.5f), gain = 0.55f, start = 0.08f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = Synth.Note(100), to = Synth.Note(100), envelope = Envelope.Pluck(0.3f), gain = 0.12f, start = 0.1f });
            Synth.Echo(b, R, 0.09f, 0.3f);
        }, fadeOut: 0.08f),
        SoundId.Heal => Clip("heal", 0.85f, 0.6f, b =>
        {
            int[] arpeggio = [72, 76, 79, 84];
            for (int i = 0; i < arpeggio.Length; i++)
            {
                float f = Synth.Note(arpeggio[i]);
                Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = f, to = f, envelope = new Envelope(0.01f, 0.02f, 0.35f, 2f), gain = 0.35f, start = 0.07f * i });
                Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 2f * f, to = 2f * f, envelope = new Envelope(0.01f, 0.02f, 0.3f, 2f), gain = 0.1f, start = 0.07f * i });
            }
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 523, to = 1047, envelope = new Envelope(0.1f, 0.2f, 0.4f, 2f), gain = 0.1f });
            Synth.Echo(b, R, 0.12f, 0.25f);
        }, fadeOut: 0.1f),
        SoundId.Immortal => Clip("immortal", 0.9f, 0.6f, b =>
        {
            Synth.Add(b, R, new Tone { wave = Wave.Saw, from = 220, to = 440, glide = 0.5f, lowPass = 1500, vibratoHz = 6f, vibratoDepth = 0.15f, envelope = new Envelope(0.05f, 0.3f, 0.5f, 2f), gain = 0.25f });
            Synth.Add(b, R, new Tone { wave = Wave.Saw, from = 330, to = 660, glide = 0.5f, lowPass = 1500, vibratoHz = 5.3f, vibratoDepth = 0.15f, envelope = new Envelope(0.05f, 0.3f, 0.5f, 2f), gain = 0.2f, phase = 0.3f });
            Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 880, to = 880, fmRatio = 1.5f, fmIndex = 1f, envelope = new Envelope(0.1f, 0.3f, 0.45f, 2f), gain = 0.2f });
        }),
        SoundId.Freeze => Clip("freeze", 0.9f, 0.55f, b =>
        {
            int[] bells = [96, 100, 103];
            for (int i = 0; i < bells.Length; i++)
            {
                float f = Synth.Note(bells[i]);
                Synth.Add(b, R, new Tone { wave = Wave.Sine, from = f, to = f, fmRatio = 3.5f, fmIndex = 2f, fmDecay = 0.05f, envelope = Envelope.Pluck(0.5f), gain = 0.25f, start = 0.05f * i });
            }
            Synth.Add(b, R, new NoiseBurst { seed = 171, filter = NoiseFilter.HighPass, from = 5000, to = 2500, envelope = new Envelope(0.005f, 0.05f, 0.35f, 2f), gain = 0.12f });
            Synth.Add(b, R, new NoiseBurst { seed = 172, filter = NoiseFilter.BandPass, from = 1200, to = 400, envelope = new Envelope(0.02f, 0.05f, 0.4f), gain = 0.3f });
            Synth.Echo(b, R, 0.07f, 0.25f);
        }, fadeOut: 0.1f),
        SoundId.Win => Clip("win", 1.3f, 0.7f, b =>
        {
            int[] notes = [72, 76, 79];
            for (int i = 0; i < notes.Length; i++)
                Lead(b, notes[i], 0.12f * i, new Envelope(0.005f, 0.07f, 0.06f));
            Lead(b, 84, 0.36f, new Envelope(0.005f, 0.3f, 0.55f, 2f));
            float c3 = Synth.Note(48);
            Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = c3, to = c3, envelope = new Envelope(0.005f, 0.3f, 0.55f, 2f), gain = 0.35f, start = 0.36f });
        }),
        SoundId.Lose => Clip("lose", 1.4f, 0.6f, b =>
        {
            int[] notes = [67, 66, 65];
            for (int i = 0; i < notes.Length; i++)
                Mellow(b, notes[i], 0.25f * i, new Envelope(0.01f, 0.15f, 0.08f), 0f);
            Mellow(b, 64, 0.75f, new Envelope(0.01f, 0.3f, 0.32f, 2f), 0.4f);
        }),
        SoundId.Crumble => Crumble(),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "no such sound"),
    };

    // ---- hazard sounds ----

    /// <summary>A crumbling platform giving way: a low wooden creak bending down, then grit trickling.</summary>
    static AudioClip Crumble() => Clip("crumble", 0.6f, 0.6f, b =>
    {
        Synth.Add(b, R, new Tone { wave = Wave.Saw, from = 150, to = 95, glide = 0.8f, lowPass = 700, vibratoHz = 23f, vibratoDepth = 0.4f, envelope = new Envelope(0.02f, 0.12f, 0.2f), gain = 0.5f });
        Synth.Add(b, R, new NoiseBurst { seed = 191, filter = NoiseFilter.BandPass, from = 2200, to = 1200, q = 1.5f, envelope = new Envelope(0.005f, 0.03f, 0.12f), gain = 0.5f, start = 0.05f });
        Synth.Add(b, R, new NoiseBurst { seed = 192, filter = NoiseFilter.LowPass, from = 1400, to = 500, envelope = new Envelope(0.01f, 0.1f, 0.3f, 2f), gain = 0.45f, start = 0.2f });
    });

    /// <summary>A bright lead note: a thin square softened, with a sine an octave up.</summary>
    static void Lead(float[] b, int note, float start, Envelope env)
    {
        float f = Synth.Note(note);
        Synth.Add(b, R, new Tone { wave = Wave.Square, duty = 0.25f, lowPass = 3000, from = f, to = f, envelope = env, gain = 0.3f, start = start });
        Synth.Add(b, R, new Tone { wave = Wave.Sine, from = 2f * f, to = 2f * f, envelope = env, gain = 0.1f, start = start });
    }

    /// <summary>A soft, slightly reedy note with an optional wobble (semitones).</summary>
    static void Mellow(float[] b, int note, float start, Envelope env, float wobble)
    {
        float f = Synth.Note(note);
        Synth.Add(b, R, new Tone { wave = Wave.Triangle, from = f, to = f, vibratoHz = 5f, vibratoDepth = wobble, envelope = env, gain = 0.4f, start = start });
        Synth.Add(b, R, new Tone { wave = Wave.Square, lowPass = 1200, from = f, to = f, vibratoHz = 5f, vibratoDepth = wobble, envelope = env, gain = 0.15f, start = start });
    }

    /// <summary>Builds a clip: a buffer of <paramref name="seconds"/>, the layers, an optional
    /// low-pass (Hz) that softens airy sounds, optional rounding of peaks, a short fade to silence at the end, then scaling to <paramref name="peak"/>.</summary>
    static AudioClip Clip(string name, float seconds, float peak, Action<float[]> layers, float drive = 0f, float fadeOut = 0.004f, float lowPass = 0f)
    {
        var b = Synth.Buffer(seconds, R);
        layers(b);
        if (lowPass > 0f) Synth.LowPass(b, R, lowPass);
        Synth.Normalize(b, 1f);
        if (drive > 0f) Synth.SoftClip(b, drive);
        Synth.FadeOut(b, R, fadeOut);
        Synth.Normalize(b, peak);
        return new AudioClip(name, b, R);
    }
}
