namespace Engine.Audio;

/// <summary>
/// A small additive synthesiser for sounds made in code: notes (an oscillator gliding between two
/// frequencies under an attack/exponential-decay envelope) mixed into a float buffer, filters and an echo,
/// then <see cref="Normalize"/> to a chosen peak or <see cref="NormalizeLoudness"/> to a chosen loudness. Noise comes from its own seed, so a sound is the same on
/// every run.
/// </summary>
public sealed class Synth
{
    uint noise;

    public Synth(int sampleRate, float seconds, uint seed = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
        Buffer = new float[SampleCount(sampleRate, seconds)];
        noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate { get; }
    public float[] Buffer { get; }
    public float Seconds => Buffer.Length / (float)SampleRate;

    /// <summary>
    /// Adds a note at <paramref name="start"/> s lasting <paramref name="duration"/> s, gliding from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially), rising over <paramref name="attack"/> s,
    /// then decaying by 60 dB over <paramref name="decay"/> s; the last 10 ms (at most half the note) fade to nothing.
    /// Both ends are eased (no corner in the envelope, which a soft tone would let be heard as a click). With
    /// <paramref name="wrap"/> a note running past the end continues at the start (seamless loops).
    /// </summary>
    public void Note(float start, float duration, float fromHz, float toHz, Waveform wave, float amplitude,
        float attack = 0.005f, float decay = 0.3f, bool wrap = false)
    {
        var n = (int)(duration * SampleRate);
        var first = (int)(start * SampleRate);
        var phase = 0.0;
        var ratio = toHz / fromHz;
        var fade = Math.Max(1, Math.Min((int)(0.01f * SampleRate), n / 2));
        var decayRate = 6.9077553f / Math.Max(decay, 1e-3f); // ln(1000): 60 dB over the decay time
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)SampleRate;
            var k = first + i;
            if (k >= Buffer.Length)
            {
                if (!wrap) break;
                k %= Buffer.Length;
            }
            var hz = fromHz * MathF.Pow(ratio, i / (float)n);
            phase += hz / SampleRate;
            var env = t < attack ? Ease(t / attack) : MathF.Exp(-(t - attack) * decayRate);
            if (n - i < fade) env *= Ease((n - i) / (float)fade);
            Buffer[k] += amplitude * env * Oscillator(wave, phase);
        }
    }

    static float Ease(float x) => x * x * (3f - 2f * x);

    float Oscillator(Waveform wave, double phase)
    {
        var p = (float)(phase - Math.Floor(phase));
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(p * MathF.Tau);
            // A quarter turn on, so a triangle note starts at zero like the others.
            case Waveform.Triangle: return 1f - 4f * MathF.Abs((p + 0.25f) % 1f - 0.5f);
            case Waveform.SoftSquare:
                var x = p * MathF.Tau;
                return (MathF.Sin(x) + MathF.Sin(3 * x) / 3f + MathF.Sin(5 * x) / 5f + MathF.Sin(7 * x) / 7f) * 0.9f;
            default: return NextNoise();
        }
    }

    /// <summary>White noise in [-1, 1] from the synthesiser's own seed.</summary>
    public float NextNoise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise >> 8) / 8388607.5f - 1f;
    }

    /// <summary>
    /// One-pole low-pass over [start, start+duration) s (all of it by default). With <paramref name="wrap"/> the
    /// buffer is a loop: the filter starts where one pass over it ends, so the seam is filtered like the rest.
    /// </summary>
    public void LowPass(float cutoffHz, float start = 0f, float duration = float.MaxValue, bool wrap = false) =>
        Filter(cutoffHz, start, duration, wrap, high: false);

    /// <summary>One-pole high-pass (the input minus its low-pass); <paramref name="wrap"/> as for <see cref="LowPass"/>.</summary>
    public void HighPass(float cutoffHz, float start = 0f, float duration = float.MaxValue, bool wrap = false) =>
        Filter(cutoffHz, start, duration, wrap, high: true);

    void Filter(float cutoffHz, float start, float duration, bool wrap, bool high)
    {
        Range(start, duration, out var a, out var b);
        var k = 1f - MathF.Exp(-MathF.Tau * cutoffHz / SampleRate);
        var y = 0f;
        if (wrap) for (var i = a; i < b; i++) y += k * (Buffer[i] - y);
        for (var i = a; i < b; i++)
        {
            y += k * (Buffer[i] - y);
            Buffer[i] = high ? Buffer[i] - y : y;
        }
    }

    /// <summary>Feedback echo: each repeat <paramref name="delay"/> s later at <paramref name="feedback"/> of the last; with <paramref name="wrap"/> the tail folds into the start.</summary>
    public void Echo(float delay, float feedback, bool wrap = false)
    {
        var d = Math.Max(1, (int)(delay * SampleRate));
        var n = Buffer.Length;
        // Each sample takes the echo of one that already holds its own echoes: a feedback line.
        var end = wrap ? n + d : n;
        for (var i = d; i < end; i++) Buffer[i % n] += Buffer[(i - d) % n] * feedback;
    }

    /// <summary>Scales the buffer so its highest absolute sample is <paramref name="peak"/>; returns the scale.</summary>
    public float Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return 1f;
        var k = peak / max;
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        return k;
    }

    /// <summary>
    /// Scales the buffer so its loudest <paramref name="window"/> s have an RMS of <paramref name="loudnessDb"/> dBFS
    /// (how loud the sound is heard), but never lets its peak pass <paramref name="maxPeak"/>; returns the scale.
    /// </summary>
    public float NormalizeLoudness(float loudnessDb, float maxPeak = 0.6f, float window = 0.05f)
    {
        var w = Math.Clamp((int)(window * SampleRate), 1, Buffer.Length);
        double acc = 0, best = 0;
        var max = 0f;
        for (var i = 0; i < Buffer.Length; i++)
        {
            acc += Buffer[i] * Buffer[i];
            if (i >= w) acc -= Buffer[i - w] * Buffer[i - w];
            best = Math.Max(best, acc);
            max = MathF.Max(max, MathF.Abs(Buffer[i]));
        }
        var rms = MathF.Sqrt((float)(Math.Max(best, 0) / w));
        if (rms <= 0f) return 1f;
        var k = MathF.Min(MathF.Pow(10f, loudnessDb / 20f) / rms, maxPeak / max);
        for (var i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
        return k;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence (no click at the end of a one-shot).</summary>
    public void FadeOut(float seconds)
    {
        var n = Math.Min(Buffer.Length, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++) Buffer[Buffer.Length - 1 - i] *= i / (float)n;
    }

    public AudioClip ToClip(string name) => AudioClip.FromSamples(name, Buffer, SampleRate);

    /// <summary>The buffer as 16-bit samples (what a clip holds).</summary>
    public short[] ToPcm16() => AudioClip.Pcm16(Buffer);

    /// <summary>The length of the buffer a synth of <paramref name="seconds"/> at <paramref name="sampleRate"/> makes.</summary>
    public static int SampleCount(int sampleRate, float seconds) => Math.Max(1, (int)(seconds * sampleRate));

    void Range(float start, float duration, out int a, out int b)
    {
        a = Math.Clamp((int)(start * SampleRate), 0, Buffer.Length);
        var end = duration >= float.MaxValue / 2 ? Buffer.Length : (long)((start + duration) * SampleRate);
        b = (int)Math.Clamp(end, a, Buffer.Length);
    }
}
