namespace Game.Tests.Effects;

/// <summary>
/// Measures a rendered sound the way an ear would judge it: level (peak and loudest 50 ms, dBFS), offset from
/// zero, how fast it speaks, how cleanly it starts and stops, how bright it is, and clicks.
/// </summary>
public sealed class SoundAnalysis
{
    public SoundAnalysis(ReadOnlySpan<short> pcm, int sampleRate)
    {
        SampleRate = sampleRate;
        Samples = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++) Samples[i] = pcm[i] / 32768f;
        Peak = 0f;
        double sum = 0;
        foreach (var s in Samples) { Peak = MathF.Max(Peak, MathF.Abs(s)); sum += s; }
        Offset = (float)(sum / Math.Max(1, Samples.Length));
        LoudestDb = Db(LoudestRms(0.05f));
    }

    /// <summary>A brightness burst this far over its surroundings is heard as a click (steps and cuts measure 30–50 dB; soft notes under 10).</summary>
    public const float ClickDb = 15f;

    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Peak { get; }
    public float PeakDb => Db(Peak);
    /// <summary>Mean sample: a lasting offset thumps when the sound starts and stops.</summary>
    public float Offset { get; }
    /// <summary>RMS of the loudest 50 ms, dBFS: how loud the sound is heard.</summary>
    public float LoudestDb { get; }

    public static float Db(float linear) => 20f * MathF.Log10(MathF.Max(linear, 1e-9f));

    /// <summary>RMS of the loudest window of <paramref name="seconds"/>.</summary>
    public float LoudestRms(float seconds)
    {
        var w = Math.Clamp((int)(seconds * SampleRate), 1, Samples.Length);
        double acc = 0;
        for (var i = 0; i < w; i++) acc += Samples[i] * Samples[i];
        var best = acc;
        for (var i = w; i < Samples.Length; i++)
        {
            acc += Samples[i] * Samples[i] - Samples[i - w] * Samples[i - w];
            best = Math.Max(best, acc);
        }
        return MathF.Sqrt((float)(Math.Max(best, 0) / w));
    }

    /// <summary>Seconds until the sound first reaches half its peak.</summary>
    public float Onset
    {
        get
        {
            for (var i = 0; i < Samples.Length; i++) if (MathF.Abs(Samples[i]) >= Peak * 0.5f) return i / (float)SampleRate;
            return float.PositiveInfinity;
        }
    }

    /// <summary>The first sample, relative to the peak (a one-shot starting away from zero clicks).</summary>
    public float StartLevel => Peak > 0 ? MathF.Abs(Samples[0]) / Peak : 0f;

    /// <summary>RMS of the last 2 ms relative to the peak, dB (a one-shot cut off while sounding clicks).</summary>
    public float TailDb
    {
        get
        {
            var n = Math.Max(1, SampleRate / 500);
            double acc = 0;
            for (var i = Samples.Length - n; i < Samples.Length; i++) acc += Samples[i] * Samples[i];
            return Db(MathF.Sqrt((float)(acc / n)) / MathF.Max(Peak, 1e-9f));
        }
    }

    /// <summary>
    /// The worst click, in dB: over 1 ms windows, a window's brightness (RMS of the second difference over its RMS)
    /// against the median brightness of the audible windows within ±<paramref name="context"/> s. A smooth start,
    /// glide or fade keeps the brightness of the sound around it; a step or a kink in the waveform makes a short
    /// bright burst. Windows quieter than −50 dB of the peak are not heard and not judged. The first
    /// <paramref name="attack"/> s are the sound's own strike (a thud's crack) and not judged. With
    /// <paramref name="wrap"/> the sound is a loop and its seam is judged too.
    /// </summary>
    public float WorstClick(float context, bool wrap, out float at, float attack = 0f)
    {
        var n = Samples.Length;
        var w = Math.Max(1, SampleRate / 1000);
        var skipStart = wrap ? 0 : (int)MathF.Ceiling(attack * 1000f);
        var windows = (n + w - 1) / w;
        var level = new float[windows];
        var bright = new float[windows];
        var hf = new float[windows];
        for (var k = 0; k < windows; k++)
        {
            double acc = 0, accHf = 0;
            var count = 0;
            for (var i = k * w; i < Math.Min(n, (k + 1) * w); i++)
            {
                // Samples before the start are silence, or the loop's end.
                float Get(int j) => j >= 0 ? Samples[j] : wrap ? Samples[j + n] : 0f;
                var d = Samples[i] - 2f * Get(i - 1) + Get(i - 2);
                acc += Samples[i] * Samples[i];
                accHf += d * d;
                count++;
            }
            level[k] = MathF.Sqrt((float)(acc / count));
            hf[k] = MathF.Sqrt((float)(accHf / count));
        }
        var reach = Math.Max(2, (int)(context * 1000));
        var audible = Peak * 0.00316f;
        // Brightness against a floor: a step into silence is bright although the window after it is quiet.
        for (var k = 0; k < windows; k++) bright[k] = hf[k] / MathF.Max(level[k], audible);
        var worst = 0f;
        at = 0f;
        var around = new List<float>(2 * reach + 1);
        for (var k = skipStart; k < windows; k++)
        {
            if (level[k] < audible && hf[k] < audible) continue;
            around.Clear();
            for (var j = k - reach; j <= k + reach; j++)
            {
                if (Math.Abs(j - k) <= 1) continue;
                var m = wrap ? ((j % windows) + windows) % windows : j;
                if (m >= 0 && m < windows && level[m] >= audible) around.Add(bright[m]);
            }
            if (around.Count < 3) continue;
            around.Sort();
            var ratio = Db(bright[k] / MathF.Max(around[around.Count / 2], 1e-6f));
            if (ratio > worst) { worst = ratio; at = k * w / (float)SampleRate; }
        }
        return worst;
    }

    /// <summary>Share of the energy above <paramref name="hz"/> (from a one-pole split): how bright or harsh the sound is.</summary>
    public float EnergyAbove(float hz)
    {
        var k = 1f - MathF.Exp(-MathF.Tau * hz / SampleRate);
        float low = 0f;
        double all = 0, high = 0;
        foreach (var s in Samples)
        {
            low += k * (s - low);
            var h = s - low;
            all += s * s;
            high += h * h;
        }
        return all > 0 ? (float)(high / all) : 0f;
    }
}
