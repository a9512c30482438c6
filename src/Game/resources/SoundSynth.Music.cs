/*
 * Renders the game's two music loops from note data into sample buffers. Each Make method creates
 * a Song sized for the whole loop, walks its bars adding chords, bass, tune and drums at beat
 * positions, and returns what Finish gives back. Pitched parts all go through Note, which turns
 * beats into sample positions and lets Osc synthesise the wave from a Voice; drum hits go through
 * Drum. Both add into the one buffer, so parts overlap freely and Finish has to come last. The
 * voices and the sine table are shared by both songs and only read.
 */
namespace Game.Media;

public static partial class SoundSynth
{
    // ---- the two music loops ---------------------------------------------------------------------------
    //
    // Each song is a fixed number of bars of four beats. Every note is cut, with its release, at the end of
    // the loop, and nothing sounds across the loop point, so the clip starts and ends at silence and repeats
    // without a seam. The tempos give a whole number of samples per beat (140 bpm: 18900, 105 bpm: 25200).

    /// <summary>A driving A-minor loop: four-on-the-floor drums, eighth-note bass, offbeat stabs, a square lead.</summary>
    private static float[] MakeGameMusic()
    {
        // Sixteen bars of four beats at 18900 samples make 1,209,600 samples, about 27.4 seconds
        // at 44100 Hz.
        var song = new Song(bpm: 140, bars: 16);
        string[] chords = { "Am", "F", "C", "G" };
        // One string per bar, indexed by bar number, so there must be at least as many strings as
        // bars. Each string's lengths add up to four beats; nothing checks this, and a longer bar
        // would sound over the start of the next.
        string[] melody =
        {
            "E5:1 A5:.5 G5:.5 E5:1 C5:1", "F5:1.5 E5:.5 C5:1 A4:1", "G4:.5 C5:.5 E5:1 G5:1 E5:1", "D5:2 B4:1 r:1",
            "E5:1 A5:.5 B5:.5 C6:1 B5:.5 A5:.5", "A5:1 G5:.5 F5:.5 E5:1 C5:1", "E5:.5 G5:.5 C6:1 B5:.5 G5:.5 E5:1", "D5:1 G5:1 B4:1.5 r:.5",
            "A5:.5 A5:.5 G5:.5 A5:.5 C6:1 A5:1", "F5:.5 F5:.5 E5:.5 F5:.5 A5:1 F5:1", "E5:.5 E5:.5 D5:.5 E5:.5 G5:1 C6:1", "B5:1 A5:.5 G5:.5 D5:2",
            "E5:1 A5:.5 G5:.5 E5:1 C5:1", "F5:1.5 E5:.5 C5:1 A4:1", "E5:.5 G5:.5 C6:1 B5:.5 G5:.5 E5:1", "D5:1 B4:1 G4:1.5 r:.5",
        };
        for (int bar = 0; bar < song.Bars; bar++)
        {
            // The four chords repeat through the modulo, so bar 5 is chord 1, "F".
            var chord = Chord(chords[bar % chords.Length]);
            double b0 = bar * 4;
            song.Pad(b0, 4, chord, 0.035f);
            for (int e = 0; e < 8; e++)
            {
                // The bass jumps up an octave on eighths 2 and 6, the second and fourth beats,
                // where the snare also plays.
                int bass = chord.Root + (e == 2 || e == 6 ? 12 : 0);
                song.Note(b0 + e * 0.5, 0.45, bass, 0.42f, GameBass);
                if (e % 2 == 1)
                    foreach (var n in chord.Notes) song.Note(b0 + e * 0.5, 0.35, n + 12, 0.09f, Stab);
            }
            song.Melody(b0, melody[bar], 0.26f, GameLead);
            for (int beat = 0; beat < 4; beat++)
            {
                song.Kick(b0 + beat, 0.75f);
                if (beat % 2 == 1) song.Snare(b0 + beat, 0.45f);
                song.Hat(b0 + beat, 0.06f);
                song.Hat(b0 + beat + 0.5, 0.13f);
            }
            // With 16 bars only bar 7 gets the fill: bar 15 also ends a phrase but is left out, as
            // it leads into the loop point. The three hits fall on beats 3.25, 3.5 and 3.75 and
            // rise from 0.35 to 0.55.
            if (bar % 8 == 7 && bar != song.Bars - 1)
                for (int s = 1; s < 4; s++) song.Snare(b0 + 3 + s * 0.25, 0.25f + 0.1f * s); // fill into the next phrase
        }
        return song.Finish();
    }

    /// <summary>A relaxed C-major loop: soft pad, arpeggio, walking root bass, a flute-like tune, light drums.</summary>
    private static float[] MakeMenuMusic()
    {
        var song = new Song(bpm: 105, bars: 12);
        string[] chords = { "C", "Am", "F", "G", "C", "Am", "F", "G", "Dm", "Em", "F", "G" };
        string[] melody =
        {
            "E5:1.5 D5:.5 C5:1 G4:1", "A4:1 C5:1 E5:2", "F5:1.5 E5:.5 D5:1 C5:1", "D5:3 r:1",
            "E5:1.5 G5:.5 E5:1 C5:1", "C5:1 E5:1 A5:2", "A5:1 G5:.5 F5:.5 E5:1 D5:1", "G4:1 B4:1 D5:2",
            "F5:1.5 E5:.5 D5:1 A4:1", "G5:1.5 F5:.5 E5:1 B4:1", "A5:1 G5:1 F5:1 C5:1", "D5:2 B4:1 r:1",
        };
        int[] arp = { 0, 1, 2, 3, 2, 1, 0, 1 };
        for (int bar = 0; bar < song.Bars; bar++)
        {
            // There is no modulo here, unlike the game loop, so adding bars means adding chords as
            // well as melody strings.
            var chord = Chord(chords[bar]);
            double b0 = bar * 4;
            song.Pad(b0, 4, chord, 0.05f);
            song.Note(b0, 1.4, chord.Root, 0.45f, MenuBass);
            song.Note(b0 + 1.5, 0.45, chord.Root, 0.35f, MenuBass);
            song.Note(b0 + 2, 0.9, chord.Root + 7, 0.4f, MenuBass);
            song.Note(b0 + 3, 0.9, chord.Root, 0.4f, MenuBass);
            for (int e = 0; e < 8; e++)
            {
                int step = arp[e];
                // Steps 0 to 2 are the triad an octave up; step 3 is its lowest note two octaves
                // up, which tops the figure. For "C" the four pitches are 67, 72, 76 and 79.
                int note = step < 3 ? chord.Notes[step] + 12 : chord.Notes[0] + 24;
                song.Note(b0 + e * 0.5, 0.5, note, 0.1f, Arp);
            }
            song.Melody(b0, melody[bar], 0.3f, MenuLead);
            song.Kick(b0, 0.7f);
            song.Kick(b0 + 2, 0.6f);
            song.Kick(b0 + 2.5, 0.3f);
            song.Snare(b0 + 1, 0.22f);
            song.Snare(b0 + 3, 0.22f);
            for (int e = 0; e < 8; e++) song.Hat(b0 + e * 0.5, e % 2 == 1 ? 0.07f : 0.04f);
        }
        return song.Finish();
    }

    // ---- instruments ----------------------------------------------------------------------------------

    /// <summary>
    /// An oscillator voice: partial weights (harmonic k+1 at index k), attack, decay time constant to the
    /// sustain level, release (seconds), vibrato and a detune for a two-oscillator chorus.
    /// </summary>
    private sealed record Voice(float[] Partials, double Attack, double Decay, float Sustain, double Release,
        double VibratoHz = 0, double VibratoDepth = 0, double Detune = 0);

    /// <summary>
    /// Zero weights are skipped by Osc, so this lead sounds only harmonics 1, 3 and 5, the odd ones
    /// that give a square-like tone.
    /// </summary>
    private static readonly Voice GameLead = new(new[] { 1f, 0f, 0.3f, 0f, 0.12f }, 0.005, 0.4, 0.6f, 0.04, 5.5, 0.004);
    private static readonly Voice MenuLead = new(new[] { 1f, 0.15f, 0.05f }, 0.02, 0.6, 0.7f, 0.08, 5, 0.005);
    private static readonly Voice GameBass = new(new[] { 1f, 0.5f, 0.3f, 0.15f }, 0.003, 0.15, 0.4f, 0.02);
    private static readonly Voice MenuBass = new(new[] { 1f, 0.25f, 0.08f }, 0.008, 0.5, 0.5f, 0.06);
    /// <summary>
    /// With a sustain of 0 the note dies away by itself, however long it is held.
    /// </summary>
    private static readonly Voice Stab = new(new[] { 1f, 0.4f, 0.2f, 0.1f }, 0.003, 0.08, 0f, 0.015);
    private static readonly Voice Arp = new(new[] { 1f, 0.2f, 0.1f }, 0.003, 0.2, 0f, 0.03);
    /// <summary>
    /// A decay of 0 with full sustain holds the level flat between the slow attack and release.
    /// </summary>
    private static readonly Voice PadVoice = new(new[] { 1f, 0.3f }, 0.3, 0, 1f, 0.3, Detune: 0.004);

    private readonly record struct ChordNotes(int Root, int[] Notes);

    /// <summary>A chord by name: its bass root (E2..D#3) and a triad voiced around middle C.</summary>
    private static ChordNotes Chord(string name) => name switch
    {
        "C" => new(48, new[] { 55, 60, 64 }),
        "Am" => new(45, new[] { 57, 60, 64 }),
        "F" => new(41, new[] { 53, 57, 60 }),
        "G" => new(43, new[] { 55, 59, 62 }),
        "Dm" => new(50, new[] { 57, 62, 65 }),
        "Em" => new(40, new[] { 55, 59, 64 }),
        _ => throw new ArgumentException("unknown chord " + name),
    };

    /// <summary>
    /// The table holds 4096 points of one sine cycle. A phase is a 32-bit fraction of a cycle, so
    /// shifting it right by 20 leaves its top 12 bits, which always index inside the table.
    /// </summary>
    private const int TableBits = 12;
    private const int PhaseShift = 32 - TableBits;
    private static readonly float[] SineTable = BuildSineTable();

    private static float[] BuildSineTable()
    {
        var t = new float[1 << TableBits];
        for (int i = 0; i < t.Length; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / t.Length);
        return t;
    }

    private static double MidiToHz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Parses a note name such as "C5", "F#4" or "Bb3" into its MIDI number.</summary>
    private static int ParseNote(string s)
    {
        // Only capital letters are accepted, and the octave is the single digit after the optional
        // accidental. "Bb3" gives 11 - 1 = 10, then 12 * 4 + 10 = 58.
        int semitone = s[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => throw new FormatException(s) };
        int i = 1;
        if (s[i] == '#') { semitone++; i++; }
        else if (s[i] == 'b') { semitone--; i++; }
        int octave = s[i] - '0';
        return 12 * (octave + 1) + semitone;
    }

    /// <summary>One loop being written: a buffer of whole bars and the instruments that play into it.</summary>
    private sealed class Song
    {
        private readonly float[] buf;
        private readonly int samplesPerBeat;
        /// <summary>
        /// Goes up by one with each drum hit, kicks included, so adding or reordering hits changes
        /// the seeds of those that follow.
        /// </summary>
        private uint noiseSeed = 1;

        public Song(int bpm, int bars)
        {
            // Integer division: a tempo that does not divide evenly would be cut to whole samples
            // and play slightly fast.
            samplesPerBeat = SampleRate * 60 / bpm;
            Bars = bars;
            buf = new float[samplesPerBeat * 4 * bars];
        }

        public int Bars { get; }

        private int At(double beat) => (int)Math.Round(beat * samplesPerBeat);

        public void Note(double beat, double beats, int midi, float amp, Voice v)
        {
            int start = At(beat);
            // The length is the difference of two rounded positions, so a note ending on the beat
            // where another starts meets it exactly, without a gap or overlap from rounding.
            int len = At(beat + beats) - start;
            double f = MidiToHz(midi);
            if (v.Detune > 0)
            {
                // Two oscillators at half level, one slightly sharp and one slightly flat, drift
                // against each other. At 440 Hz and 0.004 they run at 441.76 and 438.24 Hz, a beat
                // of about 3.5 Hz.
                Osc(start, len, f * (1 + v.Detune), amp * 0.5f, v);
                Osc(start, len, f * (1 - v.Detune), amp * 0.5f, v);
            }
            else
            {
                Osc(start, len, f, amp, v);
            }
        }

        public void Pad(double beat, double beats, ChordNotes chord, float amp)
        {
            foreach (var n in chord.Notes) Note(beat, beats, n, amp, PadVoice);
        }

        /// <summary>Plays a bar's tune written as "note:beats" items ("r" is a rest), from <paramref name="beat"/>.</summary>
        public void Melody(double beat, string bar, float amp, Voice v)
        {
            foreach (var item in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = item.IndexOf(':');
                // The invariant culture makes ".5" parse the same under any system locale.
                double beats = double.Parse(item.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
                string note = item[..colon];
                // Sounding 95% of the length leaves a short gap, so repeated pitches such as
                // "A5:.5 A5:.5" are heard as separate notes. The position still moves on by the
                // full length, for rests too.
                if (note != "r") Note(beat, beats * 0.95, ParseNote(note), amp, v);
                beat += beats;
            }
        }

        private void Osc(int start, int len, double freq, float amp, Voice v)
        {
            // Cuts the note at the end of the buffer. The release below is counted back from this
            // shortened end, so a cut note still fades out instead of clicking.
            len = Math.Min(len, buf.Length - start);
            if (len <= 0) return;
            // One cycle is 2^32, so the phase wraps round by unsigned overflow. 440 Hz at 44100
            // samples per second steps by about 42,852,281.
            uint inc = (uint)(freq / SampleRate * 4294967296.0);
            int attack = Math.Max(1, (int)(v.Attack * SampleRate));
            // The release lies inside the note's length, lasting at least the edge fade but never
            // more than half the note.
            int release = Math.Min(Math.Max((int)(EdgeFade * SampleRate), (int)(v.Release * SampleRate)), len / 2);
            // Multiplied in once per sample, this brings the part above the sustain level down to
            // about 37% after Decay seconds.
            float decayMul = v.Decay > 0 ? (float)Math.Exp(-1.0 / (v.Decay * SampleRate)) : 1f;
            float decay = 1f;
            uint lfoInc = (uint)(v.VibratoHz / SampleRate * 4294967296.0);
            float vib = (float)v.VibratoDepth * inc;
            float[] partials = v.Partials;
            float[] table = SineTable;
            uint phase = 0, lfo = 0;
            for (int i = 0; i < len; i++)
            {
                float env;
                if (i < attack) env = (float)i / attack;
                else
                {
                    // Decay starts only once the attack is over and is still 1 then, so the level
                    // carries on from the attack's peak without a step.
                    env = v.Sustain + (1 - v.Sustain) * decay;
                    decay *= decayMul;
                }
                int left = len - i;
                if (left < release) env *= (float)left / release;
                float s = 0;
                for (int k = 0; k < partials.Length; k++)
                {
                    float w = partials[k];
                    // Multiplying the phase by a whole number gives the harmonic's phase; the
                    // overflow only drops whole cycles.
                    if (w != 0) s += w * table[(phase * (uint)(k + 1)) >> PhaseShift];
                }
                buf[start + i] += amp * env * s;
                phase += lfoInc == 0 ? inc : (uint)(inc + vib * table[lfo >> PhaseShift]);
                lfo += lfoInc;
            }
        }

        /// <summary>A kick drum: a sine falling from about 150 Hz to 45 Hz.</summary>
        public void Kick(double beat, float amp)
        {
            // The sine's argument is the integral of the falling pitch 45 + 105 * exp(-t / 0.035)
            // Hz. Putting that pitch straight into sin(2πft) would bend the sweep wrongly.
            Drum(At(beat), 0.28, (t, _) => Math.Sin(2 * Math.PI * (45 * t + 105 * 0.035 * (1 - Math.Exp(-t / 0.035)))) * Math.Exp(-t / 0.13), amp, 0, 0);
        }

        /// <summary>A snare: bright noise with a short body tone.</summary>
        public void Snare(double beat, float amp)
        {
            Drum(At(beat), 0.2, (t, n) => n * Math.Exp(-t / 0.055) + 0.5 * Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t / 0.03), amp, 7000, 900);
        }

        /// <summary>A closed hi-hat: very short high noise.</summary>
        public void Hat(double beat, float amp)
        {
            Drum(At(beat), 0.06, (t, n) => n * Math.Exp(-t / 0.015), amp, 14000, 6000);
        }

        private void Drum(int start, double seconds, Func<double, double, double> shape, float amp, double lowHz, double highHz)
        {
            int len = Math.Min((int)(seconds * SampleRate), buf.Length - start);
            int fade = (int)(EdgeFade * SampleRate);
            // The fallback frequencies only fill the constructor for hits without noise, whose
            // filter is never read.
            var noise = new NoiseFilter(noiseSeed++, lowHz > 0 ? lowHz : 1000, highHz > 0 ? highHz : 100);
            for (int i = 0; i < len; i++)
            {
                double t = (double)i / SampleRate;
                double n = lowHz > 0 ? noise.Next() : 0;
                // A 1 ms rise and a closing fade bring both ends of the hit to near silence, also
                // when the buffer's end cuts it short.
                double env = Math.Min(1.0, i / (0.001 * SampleRate)) * Math.Min(1.0, (double)(len - i) / fade);
                buf[start + i] += (float)(amp * env * shape(t, n));
            }
        }

        /// <summary>
        /// Parts are added without any limit on their sum, so the level is settled here, on the
        /// complete mix.
        /// </summary>
        public float[] Finish() => Normalize(buf, 0.85f);
    }
}
