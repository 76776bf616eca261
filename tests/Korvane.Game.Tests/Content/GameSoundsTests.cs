/*
 * Checks that the game's named sounds have sensible length and loudness, that lookups return a
 * shared clip, and that names used by the gallery resolve.
 */
using Korvane.Game.Content;
using Korvane.Game.Content.Sounds;

namespace Korvane.Game.Tests.Content;

public sealed class GameSoundsTests
{
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (string n in GameSounds.Names)
        {
            data.Add(n);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_short_audible_and_within_range(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.InRange(clip.Length, 0.02f, 2.5f);
        Assert.InRange(clip.Peak, 0.3f, 1f);
        // Peak alone would accept a clip with a single loud spike in silence; the RMS averages
        // over the clip and catches that.
        Assert.True(clip.Rms > 0.02f, $"{name} is nearly silent");
        // A second lookup must return the very same object, so clips are kept and not made anew on
        // each call.
        Assert.Same(clip, GameSounds.Get(name));
    }

    [Fact]
    public void Sounds_named_by_the_gallery_exist()
    {
        foreach (var entry in ContentGallery.Entries)
        {
            // An entry with no sounds passes without a check.
            foreach (string s in entry.Sounds)
            {
                Assert.True(GameSounds.Has(s), $"{entry.Name} names a missing sound '{s}'");
            }
        }
    }

    [Fact]
    public void The_voice_over_set_has_distinct_clips()
    {
        var a = GameSounds.Get("VoiceOver0");
        var b = GameSounds.Get("VoiceOver1");
        var c = GameSounds.Get("VoiceOver2");
        Assert.NotEqual(a.Frames, b.Frames);
        Assert.NotEqual(b.Frames, c.Frames);
    }
}
