using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays clips from its object. <see cref="Play"/> starts <see cref="clip"/> (a playing one starts over; looped
/// when <see cref="loop"/>), <see cref="PlayOneShot"/> adds a copy that overlaps whatever plays already, each at
/// the pitch the source has at that moment, <see cref="Stop"/> silences everything the source started.
/// The volume heard is <see cref="volume"/> × the group's setting × the master setting, attenuated by distance
/// to the listener as far as <see cref="spatialBlend"/> says (0: beside the player, the default).
/// Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool playOnStart;
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>0: heard the same everywhere; 1: panned and attenuated from the listener.</summary>
    public float spatialBlend;
    public float minDistance = 2f;
    public float maxDistance = 40f;

    float tunedVolume = float.NaN, tunedPitch = float.NaN;

    /// <summary>True while a sound the source started is playing.</summary>
    public bool IsPlaying => AudioSystem.IsPlaying(this);

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing the source's own earlier play (one-shots keep going).</summary>
    public void Play()
    {
        if (clip == null) return;
        StopMain();
        AudioSystem.Start(this, clip, volume, pitch, loop, group, Transform.Position, spatialBlend, main: true);
        tunedVolume = volume;
        tunedPitch = pitch;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever the source plays, at the source's present volume × <paramref name="volumeScale"/> and pitch.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        AudioSystem.Start(this, oneShot, volume * volumeScale, pitch, false, group, Transform.Position, spatialBlend, main: false);
    }

    public void Stop() => AudioSystem.StopAll(this);

    void StopMain() => AudioSystem.StopMain(this);

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    protected internal override void Update()
    {
        // A looped sound follows its source's volume and pitch while it plays.
        if (volume != tunedVolume || pitch != tunedPitch)
        {
            tunedVolume = volume;
            tunedPitch = pitch;
            AudioSystem.Retune(this);
        }
    }

    protected internal override void OnDisable() => Stop();
}
