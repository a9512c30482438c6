namespace Game.Media;

/// <summary>
/// Makes every sound the game plays, in code, at start-up: mono 32-bit float samples at 44100 Hz, peak at
/// most 0.9, each starting and ending at silence so that nothing clicks. The same name always gives the
/// same samples. Effects are a few tens to hundreds of milliseconds; the two music clips are seamless loops
/// of more than 20 s (see <see cref="MusicGame"/> and <see cref="MusicMenu"/>).
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 44100;

    // Named sounds of the audio manager.
    public const string Click = "Sound/Click";
    public const string Click2 = "Sound/Click-2";
    public const string CoinsCheckout = "Sound/CoinsCheckout";
    public const string EatGeneral = "Sound/Eat-General";
    public const string EatV2 = "Sound/Eat-V2";
    public const string SpeedBoost = "Sound/SpeedBoost";
    public const string FastMove = "Sound/FastMove";
    public const string DeathAI = "Sound/Death-AI";

    /// <summary>The music of the game scenes: a driving loop in A minor at 140 beats per minute.</summary>
    public const string MusicGame = "sound/Bgm-v2";

    /// <summary>The music of the menu scene: a relaxed loop in C major at 105 beats per minute.</summary>
    public const string MusicMenu = "sound/Bgm-v3";

    /// <summary>
    /// The arena's sound effects by sound id (the index). Ids 5, 6, 9 and 14 are played by nothing but a
    /// random pick (id -1), so they hold harmless little sounds. Id 7 is looped while the player boosts:
    /// it is a seamless loop.
    /// </summary>
    public static readonly IReadOnlyList<string> SfxByID = new[]
    {
        "Sfx/Eat",          // 0  food eaten, booster picked up
        "Sfx/EatGhost",     // 1  ghost food eaten
        "Sfx/WheelTick",    // 2  wheel of fortune tick
        "Sfx/BoosterUse",   // 3  booster used
        "Sfx/SnakeDeath",   // 4  a snake dies near the player
        "Sfx/Pop",          // 5
        "Sfx/Chime",        // 6
        "Sfx/BoostLoop",    // 7  looped while boosting
        "Sfx/BoostStart",   // 8  boost starts; shop coin grant
        "Sfx/Blip",         // 9
        "Sfx/MenuClick",    // 10 arena menu clicks, navigation selection
        "Sfx/Purchase",     // 11 shop purchase
        "Sfx/NoCoins",      // 12 shop purchase without coins
        "Sfx/WheelResult",  // 13 wheel result
        "Sfx/Whistle",      // 14
        "Sfx/ClockWarning", // 15 clock warning
        "Sfx/MatchEnd",     // 16 match ends
    };

    private static readonly Dictionary<string, Func<float[]>> Generators = new(StringComparer.Ordinal)
    {
        [Click] = MakeClick,
        [Click2] = MakeFail,
        [CoinsCheckout] = MakeCoins,
        [EatGeneral] = MakeEatGeneral,
        [EatV2] = MakeEatV2,
        [SpeedBoost] = MakeSpeedBoost,
        [FastMove] = MakeFastMove,
        [DeathAI] = MakeDeath,
        [MusicGame] = MakeGameMusic,
        [MusicMenu] = MakeMenuMusic,
        ["Sfx/Eat"] = MakeArenaEat,
        ["Sfx/EatGhost"] = MakeArenaEatGhost,
        ["Sfx/WheelTick"] = MakeWheelTick,
        ["Sfx/BoosterUse"] = MakeBoosterUse,
        ["Sfx/SnakeDeath"] = MakeSnakeDeath,
        ["Sfx/Pop"] = MakePop,
        ["Sfx/Chime"] = MakeChime,
        ["Sfx/BoostLoop"] = MakeBoostLoop,
        ["Sfx/BoostStart"] = MakeBoostStart,
        ["Sfx/Blip"] = MakeBlip,
        ["Sfx/MenuClick"] = MakeMenuClick,
        ["Sfx/Purchase"] = MakePurchase,
        ["Sfx/NoCoins"] = MakeNoCoins,
        ["Sfx/WheelResult"] = MakeWheelResult,
        ["Sfx/Whistle"] = MakeWhistle,
        ["Sfx/ClockWarning"] = MakeClockWarning,
        ["Sfx/MatchEnd"] = MakeMatchEnd,
    };

    /// <summary>Every sound name this class makes: the audio manager's sounds, the music, the arena effects.</summary>
    public static IReadOnlyList<string> Names { get; } = Generators.Keys.ToArray();

    /// <summary>The names of the two music loops.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { MusicGame, MusicMenu };

    /// <summary>Makes the samples of <paramref name="name"/> (exact, case-sensitive name).</summary>
    /// <exception cref="ArgumentException">The name is not one of <see cref="Names"/>.</exception>
    public static float[] Generate(string name, out int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Generators.TryGetValue(name, out var make)) throw new ArgumentException("No sound is made under the name " + name, nameof(name));
        sampleRate = SampleRate;
        return make();
    }

    // ---- effects -------------------------------------------------------------------------------------

    private static readonly float[] Pure = { 1f };
    private static readonly float[] Warm = { 1f, 0.3f, 0.1f };
    private static readonly float[] Squarish = { 1f, 0f, 0.33f, 0f, 0.2f, 0f, 0.14f };
    private static readonly float[] Reedy = { 1f, 0.5f, 0.33f, 0.25f, 0.2f };

    private static float[] MakeClick()
    {
        var b = Clip(0.06);
        Tone(b, 0, 0.05, 1500, 1100, 1f, 0.001, 0.012, Warm);
        return Normalize(b, 0.6f);
    }

    private static float[] MakeMenuClick()
    {
        var b = Clip(0.07);
        Tone(b, 0, 0.06, 900, 700, 1f, 0.001, 0.018, Warm);
        Noise(b, 0, 0.01, 0.15f, 0.0005, 0.003, 9000, 2000, 11);
        return Normalize(b, 0.6f);
    }

    private static float[] MakeFail()
    {
        var b = Clip(0.26);
        Tone(b, 0.00, 0.10, 330, 300, 1f, 0.002, 0.06, Squarish);
        Tone(b, 0.12, 0.13, 247, 220, 1f, 0.002, 0.07, Squarish);
        return Normalize(b, 0.55f);
    }

    private static float[] MakeNoCoins()
    {
        var b = Clip(0.32);
        Tone(b, 0.00, 0.12, 196, 185, 1f, 0.003, 0.08, Reedy);
        Tone(b, 0.15, 0.16, 147, 139, 1f, 0.003, 0.09, Reedy);
        return Normalize(b, 0.6f);
    }

    private static float[] MakeCoins()
    {
        var b = Clip(0.75);
        Bell(b, 0.00, 0.14, 988, 0.7f);
        Bell(b, 0.08, 0.60, 1319, 1f);
        for (int i = 0; i < 5; i++) Tone(b, 0.16 + 0.05 * i, 0.05, 2637 + 300 * (i % 3), 2637 + 300 * (i % 3), 0.18f, 0.001, 0.015, Pure);
        return Normalize(b, 0.7f);
    }

    private static float[] MakePurchase()
    {
        var b = Clip(0.7);
        double[] notes = { 1047, 1319, 1568 };
        for (int i = 0; i < notes.Length; i++) Bell(b, 0.06 * i, 0.12, notes[i], 0.6f);
        Bell(b, 0.18, 0.5, 2093, 1f);
        return Normalize(b, 0.7f);
    }

    private static float[] MakeEatGeneral()
    {
        var b = Clip(0.09);
        Tone(b, 0, 0.08, 300, 900, 1f, 0.002, 0.03, Warm);
        return Normalize(b, 0.6f);
    }

    private static float[] MakeEatV2()
    {
        var b = Clip(0.12);
        Tone(b, 0.00, 0.05, 500, 1000, 1f, 0.002, 0.02, Warm);
        Tone(b, 0.05, 0.06, 700, 1400, 0.8f, 0.002, 0.02, Warm);
        return Normalize(b, 0.6f);
    }

    private static float[] MakeArenaEat()
    {
        // The most frequent sound of a match: short and soft.
        var b = Clip(0.06);
        Tone(b, 0, 0.05, 420, 820, 1f, 0.002, 0.018, Warm);
        return Normalize(b, 0.45f);
    }

    private static float[] MakeArenaEatGhost()
    {
        var b = Clip(0.11);
        Tone(b, 0.00, 0.05, 880, 1760, 1f, 0.002, 0.02, Pure);
        Tone(b, 0.04, 0.06, 1320, 2640, 0.8f, 0.002, 0.025, Pure);
        return Normalize(b, 0.5f);
    }

    private static float[] MakeWheelTick()
    {
        var b = Clip(0.03);
        Noise(b, 0, 0.008, 0.6f, 0.0003, 0.002, 12000, 3000, 21);
        Tone(b, 0, 0.02, 2000, 1800, 0.6f, 0.0005, 0.006, Pure);
        return Normalize(b, 0.5f);
    }

    private static float[] MakeBoosterUse()
    {
        var b = Clip(0.36);
        double[] notes = { 523.25, 659.25, 783.99, 1046.5 };
        for (int i = 0; i < notes.Length; i++) Tone(b, 0.05 * i, i == 3 ? 0.16 : 0.06, notes[i], notes[i], 1f, 0.002, i == 3 ? 0.07 : 0.04, Squarish);
        return Normalize(b, 0.55f);
    }

    private static float[] MakeSnakeDeath()
    {
        var b = Clip(0.42);
        Noise(b, 0, 0.40, 1f, 0.002, 0.09, 1800, 60, 31);
        Tone(b, 0, 0.35, 300, 80, 0.8f, 0.002, 0.12, Warm);
        return Normalize(b, 0.75f);
    }

    private static float[] MakeDeath()
    {
        var b = Clip(0.7);
        Tone(b, 0, 0.12, 120, 50, 0.9f, 0.001, 0.05, Pure);
        Tone(b, 0.02, 0.65, 660, 110, 0.8f, 0.005, 0.3, Reedy, vibratoHz: 8, vibratoDepth: 0.02);
        return Normalize(b, 0.7f);
    }

    private static float[] MakePop()
    {
        var b = Clip(0.07);
        Tone(b, 0, 0.06, 600, 300, 1f, 0.001, 0.02, Warm);
        return Normalize(b, 0.5f);
    }

    private static float[] MakeChime()
    {
        var b = Clip(0.45);
        Bell(b, 0, 0.44, 1568, 1f);
        return Normalize(b, 0.55f);
    }

    private static float[] MakeBlip()
    {
        var b = Clip(0.05);
        Tone(b, 0, 0.04, 1000, 1000, 1f, 0.001, 0.015, Pure);
        return Normalize(b, 0.5f);
    }

    private static float[] MakeWhistle()
    {
        var b = Clip(0.33);
        Tone(b, 0, 0.32, 800, 1600, 1f, 0.02, 0, Pure, vibratoHz: 9, vibratoDepth: 0.015);
        return Normalize(b, 0.5f);
    }

    private static float[] MakeSpeedBoost()
    {
        var b = Clip(0.46);
        Tone(b, 0, 0.42, 180, 720, 0.7f, 0.02, 0.25, Reedy);
        Noise(b, 0, 0.45, 0.8f, 0.15, 0.12, 3000, 300, 41);
        return Normalize(b, 0.65f);
    }

    private static float[] MakeBoostStart()
    {
        var b = Clip(0.32);
        Tone(b, 0, 0.28, 200, 600, 0.7f, 0.01, 0.12, Warm);
        Noise(b, 0, 0.30, 0.7f, 0.08, 0.08, 4000, 500, 51);
        return Normalize(b, 0.6f);
    }

    private static float[] MakeFastMove()
    {
        var b = Clip(0.24);
        Noise(b, 0, 0.22, 1f, 0.09, 0.05, 2500, 700, 61);
        Tone(b, 0, 0.2, 400, 250, 0.3f, 0.05, 0.06, Pure);
        return Normalize(b, 0.55f);
    }

    /// <summary>
    /// Half a second of engine hum that repeats without a seam: every partial and the pulsing are whole
    /// numbers of cycles per loop, and the rushing noise is filtered around the loop.
    /// </summary>
    private static float[] MakeBoostLoop()
    {
        const int n = SampleRate / 2; // 0.5 s: frequencies that are multiples of 2 Hz repeat exactly
        var b = new float[n];
        double[] partials = { 110, 220, 330, 440, 662 };
        float[] weights = { 1f, 0.6f, 0.35f, 0.2f, 0.12f };
        var noise = LoopNoise(n, 71, 2200, 250);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double pulse = 0.55 + 0.45 * Math.Sin(2 * Math.PI * 4 * t - Math.PI / 2); // 4 Hz, lowest at the seam
            double v = 0;
            for (int k = 0; k < partials.Length; k++) v += weights[k] * Math.Sin(2 * Math.PI * partials[k] * t);
            b[i] = (float)((0.6 * v + 0.8 * noise[i]) * pulse);
        }
        return Normalize(b, 0.5f);
    }

    private static float[] MakeClockWarning()
    {
        var b = Clip(0.3);
        Tone(b, 0.00, 0.10, 880, 880, 1f, 0.003, 0, Squarish);
        Tone(b, 0.18, 0.10, 880, 880, 1f, 0.003, 0, Squarish);
        return Normalize(b, 0.55f);
    }

    private static float[] MakeWheelResult()
    {
        var b = Clip(0.95);
        double[] notes = { 523.25, 659.25, 783.99 };
        for (int i = 0; i < notes.Length; i++) Tone(b, 0.08 * i, 0.09, notes[i], notes[i], 0.8f, 0.003, 0.06, Squarish);
        Tone(b, 0.24, 0.7, 1046.5, 1046.5, 1f, 0.005, 0.35, Squarish, vibratoHz: 6, vibratoDepth: 0.008);
        Tone(b, 0.24, 0.7, 523.25, 523.25, 0.5f, 0.005, 0.35, Warm);
        return Normalize(b, 0.65f);
    }

    private static float[] MakeMatchEnd()
    {
        var b = Clip(1.1);
        Tone(b, 0.00, 0.18, 783.99, 783.99, 0.8f, 0.004, 0.1, Reedy);
        Tone(b, 0.18, 0.18, 659.25, 659.25, 0.8f, 0.004, 0.1, Reedy);
        Tone(b, 0.36, 0.7, 523.25, 523.25, 1f, 0.006, 0.35, Reedy, vibratoHz: 5, vibratoDepth: 0.006);
        Tone(b, 0.36, 0.7, 392.0, 392.0, 0.6f, 0.006, 0.35, Warm);
        Tone(b, 0.36, 0.7, 261.63, 261.63, 0.6f, 0.006, 0.35, Warm);
        return Normalize(b, 0.7f);
    }

    // ---- effect building blocks ----------------------------------------------------------------------

    private const double EdgeFade = 0.004; // every sound fades in and out over at least 4 ms

    private static float[] Clip(double seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// Adds a tone that glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>, with the
    /// given partials (weight of harmonic k+1 at index k), a linear attack, then an exponential decay of
    /// time constant <paramref name="tau"/> (0 holds the level), and a short fade at its end.
    /// </summary>
    private static void Tone(float[] buf, double start, double dur, double f0, double f1, float amp, double attack, double tau,
        float[] partials, double vibratoHz = 0, double vibratoDepth = 0)
    {
        int i0 = (int)(start * SampleRate);
        int n = Math.Min((int)(dur * SampleRate), buf.Length - i0);
        double phase = 0;
        double ratio = f1 / f0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            double f = f0 * Math.Pow(ratio, (double)i / n);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            double v = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                if (partials[k] == 0 || f * (k + 1) >= SampleRate / 2.0) continue;
                v += partials[k] * Math.Sin(2 * Math.PI * (k + 1) * phase);
            }
            phase += f / SampleRate;
            if (phase > 1e6) phase -= Math.Floor(phase);
            buf[i0 + i] += (float)(amp * v * Envelope(t, dur, attack, tau));
        }
    }

    /// <summary>A struck bell: a tone with its slightly inharmonic overtones decaying faster.</summary>
    private static void Bell(float[] buf, double start, double dur, double f, float amp)
    {
        Tone(buf, start, dur, f, f, amp, 0.001, dur * 0.35, Pure);
        Tone(buf, start, dur * 0.7, f * 2.76, f * 2.76, amp * 0.35f, 0.001, dur * 0.15, Pure);
        Tone(buf, start, dur * 0.5, f * 5.4, f * 5.4, amp * 0.15f, 0.001, dur * 0.08, Pure);
    }

    /// <summary>Adds noise through a one-pole low-pass and high-pass, with the same envelope as <see cref="Tone"/>.</summary>
    private static void Noise(float[] buf, double start, double dur, float amp, double attack, double tau, double lowHz, double highHz, uint seed)
    {
        int i0 = (int)(start * SampleRate);
        int n = Math.Min((int)(dur * SampleRate), buf.Length - i0);
        var filter = new NoiseFilter(seed, lowHz, highHz);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / SampleRate;
            buf[i0 + i] += (float)(amp * filter.Next() * Envelope(t, dur, attack, tau));
        }
    }

    /// <summary>Filtered noise that repeats every <paramref name="n"/> samples without a seam.</summary>
    private static float[] LoopNoise(int n, uint seed, double lowHz, double highHz)
    {
        var raw = new float[n];
        var rng = new Rng(seed);
        for (int i = 0; i < n; i++) raw[i] = rng.NextSigned();
        var filter = new NoiseFilter(0, lowHz, highHz);
        var outp = new float[n];
        for (int pass = 0; pass < 2; pass++) // the first pass settles the filter on the loop's own end
            for (int i = 0; i < n; i++) outp[i] = (float)filter.Step(raw[i]);
        return outp;
    }

    private static double Envelope(double t, double dur, double attack, double tau)
    {
        double fadeIn = Math.Max(attack, 0.001);
        double e = t < fadeIn ? t / fadeIn : tau > 0 ? Math.Exp(-(t - fadeIn) / tau) : 1.0;
        double left = dur - t;
        if (left < EdgeFade) e *= Math.Max(0, left / EdgeFade);
        return e;
    }

    /// <summary>Scales the sound so that its loudest sample is <paramref name="peak"/>.</summary>
    private static float[] Normalize(float[] buf, float peak)
    {
        float max = 0;
        foreach (var v in buf) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>A small deterministic random source (xorshift).</summary>
    private struct Rng(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float NextSigned()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }

    /// <summary>White noise through a one-pole low-pass then a one-pole high-pass.</summary>
    private struct NoiseFilter(uint seed, double lowHz, double highHz)
    {
        private Rng rng = new(seed);
        private readonly double lowK = 1 - Math.Exp(-2 * Math.PI * lowHz / SampleRate);
        private readonly double highK = 1 - Math.Exp(-2 * Math.PI * highHz / SampleRate);
        private double low, slow;

        public double Next() => Step(rng.NextSigned());

        public double Step(double x)
        {
            low += lowK * (x - low);
            slow += highK * (low - slow);
            return (low - slow) * 2;
        }
    }
}
