/*
 * Checks the generated sounds by measuring their samples: level, length, fades, loop seams and
 * repeatability. Most tests read the shared arrays in Made, while those that need the sample rate
 * or a second generation call SoundSynth.Generate again.
 */
using Game.Media;

namespace Game.Tests.Resources;

public class SoundSynthTests
{
    /// <summary>
    /// Generated once for the class and shared by its tests, so no test may write to these arrays.
    /// </summary>
    private static readonly Dictionary<string, float[]> Made = SoundSynth.Names.ToDictionary(n => n, n => SoundSynth.Generate(n, out _));

    public static TheoryData<string> AllNames() => new(SoundSynth.Names);

    /// <summary>
    /// Root mean square, the measure of loudness used here: samples 0.3 and -0.3 give 0.3 although
    /// their mean is 0. An empty span gives 0 instead of a division by zero.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Every_sound_the_game_names_is_made()
    {
        string[] named =
        {
            "Sound/Click", "Sound/Click-2", "Sound/CoinsCheckout", "Sound/Eat-General", "Sound/Eat-V2", "Sound/SpeedBoost",
            "Sound/FastMove", "Sound/Death-AI", "sound/Bgm-v2", "sound/Bgm-v3",
        };
        Assert.All(named, n => Assert.Contains(n, SoundSynth.Names));
        Assert.Equal(17, SoundSynth.SfxByID.Count); // arena sound ids 0..16
        Assert.All(SoundSynth.SfxByID, n => Assert.Contains(n, SoundSynth.Names));
        Assert.Equal(SoundSynth.Names.Count, SoundSynth.Names.Distinct().Count());
        // 10 names listed here + 17 by id = 27, so a sound added to Names alone breaks this count.
        Assert.Equal(SoundSynth.Names.Count, named.Length + SoundSynth.SfxByID.Count);
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void A_sound_is_finite_audible_below_0_9_and_silent_at_both_ends(string name)
    {
        var s = SoundSynth.Generate(name, out int rate);
        Assert.Equal(44100, rate);
        Assert.NotEmpty(s);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.True(s.Max(Math.Abs) <= 0.9f, "peak above 0.9");
        Assert.True(Rms(s) > 0.02, "too quiet");
        if (name == "Sfx/BoostLoop") return; // a loop: checked for its seam below
        Assert.True(Math.Abs(s[0]) < 0.005f && Math.Abs(s[^1]) < 0.005f, "starts or ends with a click");
        // Sounds fade in and out: the first and last few samples stay well below full level.
        Assert.True(s.AsSpan(0, 8).ToArray().Max(Math.Abs) < 0.2f, "starts at full level");
        // Eight samples last about 0.18 ms at 44100 Hz, so this only catches a sound cut off at
        // full level.
        Assert.True(s.AsSpan(s.Length - 8).ToArray().Max(Math.Abs) < 0.2f, "stops at full level");
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void The_same_name_gives_the_same_samples(string name)
    {
        // Compares with an earlier generation, so any noise in a sound must come out the same on
        // each call and no state may carry over between calls.
        Assert.Equal(Made[name], SoundSynth.Generate(name, out _));
    }

    [Fact]
    public void Effects_are_short_and_no_two_sounds_are_alike()
    {
        // 44100 * 3 / 2 = 66150 samples, which is 1.5 s; music is exempt.
        foreach (var name in SoundSynth.Names.Except(SoundSynth.MusicNames))
            Assert.True(Made[name].Length <= 44100 * 3 / 2, name + " is longer than 1.5 s");
        var names = SoundSynth.Names.ToArray();
        // Starting j at i + 1 compares each pair once and never a sound with itself.
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Made[names[i]].AsSpan().SequenceEqual(Made[names[j]]), $"{names[i]} equals {names[j]}");
    }

    [Theory]
    [InlineData("sound/Bgm-v2")]
    [InlineData("sound/Bgm-v3")]
    public void Music_loops_last_20_s_join_without_a_seam_and_never_drop_out(string name)
    {
        var s = Made[name];
        Assert.True(s.Length >= 20 * 44100, "shorter than 20 s");
        // When the music loops, the last sample is followed by the first, so a larger step between
        // them would be heard as a click.
        Assert.True(Math.Abs(s[^1] - s[0]) < 0.01f, "the loop point jumps");
        // Every half second of the loop has sound in it.
        const int window = 44100 / 2;
        // Windows of 22050 samples lie end to end; a remainder shorter than half a second is not
        // measured.
        for (int at = 0; at + window <= s.Length; at += window)
            Assert.True(Rms(s.AsSpan(at, window)) > 0.03, $"near silence at {at / 44100.0:F1} s");
    }

    [Fact]
    public void The_boost_loop_repeats_without_a_seam()
    {
        var s = Made["Sfx/BoostLoop"];
        // Across the seam the step is no larger than the loop's own steps.
        float maxStep = 0;
        // The largest step inside the loop sets the limit for the step from its last sample back
        // to its first, so the limit follows the sound itself.
        for (int i = 1; i < s.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        Assert.True(Math.Abs(s[0] - s[^1]) <= maxStep);
        Assert.True(Math.Abs(s[0]) < 0.05f, "starts loud");
    }

    /// <summary>
    /// Names are matched with case here, unlike in the resource store: "sound/click" fails because
    /// the sound is "Sound/Click", and "Sound/Bgm-v2" because it is "sound/Bgm-v2".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sound/click")]
    [InlineData("Sound/Bgm-v2")]
    public void Unknown_names_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => SoundSynth.Generate(name, out _));
    }
}
