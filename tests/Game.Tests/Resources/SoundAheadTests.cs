/*
 * Compares the samples of a clip loaded after SoundLibrary.MakeAhead with those
 * SoundSynth.Generate gives directly for the same name.
 */
using Engine;
using Engine.Audio;
using Game.Media;

namespace Game.Tests.Resources;

/// <summary>A sound made ahead on a worker thread is the sound its first load would have made.</summary>
public class SoundAheadTests
{
    [Theory]
    [InlineData(SoundSynth.Click)]
    [InlineData(SoundSynth.MusicMenu)]
    public void A_sound_made_ahead_loads_with_the_samples_it_would_have_been_made_with_and_later_loads_still_work(string name)
    {
        var expected = SoundSynth.Generate(name, out int rate);
        SoundLibrary.MakeAhead(name);
        // Asking again for a name already under way must do no harm.
        SoundLibrary.MakeAhead(name);
        foreach (var _ in new[] { "first store", "second store" })
        {
            // The second round loads from a fresh store after the first has already used the
            // prepared sound, and must get equal samples.
            var store = new ResourceStore();
            SoundLibrary.RegisterClips(store);
            var clip = store.Load<AudioClip>(name.ToUpperInvariant())!;
            Assert.Equal(rate, clip.Frequency);
            Assert.True(clip.Samples.SequenceEqual(expected));
        }
    }
}
