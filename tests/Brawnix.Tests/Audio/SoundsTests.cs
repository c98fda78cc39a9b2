/*
 * Tests Sounds, the layer that game code calls to play an effect by SoundId or by clip. A call
 * passes the stored sound option first, then gets a clamped volume and a pan taken from the
 * camera, and is noted in Played and Last even when no device voices it. Each test resets the
 * audio layer and then opens a TestWorld, which supplies the preference store and the scene.
 * Played is compared with a reading taken inside the test, so sounds counted earlier do not
 * matter.
 */
using Brawnix.Content;
using Brawnix.Data;
using Brawnix.Platform;
using Brawnix.Platform.Audio;
using Brawnix.Platform.Rendering;
using Microsoft.Xna.Framework;

namespace Brawnix.Tests.Audio;

[Collection("Engine")]
public class SoundsTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]     // "on" is a stored 1 exactly
    [InlineData(-1, false)]
    public void A_sound_plays_only_while_the_stored_sound_option_is_exactly_on(int stored, bool plays)
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        // Written through Prefs and not the boolean PersistenData.Sound, so that numbers such as 2
        // and −1 can be stored.
        Prefs.SetInt(StoredKeys.Sound, stored);
        long before = Sounds.Played;
        Sounds.Play(SoundId.Jump);
        Assert.Equal(plays ? before + 1 : before, Sounds.Played);
    }

    [Fact]
    public void The_sound_option_is_read_each_time_a_sound_plays()
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        long start = Sounds.Played;
        Sounds.Play(SoundId.Swing);
        PersistenData.Sound = false;
        Sounds.Play(SoundId.Swing);
        Sounds.Play(SoundId.GetHit);
        PersistenData.Sound = true;
        Sounds.Play(SoundId.Die, 0.85f);
        // The first Swing and the Die count; the two sounds requested while the option was off do
        // not.
        Assert.Equal(start + 2, Sounds.Played);
        Assert.Equal((SoundId.Die, 0.85f, 0f), Sounds.Last);
        Assert.Equal(0, AudioSystem.OneShotsVoiced);    // a test run has no device
    }

    [Fact]
    public void With_no_store_open_nothing_plays()
    {
        using var audio = new CleanAudio();
        using (new TestWorld()) { }                     // leaves the store closed
        long before = Sounds.Played;
        Assert.False(Sounds.Play(SoundId.Pickup));
        Assert.Equal(before, Sounds.Played);
    }

    /// <summary>
    /// Pan grows linearly with distance from the camera and reaches 0.6 at 8.889 units: −4.444
    /// gives 4.444 / 8.889 × 0.6 = 0.3. At −100 the same sum would give 6.75, so the limit of 0.6
    /// applies.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]          // the middle of the screen
    [InlineData(-8.889f, 0.6f)]   // world −X is the right edge of the screen
    [InlineData(8.889f, -0.6f)]
    [InlineData(-4.444f, 0.3f)]
    [InlineData(-100f, 0.6f)]     // off screen: no further than the edge
    public void A_sound_is_placed_by_where_it_happens_on_screen(float worldX, float pan)
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        var camera = world.Object("Main Camera").AddComponent<WorldCamera>();
        camera.transform.Position = new Vector2(0f, 0f);
        Sounds.Play(SoundId.Explosion, 0.3f, new Vector2(worldX, 2f));
        Assert.Equal(pan, Sounds.Last!.Value.pan, 2);

        // Only the horizontal offset matters: the sound is still 2 units above the camera, yet the
        // pan is 0.
        camera.transform.Position = new Vector2(worldX, 0f);   // the camera follows: centred again
        Sounds.Play(SoundId.Explosion, 0.3f, new Vector2(worldX, 2f));
        Assert.Equal(0f, Sounds.Last!.Value.pan, 3);
    }

    [Fact]
    public void Without_a_camera_every_sound_is_centred_and_volumes_are_clamped()
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        // With a camera at the origin, x = −50 would pan fully to 0.6; with none there is nothing
        // to measure from, so the pan stays 0.
        Sounds.Play(SoundId.Explosion, 7f, new Vector2(-50f, 0f));
        Assert.Equal((SoundId.Explosion, 1f, 0f), Sounds.Last);
    }

    [Fact]
    public void A_clip_held_by_a_game_object_obeys_the_sound_option_too()
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        var clip = CleanAudio.Tone();
        long before = Sounds.Played;
        PersistenData.Sound = false;
        Sounds.Play(clip, 0.3f);
        Assert.Equal(before, Sounds.Played);
        PersistenData.Sound = true;
        Sounds.Play(clip, 0.3f);
        // The null clip is neither counted nor recorded, so Played rises by one in total and
        // LastOneShot still holds the real clip.
        Sounds.Play((AudioClip?)null, 0.3f);             // a weapon without a shot sound
        Assert.Equal(before + 1, Sounds.Played);
        Assert.Same(clip, AudioSystem.LastOneShot!.Value.Clip);
    }

    [Fact]
    public void Playing_sounds_with_no_device_allocates_nothing()
    {
        using var audio = new CleanAudio();
        using var world = new TestWorld();
        world.Object("Main Camera").AddComponent<WorldCamera>();
        var clip = CleanAudio.Tone();
        void Burst()
        {
            // Covers a placed id, an unplaced id and a placed clip. The positions run from 0 to
            // 19.9 units, so both the linear part of the pan and its limit are exercised.
            for (int i = 0; i < 200; i++)
            {
                Sounds.Play(SoundId.Swing, 1f, new Vector2(i * 0.1f, 0f));
                Sounds.Play(SoundId.GetHit, 0.6f);
                Sounds.Play(clip, 0.3f, new Vector2(-i * 0.1f, 1f));
            }
        }
        // One-time costs such as static initialisation fall in this first pass, leaving only the
        // repeated cost to be measured.
        Burst();                                         // warm-up
        // The counter is per thread, so allocations made by other threads do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
