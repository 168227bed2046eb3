using System.Numerics;
using Engine.Settings;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// Starts and stops sounds for the audio sources, applies the volume settings (master × music or effects,
/// kept in the settings under <see cref="MasterKey"/>, <see cref="MusicKey"/>, <see cref="EffectsKey"/>) and keeps
/// a log of every sound started (<see cref="Plays"/>), which tests read. The sound itself comes from
/// <see cref="Backend"/>; without one (headless, tests, no device) nothing is heard and everything else is the
/// same: a source still knows what it plays and for how long, by its clip's length and pitch on unscaled time.
/// </summary>
public static class AudioSystem
{
    public const string MasterKey = "audio.master";
    public const string MusicKey = "audio.music";
    public const string EffectsKey = "audio.effects";
    /// <summary>0 in the settings: the host opens no sound device (sound off); every source behaves as headless.</summary>
    public const string DeviceKey = "audio.device";

    /// <summary>Whether the settings let the host open a sound device (the default).</summary>
    public static bool DeviceWanted => Prefs.GetInt(DeviceKey, 1) != 0;

    /// <summary>At most this many sounds at once; a new one takes the place of the oldest.</summary>
    public const int MaxVoices = 64;

    /// <summary>The log keeps the latest plays; older ones drop off in halves.</summary>
    public const int LogCapacity = 512;

    internal struct Voice
    {
        public AudioSource? Source;
        public AudioClip Clip;
        public int BackendVoice;
        public double Start;
        public float Duration;
        public bool Loop;
        public float VolumeScale;
        public float Pitch;
        public bool Main;
    }

    static readonly Voice[] voices = new Voice[MaxVoices];
    static int voiceCount;
    static readonly List<PlayRecord> plays = new(LogCapacity);
    static IAudioBackend? backend;
    static float appliedMaster = -1, appliedMusic = -1, appliedEffects = -1;

    /// <summary>The device; null plays nothing (headless). The host sets it once the device is open.</summary>
    public static IAudioBackend? Backend
    {
        get => backend;
        set => backend = value;
    }

    /// <summary>True when a device makes sound.</summary>
    public static bool Audible => backend is { IsReady: true };

    public static float MasterVolume
    {
        get => Volume(MasterKey);
        set => Prefs.SetFloat(MasterKey, Math.Clamp(value, 0f, 1f));
    }

    public static float MusicVolume
    {
        get => Volume(MusicKey);
        set => Prefs.SetFloat(MusicKey, Math.Clamp(value, 0f, 1f));
    }

    public static float EffectsVolume
    {
        get => Volume(EffectsKey);
        set => Prefs.SetFloat(EffectsKey, Math.Clamp(value, 0f, 1f));
    }

    // A hand-edited settings file may hold anything: a volume is always read into [0, 1].
    static float Volume(string key)
    {
        var v = Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>Every sound started since the last reset or <see cref="ClearLog"/> (the latest <see cref="LogCapacity"/>).</summary>
    public static IReadOnlyList<PlayRecord> Plays => plays;

    public static void ClearLog() => plays.Clear();

    /// <summary>Sounds playing now (looped ones and those within their length).</summary>
    public static int PlayingCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < voiceCount; i++) if (Alive(in voices[i])) n++;
            return n;
        }
    }

    /// <summary>The gain of a group with the settings applied.</summary>
    public static float GroupVolume(AudioGroup group) => MasterVolume * (group == AudioGroup.Music ? MusicVolume : EffectsVolume);

    /// <summary>Plays <paramref name="clip"/> once, from no source in particular (heard beside the player), overlapping.</summary>
    public static void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f, AudioGroup group = AudioGroup.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(null, clip, volume, pitch, false, group, Vector3.Zero, 0f, main: false);
    }

    internal static void Start(AudioSource? source, AudioClip clip, float volumeScale, float pitch, bool loop, AudioGroup group, Vector3 position, float spatialBlend, bool main)
    {
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;
        volumeScale = float.IsFinite(volumeScale) ? Math.Max(volumeScale, 0f) : 0f;
        Spatial(position, spatialBlend, source, out var attenuation, out var pan);
        var volume = volumeScale * attenuation * GroupVolume(group);
        if (plays.Count == LogCapacity) plays.RemoveRange(0, LogCapacity / 2);
        plays.Add(new PlayRecord(clip, volume, pitch, pan, loop, Time.FrameCount));
        if (clip.IsSilent) return;

        if (voiceCount == MaxVoices) RemoveVoice(Oldest());
        var handle = backend != null && backend.IsReady ? backend.Play(clip, volume, pitch, pan, loop) : -1;
        voices[voiceCount++] = new Voice
        {
            Source = source,
            Clip = clip,
            BackendVoice = handle,
            Start = Time.UnscaledTime,
            Duration = clip.Length / pitch,
            Loop = loop,
            VolumeScale = volumeScale * attenuation,
            Pitch = pitch,
            Main = main,
        };
    }

    static void Spatial(Vector3 position, float blend, AudioSource? source, out float attenuation, out float pan)
    {
        attenuation = 1f;
        pan = 0f;
        var listener = AudioListener.Current;
        if (blend <= 0f || listener == null || source == null) return;
        blend = Math.Min(blend, 1f);
        var offset = position - listener.Transform.Position;
        var distance = offset.Length();
        var min = Math.Max(source.minDistance, 1e-3f);
        var max = Math.Max(source.maxDistance, min);
        var fall = distance <= min ? 1f : distance >= max ? 0f : 1f - (distance - min) / (max - min);
        attenuation = 1f - blend + blend * fall;
        if (distance > 1e-4f) pan = blend * Math.Clamp(Vector3.Dot(offset / distance, listener.Transform.Right), -1f, 1f);
    }

    /// <summary>Stops every sound <paramref name="source"/> started.</summary>
    internal static void StopAll(AudioSource source)
    {
        for (var i = voiceCount - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, source)) RemoveVoice(i);
    }

    /// <summary>Stops the sound <see cref="AudioSource.Play"/> started last (not its one-shots).</summary>
    internal static void StopMain(AudioSource source)
    {
        for (var i = voiceCount - 1; i >= 0; i--)
            if (ReferenceEquals(voices[i].Source, source) && voices[i].Main) RemoveVoice(i);
    }

    internal static bool IsPlaying(AudioSource source)
    {
        for (var i = 0; i < voiceCount; i++)
            if (ReferenceEquals(voices[i].Source, source) && Alive(in voices[i])) return true;
        return false;
    }

    /// <summary>A source's looped voices follow its volume and pitch.</summary>
    internal static void Retune(AudioSource source)
    {
        for (var i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            if (!ReferenceEquals(v.Source, source) || !v.Loop) continue;
            v.VolumeScale = Math.Max(source.volume, 0f);
            v.Pitch = float.IsFinite(source.pitch) ? Math.Clamp(source.pitch, 0.05f, 8f) : 1f;
            if (v.BackendVoice >= 0) backend?.Set(v.BackendVoice, v.VolumeScale * GroupVolume(source.group), v.Pitch, 0f);
        }
    }

    static bool Alive(in Voice v) => v.Loop || Time.UnscaledTime - v.Start < v.Duration;

    static int Oldest()
    {
        var k = 0;
        for (var i = 1; i < voiceCount; i++) if (voices[i].Start < voices[k].Start) k = i;
        return k;
    }

    static void RemoveVoice(int i)
    {
        if (voices[i].BackendVoice >= 0) backend?.Stop(voices[i].BackendVoice);
        voices[i] = voices[--voiceCount];
        voices[voiceCount] = default;
    }

    /// <summary>End of frame: finished voices leave, looped ones follow changed volume settings, the device is fed.</summary>
    internal static void Tick()
    {
        for (var i = voiceCount - 1; i >= 0; i--)
        {
            ref var v = ref voices[i];
            var gone = v.Source != null && !v.Source.IsAlive;
            if (gone || !Alive(in v)) RemoveVoice(i);
        }
        var master = MasterVolume;
        var music = MusicVolume;
        var effects = EffectsVolume;
        if (master != appliedMaster || music != appliedMusic || effects != appliedEffects)
        {
            appliedMaster = master;
            appliedMusic = music;
            appliedEffects = effects;
            for (var i = 0; i < voiceCount; i++)
            {
                ref var v = ref voices[i];
                if (!v.Loop || v.BackendVoice < 0) continue;
                var group = v.Source?.group ?? AudioGroup.Effects;
                backend?.Set(v.BackendVoice, v.VolumeScale * master * (group == AudioGroup.Music ? music : effects), v.Pitch, 0f);
            }
        }
        backend?.Update();
    }

    /// <summary>
    /// The module's reset: every voice stopped, the log emptied, the listeners forgotten. The device stays: the
    /// host that opened it owns it, as the renderer owns the window.
    /// </summary>
    internal static void Reset()
    {
        while (voiceCount > 0) RemoveVoice(voiceCount - 1);
        plays.Clear();
        appliedMaster = appliedMusic = appliedEffects = -1;
        AudioListener.ResetLive();
    }
}
