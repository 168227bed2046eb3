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
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FilePath = path;
        Problem = problem;
    }

    public string Name { get; }

    /// <summary>Interleaved 16-bit samples; empty for an OGG file (the back end decodes it) or a silent clip.</summary>
    public short[] Samples { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>The compressed file the back end decodes (OGG), or null when <see cref="Samples"/> hold the sound.</summary>
    public string? FilePath { get; }

    /// <summary>Why the clip is silent (a missing or unreadable file), or null.</summary>
    public string? Problem { get; }

    public bool IsSilent => Problem != null;

    /// <summary>Length in seconds at pitch 1 (an OGG clip's length is known to the back end only: 0 here).</summary>
    public float Length => SampleRate > 0 && Channels > 0 ? Samples.Length / (float)(SampleRate * Channels) : 0f;

    /// <summary>Back-end data (device buffers); Engine code never reads it.</summary>
    public object? BackendData { get; set; }

    /// <summary>A clip from samples in [-1, 1] (mono); values outside are clipped.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        var data = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) data[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, data, sampleRate, 1, null, null);
    }

    /// <summary>A clip from 16-bit interleaved samples, kept as given.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        return new AudioClip(name, samples, sampleRate, channels, null, null);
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
