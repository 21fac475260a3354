namespace Tarnwick.Desktop.Audio;

/// <summary>
/// Every sound the content names, synthesised in code at start-up: no sound files ship. Mono, 16-bit, 44.1 kHz.
/// Each generator is deterministic, so a sound is the same on every launch and in every test.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 44100;

    /// <summary>The sound names content may use (SoundSource.Sound, PlayOneShot). Anything else is silent, with one warning.</summary>
    public static readonly string[] Names =
        ["footsteps", "jump", "coin", "gem", "powerup", "gunshot", "banditdeath", "yeehaw", "fall", "click", "music", "menumusic"];

    public static bool IsKnown(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>The samples of a named sound, from −1 to 1; null for a name the bank does not have.</summary>
    public static float[]? Synthesize(string name)
    {
        float[]? s = name switch
        {
            "footsteps" => Footsteps(),
            "jump" => Jump(),
            "coin" => Coin(),
            "gem" => Gem(),
            "powerup" => PowerUp(),
            "gunshot" => Gunshot(),
            "banditdeath" => BanditDeath(),
            "yeehaw" => Yeehaw(),
            "fall" => Fall(),
            "click" => Click(),
            "music" => Music(),
            "menumusic" => MenuMusic(),
            _ => null,
        };
        if (s != null) Normalize(s, Loudness(name), fadeEdges: name is not ("music" or "menumusic"));
        return s;
    }

    /// <summary>Peak level of each sound, so that effects sit under the music and the voice cuts through.</summary>
    static float Loudness(string name) => name switch
    {
        "music" or "menumusic" => 0.55f, "footsteps" => 0.6f, "click" => 0.5f, "gunshot" => 0.9f, "yeehaw" => 0.85f, _ => 0.75f,
    };

    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    /// <summary>A RIFF/WAVE file of 16-bit mono samples, for the streamed (looping) voices.</summary>
    public static byte[] ToWav(short[] pcm)
    {
        int dataBytes = pcm.Length * 2;
        var wav = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(wav));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(SampleRate); w.Write(SampleRate * 2);
        w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        foreach (var s in pcm) w.Write(s);
        return wav;
    }

    // ---------------------------------------------------------------- building blocks

    static int N(float seconds) => (int)(seconds * SampleRate);
    static float T(int i) => (float)i / SampleRate;

    static void Normalize(float[] s, float peak, bool fadeEdges)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        if (!fadeEdges) return; // a seamless loop must not dip at its seam
        // No sound may start or stop with a step: a very short fade in (sharp attacks stay sharp) and a longer fade out.
        int fadeIn = Math.Min(s.Length / 4, N(0.0003f)), fadeOut = Math.Min(s.Length / 4, N(0.003f));
        for (int i = 0; i < fadeIn; i++) s[i] *= (float)i / fadeIn;
        for (int i = 0; i < fadeOut; i++) s[^(i + 1)] *= (float)i / fadeOut;
    }

    /// <summary>A small deterministic noise source (xorshift).</summary>
    sealed class Noise(uint seed)
    {
        uint state = seed == 0 ? 1u : seed;
        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }

    /// <summary>One-pole low-pass filter.</summary>
    sealed class LowPass(float cutoff)
    {
        float y;
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        public void SetCutoff(float hz) => a = 1f - MathF.Exp(-MathF.Tau * hz / SampleRate);
        public float Step(float x) => y += a * (x - y);
    }

    /// <summary>A resonant band-pass (biquad), for the formants of the voices.</summary>
    sealed class BandPass
    {
        float b0, b2, a1, a2, x1, x2, y1, y2;
        public BandPass(float hz, float q) => Set(hz, q);
        public void Set(float hz, float q)
        {
            float w = MathF.Tau * hz / SampleRate, alpha = MathF.Sin(w) / (2 * q), a0 = 1 + alpha;
            b0 = alpha / a0; b2 = -alpha / a0; a1 = -2 * MathF.Cos(w) / a0; a2 = (1 - alpha) / a0;
        }
        public float Step(float x)
        {
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    static float Decay(float t, float seconds) => MathF.Exp(-t / seconds);
    static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;
    static float Triangle(float phase) => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f;
    static float Saw(float phase) => 2f * (phase - MathF.Floor(phase + 0.5f));
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>Adds a plucked string (Karplus–Strong) starting at <paramref name="start"/> seconds.</summary>
    static void Pluck(float[] into, float start, float hz, float gain, float seconds, uint seed, float brightness = 0.5f)
    {
        int period = Math.Max(2, (int)MathF.Round(SampleRate / hz));
        var line = new float[period];
        var noise = new Noise(seed);
        var soften = new LowPass(1500 + 4000 * brightness);
        for (int i = 0; i < period; i++) line[i] = soften.Step(noise.Next());
        int at = N(start), n = N(seconds);
        float decay = 0.996f;
        for (int i = 0, p = 0; i < n && at + i < into.Length; i++)
        {
            int q = (p + 1) % period;
            float v = line[p];
            line[p] = (line[p] + line[q]) * 0.5f * decay;
            p = q;
            float fade = i > n - N(0.05f) ? (n - i) / (float)N(0.05f) : 1f;
            into[at + i] += v * gain * fade;
        }
    }

    // ---------------------------------------------------------------- the sounds

    /// <summary>Two boot steps on packed dirt, half a second in all, so a looping source keeps a running pace.</summary>
    static float[] Footsteps()
    {
        var s = new float[N(0.5f)];
        var noise = new Noise(11);
        for (int step = 0; step < 2; step++)
        {
            int at = N(step * 0.25f);
            float pitch = step == 0 ? 95 : 82, gain = step == 0 ? 1f : 0.85f;
            var lp = new LowPass(900);
            for (int i = 0; i < N(0.14f); i++)
            {
                float t = T(i);
                float thump = MathF.Sin(MathF.Tau * (pitch - 30 * t / 0.14f) * t) * Decay(t, 0.03f);
                float grit = lp.Step(noise.Next()) * Decay(t, 0.045f) * 1.6f;
                s[at + i] += (thump + grit) * gain * Attack(t, 0.002f);
            }
        }
        return s;
    }

    static float[] Jump()
    {
        var s = new float[N(0.32f)];
        var noise = new Noise(23);
        var whoosh = new BandPass(1800, 0.8f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), k = t / 0.32f;
            float hz = 260 * MathF.Pow(620f / 260f, MathF.Sqrt(k));
            phase += hz / SampleRate;
            float tone = MathF.Sin(MathF.Tau * phase) + 0.3f * MathF.Sin(2 * MathF.Tau * phase);
            float env = Attack(t, 0.006f) * Decay(t, 0.12f);
            s[i] = tone * env + whoosh.Step(noise.Next()) * 0.6f * Decay(t, 0.08f);
        }
        return s;
    }

    /// <summary>The classic two-note chime: a short B, then a ringing E above it.</summary>
    static float[] Coin()
    {
        var s = new float[N(0.5f)];
        AddBell(s, 0f, Note(14), 0.09f, 0.05f);
        AddBell(s, 0.075f, Note(19), 0.42f, 0.16f);
        return s;
    }

    static void AddBell(float[] s, float start, float hz, float length, float decay)
    {
        int at = N(start);
        for (int i = 0; i < N(length) && at + i < s.Length; i++)
        {
            float t = T(i), p = MathF.Tau * hz * t;
            float v = MathF.Sin(p) + 0.35f * MathF.Sin(2 * p) + 0.12f * MathF.Sin(3 * p + 0.5f);
            float end = MathF.Min(1f, (N(length) - i) / (float)N(0.01f));
            s[at + i] += v * Attack(t, 0.002f) * Decay(t, decay) * end;
        }
    }

    /// <summary>A quick climbing sparkle of high notes with a shimmer.</summary>
    static float[] Gem()
    {
        var s = new float[N(0.7f)];
        int[] notes = [19, 23, 26, 31, 35];
        for (int n = 0; n < notes.Length; n++)
        {
            float hz = Note(notes[n]), start = n * 0.055f;
            int at = N(start);
            for (int i = 0; at + i < s.Length; i++)
            {
                float t = T(i);
                float v = MathF.Sin(MathF.Tau * hz * t) + 0.5f * MathF.Sin(MathF.Tau * hz * 1.003f * t + 1f);
                s[at + i] += v * Attack(t, 0.002f) * Decay(t, 0.12f) * (0.7f + 0.3f * n / notes.Length);
            }
        }
        return s;
    }

    /// <summary>A rising major arpeggio ending on a held, wavering top note.</summary>
    static float[] PowerUp()
    {
        var s = new float[N(0.8f)];
        int[] notes = [3, 7, 10, 15, 19];
        for (int n = 0; n < notes.Length; n++)
        {
            float hz = Note(notes[n]), start = n * 0.08f;
            bool last = n == notes.Length - 1;
            float length = last ? 0.8f - start : 0.16f;
            int at = N(start);
            float phase = 0;
            for (int i = 0; i < N(length) && at + i < s.Length; i++)
            {
                float t = T(i);
                phase += hz * (1 + (last ? 0.01f * MathF.Sin(MathF.Tau * 7 * t) : 0)) / SampleRate;
                float env = Attack(t, 0.004f) * (last ? Decay(t, 0.25f) : Decay(t, 0.07f));
                s[at + i] += (Triangle(phase) + 0.25f * Saw(phase * 2)) * env;
            }
        }
        return s;
    }

    /// <summary>A crack, a boom and a short dusty tail.</summary>
    static float[] Gunshot()
    {
        var s = new float[N(0.6f)];
        var noise = new Noise(5);
        var body = new LowPass(1400);
        var tail = new LowPass(420);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), n = noise.Next();
            float crack = n * Decay(t, 0.006f) * 1.2f;
            float bang = body.Step(n) * Decay(t, 0.06f) * 2.5f;
            float boom = MathF.Sin(MathF.Tau * (75 - 35 * MathF.Min(1, t / 0.2f)) * t) * Decay(t, 0.09f);
            float rumble = tail.Step(n) * Decay(t, 0.22f) * 1.4f;
            s[i] = crack + bang + boom + rumble;
        }
        return s;
    }

    /// <summary>A falling groan through an "uh" vowel, then the thud of a body hitting the dirt.</summary>
    static float[] BanditDeath()
    {
        var s = new float[N(0.95f)];
        var f1 = new BandPass(600, 4); var f2 = new BandPass(1000, 5);
        float phase = 0;
        for (int i = 0; i < N(0.6f); i++)
        {
            float t = T(i), k = t / 0.6f;
            float hz = 190 * MathF.Pow(0.5f, k) * (1 + 0.03f * MathF.Sin(MathF.Tau * 6 * t));
            phase += hz / SampleRate;
            float src = Saw(phase);
            float env = Attack(t, 0.02f) * (k < 0.7f ? 1f : (1 - k) / 0.3f);
            s[i] = (f1.Step(src) * 1.4f + f2.Step(src)) * env * 3f;
        }
        var noise = new Noise(77);
        var lp = new LowPass(300);
        int at = N(0.62f);
        for (int i = 0; at + i < s.Length; i++)
        {
            float t = T(i);
            s[at + i] += (MathF.Sin(MathF.Tau * 55 * t) * Decay(t, 0.07f) + lp.Step(noise.Next()) * 2f * Decay(t, 0.05f)) * 0.8f;
        }
        return s;
    }

    /// <summary>"Yee" rising, "haw" falling: a buzzing voice through formant filters that glide between the vowels.</summary>
    static float[] Yeehaw()
    {
        var s = new float[N(1.05f)];
        var f1 = new BandPass(300, 5); var f2 = new BandPass(2300, 8); var f3 = new BandPass(3000, 8);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            float hz, env, vowel; // vowel 0 = "ee", 1 = "aw"
            if (t < 0.42f) { float k = t / 0.42f; hz = 330 + 380 * k * k; env = Attack(t, 0.03f); vowel = 0; }
            else if (t < 0.5f) { float k = (t - 0.42f) / 0.08f; hz = 710 - 110 * k; env = 1 - 0.6f * MathF.Sin(MathF.PI * k); vowel = k; }
            else { float k = (t - 0.5f) / 0.55f; hz = 600 * MathF.Pow(0.5f, k); env = 1 - k * k; vowel = 1; }
            hz *= 1 + 0.02f * MathF.Sin(MathF.Tau * 5.5f * t);
            phase += hz / SampleRate;
            if ((i & 31) == 0)
            {
                f1.Set(300 + 400 * vowel, 5); f2.Set(2300 - 1400 * vowel, 8); f3.Set(3000 - 500 * vowel, 8);
            }
            float src = Saw(phase) + 0.3f * MathF.Sin(MathF.Tau * phase);
            s[i] = (f1.Step(src) * 1.3f + f2.Step(src) * 0.9f + f3.Step(src) * 0.4f + src * 0.05f) * env;
        }
        return s;
    }

    /// <summary>The cartoon fall: a long whistle sliding down.</summary>
    static float[] Fall()
    {
        var s = new float[N(1.3f)];
        var noise = new Noise(31);
        var breath = new BandPass(2500, 1.5f);
        float phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i), k = t / 1.3f;
            float hz = 1500 * MathF.Pow(260f / 1500f, k) * (1 + 0.012f * MathF.Sin(MathF.Tau * 6 * t));
            phase += hz / SampleRate;
            float env = Attack(t, 0.04f) * (k > 0.85f ? (1 - k) / 0.15f : 1f);
            s[i] = (MathF.Sin(MathF.Tau * phase) + breath.Step(noise.Next()) * 0.15f) * env;
        }
        return s;
    }

    static float[] Click()
    {
        var s = new float[N(0.045f)];
        var noise = new Noise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = T(i);
            s[i] = noise.Next() * Decay(t, 0.0015f) + MathF.Sin(MathF.Tau * 1900 * t) * Decay(t, 0.008f) * 0.6f;
        }
        return s;
    }

    /// <summary>Seconds in one loop of the music: four bars of four beats at 120 beats a minute.</summary>
    public const float MusicLoopSeconds = 8f;

    /// <summary>
    /// A looping figure: a boom-chick guitar over Am–Dm–E–Am and a whistled tune in A minor. It is rendered with a
    /// tail, and the tail is folded back onto the start, so the loop point cannot be heard.
    /// </summary>
    static float[] Music()
    {
        const float beat = 0.5f;
        int loop = N(MusicLoopSeconds);
        var s = new float[loop + N(2f)];
        // Chords as semitones from A4: bass root, bass fifth, then three chord tones an octave up from the bass.
        int[][] chords =
        [
            [-24, -17, -12, -9, -5],  // Am: A2, E3, A3 C4 E4
            [-19, -12, -7, -4, 0],    // Dm: D3, A3, D4 F4 A4
            [-29, -22, -17, -13, -10],// E:  E2, B2, E3 G#3 B3
            [-24, -17, -12, -9, -5],  // Am
        ];
        uint seed = 100;
        for (int bar = 0; bar < 4; bar++)
        {
            var c = chords[bar];
            for (int b = 0; b < 4; b++)
            {
                float at = (bar * 4 + b) * beat;
                if (b % 2 == 0) Pluck(s, at, Note(b == 0 ? c[0] : c[1]), 0.9f, 1.2f, seed++, 0.3f);
                else
                    for (int k = 2; k < 5; k++) Pluck(s, at + (k - 2) * 0.012f, Note(c[k]), 0.35f, 0.45f, seed++, 0.7f);
            }
        }
        // The whistled tune, (semitone from A4, start beat, length in beats); rests are gaps.
        (int note, float start, float length)[] tune =
        [
            (0, 0, 1), (3, 1, 0.5f), (5, 1.5f, 0.5f), (7, 2, 1.5f), (5, 3.5f, 0.5f),
            (5, 4, 1), (8, 5, 0.5f), (7, 5.5f, 0.5f), (5, 6, 1.5f), (3, 7.5f, 0.5f),
            (2, 8, 1), (-1, 9, 1), (-4, 10, 1.5f), (-1, 11.5f, 0.5f),
            (0, 12, 2.5f), (-5, 14.5f, 0.5f), (-3, 15, 0.75f),
        ];
        var noise = new Noise(9);
        var breath = new BandPass(3000, 2);
        foreach (var (note, start, length) in tune)
        {
            float hz = Note(note + 12);
            int at = N(start * beat), n = N(length * beat);
            float phase = 0;
            for (int i = 0; i < n; i++)
            {
                float t = T(i);
                float vib = 1 + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t / 0.15f);
                phase += hz * vib / SampleRate;
                float env = Attack(t, 0.03f) * MathF.Min(1f, (n - i) / (float)N(0.04f));
                s[at + i] += (MathF.Sin(MathF.Tau * phase) * 0.32f + breath.Step(noise.Next()) * 0.03f) * env;
            }
        }
        var result = new float[loop];
        for (int i = 0; i < s.Length; i++) result[i % loop] += s[i];
        return result;
    }

    /// <summary>Seconds in one loop of the menu music: four bars of four beats at 100 beats a minute.</summary>
    public const float MenuMusicLoopSeconds = 16 * 60f / 100f;

    /// <summary>
    /// The menu's campfire figure, calmer than the run's: a fingerpicked guitar over C–Am–F–G and a slow
    /// harmonica-like tune above it. Folded at the loop point like the run's figure, so it loops without a seam.
    /// </summary>
    static float[] MenuMusic()
    {
        const float beat = 60f / 100f;
        int loop = N(MenuMusicLoopSeconds);
        var s = new float[loop + N(2.5f)];
        // Semitones from A4: the bass, then three chord tones picked upward.
        int[][] chords =
        [
            [-21, -9, -5, -2],   // C: C3, then C4 E4 G4
            [-24, -12, -9, -5],  // Am: A2, then A3 C4 E4
            [-16, -4, -12, -7],  // F: F3, then F4 A3 D4 (an open voicing)
            [-14, -2, -10, -7],  // G: G3, then G4 B3 D4
        ];
        uint seed = 300;
        ReadOnlySpan<int> pick = [0, 2, 3, 1, 2, 3, 1, 3]; // eighth notes through the chord
        for (int bar = 0; bar < 4; bar++)
        {
            var c = chords[bar];
            for (int e = 0; e < 8; e++)
            {
                float at = (bar * 4 + e * 0.5f) * beat;
                int tone = pick[e];
                Pluck(s, at, Note(c[tone]), tone == 0 ? 0.8f : 0.4f, tone == 0 ? 2f : 1.2f, seed++, tone == 0 ? 0.25f : 0.45f);
            }
        }
        // The tune, (semitone from A4, start beat, length in beats), a reedy tone with a slow swell.
        (int note, float start, float length)[] tune =
        [
            (7, 0, 2), (4, 2, 1), (2, 3, 1),
            (4, 4, 3), (0, 7, 1),
            (0, 8, 1.5f), (2, 9.5f, 0.5f), (4, 10, 2),
            (2, 12, 3.5f),
        ];
        foreach (var (note, start, length) in tune)
        {
            float hz = Note(note);
            int at = N(start * beat), n = N(length * beat);
            float phase = 0;
            for (int i = 0; i < n && at + i < s.Length; i++)
            {
                float t = T(i);
                float vib = 1 + 0.008f * MathF.Sin(MathF.Tau * 4.5f * t) * MathF.Min(1, t / 0.4f);
                phase += hz * vib / SampleRate;
                float env = Attack(t, 0.12f) * MathF.Min(1f, (n - i) / (float)N(0.15f));
                float reed = Triangle(phase) * 0.7f + MathF.Sin(MathF.Tau * phase * 2) * 0.15f + Saw(phase) * 0.08f;
                s[at + i] += reed * env * 0.22f;
            }
        }
        var result = new float[loop];
        for (int i = 0; i < s.Length; i++) result[i % loop] += s[i];
        return result;
    }
}
