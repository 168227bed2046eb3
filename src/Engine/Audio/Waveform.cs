namespace Engine.Audio;

/// <summary>The oscillator shapes of <see cref="Synth"/>.</summary>
public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A square with its harsh top cut: odd harmonics up to the seventh.</summary>
    SoftSquare,
    Noise,
}
