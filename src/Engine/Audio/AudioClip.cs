using Engine.Logging;
using Engine.SceneData;

namespace Engine.Audio;

/// <summary>
/// A sound: 16-bit mono or stereo samples made in code (<see cref="FromSamples"/>, registered by name with
/// <see cref="AudioClips"/>) or read from a WAV or OGG file. WAV files are decoded here; OGG files are checked
/// here and decoded by the back end. A clip that cannot be read is silent (<see cref="IsSilent"/>) and says
/// why in <see cref="Problem"/>: a missing sound never stops the game.
/// </summary>
public sealed class AudioClip
{
    static AudioClip() => Assets.RegisterLoader(LoadContentFile, readsMissingFiles: true);

    AudioClip(string name, short[] samples, int sampleRate, int channels, string? path, string? problem)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FilePath = path;
        Problem = problem;
    }

    public string Name { get; }

    // A deferred clip makes its samples on first read: a run that never plays sound (headless) never pays for them.
    short[]? samples;
    readonly Func<short[]>? make;
    readonly int deferredCount;
    readonly object? gate;

    /// <summary>Interleaved 16-bit samples; empty for an OGG file (the back end decodes it) or a silent clip.</summary>
    public short[] Samples => samples ?? MakeSamples();

    short[] MakeSamples()
    {
        lock (gate!)
        {
            if (samples != null) return samples;
            var made = make!();
            if (made.Length != deferredCount)
                throw new InvalidOperationException($"The sound '{Name}' made {made.Length} samples where it declared {deferredCount}.");
            return samples = made;
        }
    }

    /// <summary>False for a deferred clip whose samples are not made yet.</summary>
    public bool SamplesReady => samples != null;

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The compressed file the back end decodes (OGG), or null when <see cref="Samples"/> hold the sound.</summary>
    public string? FilePath { get; }

    /// <summary>Why the clip is silent (a missing or unreadable file), or null.</summary>
    public string? Problem { get; }

    public bool IsSilent => Problem != null;

    /// <summary>Length in seconds at pitch 1 (an OGG clip's length is known to the back end only: 0 here).</summary>
    public float Length => SampleRate > 0 && Channels > 0 ? SampleCount / (float)(SampleRate * Channels) : 0f;

    /// <summary>The number of samples, known without making a deferred clip's samples.</summary>
    public int SampleCount => samples?.Length ?? deferredCount;

    /// <summary>Back-end data (device buffers); Engine code never reads it.</summary>
    public object? BackendData { get; set; }

    /// <summary>A clip from samples in [-1, 1] (mono); values outside are clipped.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        return new AudioClip(name, Pcm16(samples), sampleRate, 1, null, null);
    }

    /// <summary>Samples in [-1, 1] as 16-bit values; values outside are clipped.</summary>
    public static short[] Pcm16(ReadOnlySpan<float> samples)
    {
        var data = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) data[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return data;
    }

    /// <summary>A clip from 16-bit interleaved samples, kept as given.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        return new AudioClip(name, samples, sampleRate, channels, null, null);
    }

    AudioClip(string name, int sampleCount, int sampleRate, int channels, Func<short[]> make)
        : this(name, null!, sampleRate, channels, null, null)
    {
        deferredCount = sampleCount;
        this.make = make;
        gate = new object();
    }

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> interleaved samples that <paramref name="make"/> makes on the first
    /// read of <see cref="Samples"/> (once, on whichever thread asks first); its length is known before.
    /// </summary>
    public static AudioClip Deferred(string name, int sampleCount, int sampleRate, int channels, Func<short[]> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        return new AudioClip(name, sampleCount, sampleRate, channels, make);
    }

    /// <summary>A clip that plays nothing, with the reason.</summary>
    public static AudioClip Silent(string name, string problem) => new(name, Array.Empty<short>(), 44100, 1, null, problem);

    /// <summary>
    /// Reads a WAV (PCM 8, 16 or 24 bit, float 32) or OGG file. A missing or unreadable file gives a silent clip
    /// and one warning naming it; the game plays on.
    /// </summary>
    public static AudioClip Load(string path) => Load(path, path);

    static AudioClip Load(string path, string shown)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (!File.Exists(path)) return Warn(name, $"sound file '{shown}' does not exist");
            var bytes = File.ReadAllBytes(path);
            if (WavFile.IsWav(bytes)) return WavFile.Decode(name, bytes, out var s, out var rate, out var ch) is { } error
                ? Warn(name, $"sound file '{shown}' is not a WAV file this game reads: {error}")
                : new AudioClip(name, s!, rate, ch, null, null);
            if (IsOgg(bytes)) return new AudioClip(name, Array.Empty<short>(), 0, 0, Path.GetFullPath(path), null);
            return Warn(name, $"sound file '{shown}' is neither WAV nor OGG");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Warn(name, $"sound file '{shown}' cannot be read: {ex.Message}");
        }
    }

    /// <summary>Marks an OGG clip the back end could not decode as silent (one warning).</summary>
    public static AudioClip Undecodable(AudioClip clip, string reason) => Warn(clip.Name, $"sound file '{(clip.FilePath is { } p ? Assets.DisplayPath(p) : clip.Name)}' cannot be decoded: {reason}");

    static bool IsOgg(byte[] b) =>
        b.Length >= 35 && b[0] == (byte)'O' && b[1] == (byte)'g' && b[2] == (byte)'g' && b[3] == (byte)'S'
        && b.AsSpan(28, 7).SequenceEqual("\u0001vorbis"u8);

    static AudioClip Warn(string name, string problem)
    {
        Log.Warning($"audio: {problem}; it plays silently.");
        return Silent(name, problem);
    }

    static AudioClip LoadContentFile(string fullPath) => Load(fullPath, Assets.DisplayPath(fullPath));

    public override string ToString() => Name;
}
