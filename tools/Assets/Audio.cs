/*
 * Builds two pieces of music from note names and sine waves and saves them as WAV files. Write
 * renders each piece in turn: instrument methods return a sound as an array of samples, Add mixes
 * it into the piece's buffer at a time in seconds, Normalize sets the final loudness and WriteWav
 * stores the result. The music wraps round at its end so that it can loop, while the jingle fades
 * to silence. The only randomness is the shaker's noise, drawn from a generator with a fixed seed.
 */
namespace PimboJigsaw.Assets;

/// <summary>Synthesises the background music loop and the clear jingle as 16-bit mono WAV files.</summary>
static class Audio
{
    /// <summary>
    /// Samples per second. It turns seconds into sample counts throughout and also goes into the
    /// WAV header, so pitch and length stay right if it changes.
    /// </summary>
    const int Rate = 44100;

    public static void Write(Output o)
    {
        var bgm = MainBgm();
        WriteWav(o.PathOf("Sound/MainBgm", ".wav"), bgm);
        var jingle = ResultJingle();
        WriteWav(o.PathOf("Sound/Result", ".wav"), jingle);
        Console.WriteLine($"Sound/MainBgm.wav: {bgm.Length / (double)Rate:0.000} s; Sound/Result.wav: {jingle.Length / (double)Rate:0.000} s");
    }

    /// <summary>
    /// Equal temperament from A4, note 69, at 440 Hz: 12 steps up double the frequency, so 81 gives
    /// 880 Hz.
    /// </summary>
    static double Freq(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>
    /// Gives the MIDI number of a note name: a capital letter A to G, at most one sharp or flat,
    /// then the octave. "F#4" is 5 + 1 + 12 * 5 = 66 and "Bb3" is 11 - 1 + 12 * 4 = 58.
    /// </summary>
    static int Note(string name)
    {
        // e.g. "C5", "F#4", "Bb3"
        var letters = "C D EF G A B";
        // The position in the string is the number of semitones above C; the blanks stand for the
        // black keys.
        var n = letters.IndexOf(name[0]);
        var i = 1;
        if (name[i] == '#') { n++; i++; }
        else if (name[i] == 'b') { n--; i++; }
        var octave = int.Parse(name[i..]);
        return 12 * (octave + 1) + n;
    }

    /// <summary>Mixes a sound into a buffer; with wrap the buffer is a loop and the tail continues at its start.</summary>
    static void Add(float[] buf, double startSec, float[] sound, float gain, bool wrap)
    {
        var start = (int)Math.Round(startSec * Rate);
        for (var i = 0; i < sound.Length; i++)
        {
            var j = start + i;
            // In a loop, a 1.4 s note that starts 0.5 s before the end sounds on for 0.9 s at the
            // beginning. Without wrap the rest is cut off.
            if (wrap) j %= buf.Length;
            else if (j >= buf.Length) break;
            // Sounds are summed without a limit, so the buffer can go beyond 1 until Normalize
            // scales it.
            buf[j] += sound[i] * gain;
        }
    }

    /// <summary>Soft struck bar: fundamental, the fourth-harmonic overtone of a tuned bar, and a brief bright tick.</summary>
    static float[] Marimba(double f, double seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            // A 3 ms rise from zero, which avoids a click at the start. The higher the partial
            // below, the sooner it dies away.
            var attack = Math.Min(1, t / 0.003);
            var v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.42)
                  + 0.22 * Math.Sin(2 * Math.PI * f * 3.93 * t) * Math.Exp(-t / 0.07)
                  + 0.06 * Math.Sin(2 * Math.PI * f * 9.2 * t) * Math.Exp(-t / 0.015);
            s[i] = (float)(v * attack * Fade(i, n));
        }
        return s;
    }

    /// <summary>
    /// A light plucked tone of three harmonics. All share the 0.28 s decay; the upper two also have
    /// a shorter one of their own, so the tone turns duller as it fades.
    /// </summary>
    static float[] Pluck(double f, double seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var attack = Math.Min(1, t / 0.004);
            var v = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * 2 * f * t) * Math.Exp(-t / 0.12) + 0.12 * Math.Sin(2 * Math.PI * 3 * f * t) * Math.Exp(-t / 0.06);
            s[i] = (float)(v * Math.Exp(-t / 0.28) * attack * Fade(i, n));
        }
        return s;
    }

    /// <summary>
    /// A held tone: its level sinks from 1 towards 0.55 and stays there, so the length passed in is
    /// the length heard. It therefore ends with a longer fade than the others.
    /// </summary>
    static float[] Bass(double f, double seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var attack = Math.Min(1, t / 0.012);
            var v = Math.Sin(2 * Math.PI * f * t) + 0.25 * Math.Sin(2 * Math.PI * 2 * f * t);
            s[i] = (float)(v * attack * (0.55 + 0.45 * Math.Exp(-t / 0.25)) * Fade(i, n, 0.06));
        }
        return s;
    }

    /// <summary>
    /// The overtones at 2.76 and 5.4 times the base are not whole multiples, which gives the
    /// metallic sound. The base rings longest.
    /// </summary>
    static float[] Bell(double f, double seconds)
    {
        var n = (int)(seconds * Rate);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var attack = Math.Min(1, t / 0.002);
            var v = Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t / 0.9) + 0.4 * Math.Sin(2 * Math.PI * f * 2.76 * t) * Math.Exp(-t / 0.3) + 0.15 * Math.Sin(2 * Math.PI * f * 5.4 * t) * Math.Exp(-t / 0.12);
            s[i] = (float)(v * attack * Fade(i, n));
        }
        return s;
    }

    /// <summary>
    /// A drum thump whose pitch falls from 108 Hz towards 48 Hz.
    /// </summary>
    static float[] Kick()
    {
        var n = (int)(0.16 * Rate);
        var s = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var f = 48 + 60 * Math.Exp(-t / 0.03);
            // The phase is summed sample by sample because the frequency keeps changing; sin(2 *
            // pi * f * t) with a moving f would give the wrong pitch.
            phase += 2 * Math.PI * f / Rate;
            s[i] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.05) * Math.Min(1, t / 0.002) * Fade(i, n));
        }
        return s;
    }

    /// <summary>Short high-passed noise burst; the noise comes from a fixed seed.</summary>
    static float[] Shaker(Rng rng, double decay)
    {
        var n = (int)(0.09 * Rate);
        var s = new float[n];
        float prev = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)Rate;
            var w = rng.F() * 2 - 1;
            // The difference between neighbouring noise values removes the low frequencies and
            // leaves a hiss.
            var hp = w - prev;
            prev = w;
            s[i] = (float)(hp * 0.5 * Math.Exp(-t / decay) * Math.Min(1, t / 0.004) * Fade(i, n));
        }
        return s;
    }

    /// <summary>
    /// Stays at 1 until the last stretch of the sound, then falls in a straight line to 1/m at the
    /// last sample, so a sound cut off while still ringing doesn't click. The default 0.02 s is 882
    /// samples.
    /// </summary>
    static double Fade(int i, int n, double seconds = 0.02)
    {
        var m = (int)(seconds * Rate);
        return i > n - m ? (n - i) / (double)m : 1;
    }

    /// <summary>
    /// Writes the loop bar by bar: melody, arpeggio, bass and percussion. Everything is added with
    /// wrap, so what still rings after the last bar is heard in the first.
    /// </summary>
    static float[] MainBgm()
    {
        const double bpm = 100;
        const double beat = 60 / bpm;
        const double bar = beat * 4;
        // One chord per bar. Their number sets the length of the loop, melody needs a string for
        // each, and each name must be in both tables below.
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "Dm", "G", "F", "G", "Em", "Am", "F", "G", "C", "C"];
        var chordNotes = new Dictionary<string, string[]>
        {
            ["C"] = ["C4", "E4", "G4"], ["Am"] = ["A3", "C4", "E4"], ["F"] = ["F3", "A3", "C4"], ["G"] = ["G3", "B3", "D4"],
            ["Dm"] = ["D4", "F4", "A4"], ["Em"] = ["E4", "G4", "B4"],
        };
        var roots = new Dictionary<string, (string Root, string Fifth)>
        {
            ["C"] = ("C3", "G2"), ["Am"] = ("A2", "E2"), ["F"] = ("F2", "C3"), ["G"] = ("G2", "D3"), ["Dm"] = ("D3", "A2"), ["Em"] = ("E2", "B2"),
        };
        // melody, one string per bar, notes with lengths in eighths ("r" is a rest)
        string[] melody =
        [
            "E5:2 G5:2 A5:1 G5:1 E5:2", "C5:2 E5:2 D5:2 C5:2", "A4:2 C5:2 F5:3 E5:1", "D5:4 r:2 G4:2",
            "E5:2 G5:2 C6:2 B5:1 A5:1", "G5:2 E5:2 A5:4", "F5:2 E5:2 D5:2 F5:2", "E5:2 D5:2 r:2 G4:2",
            "A5:3 G5:1 F5:2 A5:2", "G5:3 F5:1 E5:2 D5:2", "E5:2 G5:2 B5:2 G5:2", "A5:4 E5:2 C5:2",
            "F5:2 A5:2 C6:2 A5:2", "G5:2 B5:2 D6:2 B5:2", "C6:3 G5:1 E5:2 G5:2", "E5:2 D5:2 C5:4",
        ];
        // At 100 beats a minute a bar lasts 2.4 s, so 16 bars make 38.4 s or 1,693,440 samples.
        var total = (int)Math.Round(bar * chords.Length * Rate);
        var buf = new float[total];
        // One generator serves all bars, so the bursts differ from each other but come out the
        // same on every run.
        var rng = new Rng(42);
        var kick = Kick();
        for (var b = 0; b < chords.Length; b++)
        {
            var t0 = b * bar;
            // melody
            var pos = 0;
            foreach (var tok in melody[b].Split(' '))
            {
                var parts = tok.Split(':');
                var len = int.Parse(parts[1]);
                if (parts[0] != "r")
                {
                    var start = t0 + pos * beat / 2;
                    // Notes on the off-beat eighths come 4% of a beat, 24 ms, late for a light
                    // swing. Arpeggio and shaker use the same delay to stay together with the
                    // melody.
                    var swing = pos % 2 == 1 ? beat * 0.04 : 0;
                    Add(buf, start + swing, Marimba(Freq(Note(parts[0])), 1.4), 0.32f, true);
                }
                // The length only moves the position on; the note itself rings for 1.4 s whatever
                // follows. A bar's lengths should add up to 8, or the melody drifts from the
                // chords.
                pos += len;
            }
            // arpeggio: chord tones on eighths, quiet
            var tones = chordNotes[chords[b]];
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (var e = 0; e < 8; e++)
            {
                // In every second bar the last four notes go up an octave.
                var octaveUp = e >= 4 && b % 2 == 1 ? 12 : 0;
                Add(buf, t0 + e * beat / 2 + (e % 2 == 1 ? beat * 0.04 : 0), Pluck(Freq(Note(tones[order[e]]) + octaveUp), 0.7), 0.09f, true);
            }
            // bass: root on 1, fifth on 3, a pickup on the "and" of 4
            var (root, fifth) = roots[chords[b]];
            Add(buf, t0, Bass(Freq(Note(root)), beat * 1.9), 0.34f, true);
            Add(buf, t0 + 2 * beat, Bass(Freq(Note(fifth)), beat * 1.4), 0.28f, true);
            Add(buf, t0 + 3.5 * beat, Bass(Freq(Note(root)), beat * 0.45), 0.22f, true);
            // light percussion
            Add(buf, t0, kick, 0.35f, true);
            Add(buf, t0 + 2 * beat, kick, 0.28f, true);
            for (var e = 0; e < 8; e++)
            {
                var accent = e % 2 == 1 ? 0.11f : 0.05f;
                Add(buf, t0 + e * beat / 2 + (e % 2 == 1 ? beat * 0.04 : 0), Shaker(rng, e % 2 == 1 ? 0.03 : 0.015), accent, true);
            }
        }
        Normalize(buf, -1.5);
        return buf;
    }

    /// <summary>
    /// A rising run of four notes, a full chord at 0.56 s and a few high bells on top. The longest
    /// sound ends at 3.06 s, within the 3.2 s buffer.
    /// </summary>
    static float[] ResultJingle()
    {
        var buf = new float[(int)(3.2 * Rate)];
        string[] run = ["C5", "E5", "G5", "C6"];
        for (var i = 0; i < run.Length; i++) Add(buf, 0.02 + i * 0.12, Marimba(Freq(Note(run[i])), 1.2), 0.4f, false);
        foreach (var n in new[] { "C6", "E6", "G6" }) Add(buf, 0.56, Bell(Freq(Note(n)), 2.5), 0.22f, false);
        Add(buf, 0.56, Marimba(Freq(Note("C5")), 1.8), 0.3f, false);
        Add(buf, 0.56, Bass(Freq(Note("C3")), 1.6), 0.4f, false);
        Add(buf, 0.56, Kick(), 0.4f, false);
        string[] sparkle = ["G6", "C7", "E7", "G7"];
        for (var i = 0; i < sparkle.Length; i++) Add(buf, 0.8 + i * 0.07, Bell(Freq(Note(sparkle[i])), 0.8), 0.08f, false);
        // make sure the jingle ends in silence
        var fade = (int)(0.4 * Rate);
        // Done before Normalize, so the peak is measured on the final shape.
        for (var i = 0; i < fade; i++) buf[buf.Length - fade + i] *= 1 - i / (float)fade;
        Normalize(buf, -1.5);
        return buf;
    }

    /// <summary>
    /// Scales the buffer so that its loudest sample reaches the given level; -1.5 dB is about 0.84
    /// of full scale. The buffer needs at least one sample that isn't zero.
    /// </summary>
    static void Normalize(float[] buf, double peakDb)
    {
        var peak = buf.Max(MathF.Abs);
        var target = (float)Math.Pow(10, peakDb / 20);
        var k = target / peak;
        for (var i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    static void WriteWav(string file, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var fs = File.Create(file);
        using var w = new BinaryWriter(fs);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The size of all that follows this field: 36 bytes of remaining header plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        // The casts matter, because BinaryWriter writes as many bytes as the argument's type has
        // and these fields take two. The values are PCM format and one channel.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Full scale 1 becomes 32767, and the clamp stops a larger value from wrapping round to
        // the opposite sign.
        foreach (var s in samples) w.Write((short)Math.Clamp(MathF.Round(s * 32767), -32767, 32767));
    }
}
