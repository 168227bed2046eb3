namespace Engine.Audio;

/// <summary>
/// The device that makes the sound (the back end). Voices are numbered by the back end; -1 means none was
/// started. Every call must be safe when the device is not ready: it then does nothing.
/// </summary>
public interface IAudioBackend
{
    bool IsReady { get; }

    /// <summary>Starts <paramref name="clip"/> on a free voice of its pool; returns the voice or -1.</summary>
    int Play(AudioClip clip, float volume, float pitch, float pan, bool loop);

    void Stop(int voice);

    /// <summary>Changes a playing voice (looped voices follow volume settings while they play).</summary>
    void Set(int voice, float volume, float pitch, float pan);

    bool IsPlaying(int voice);

    /// <summary>Once a frame: feeds streamed voices.</summary>
    void Update();

    void Shutdown();
}
