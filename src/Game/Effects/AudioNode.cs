using Engine.Audio;
using Engine.Core;

namespace Game.Effects;

/// <summary>Plays its clip once per <see cref="Play"/>, overlapping, at the pitch its <see cref="RisingPitch"/> gives.</summary>
public sealed class AudioNode : Behaviour
{
    public AudioClip? audioClip;
    public AudioSource? audioSource;
    public RisingPitch? pitchCom;

    protected override void Start()
    {
        audioSource = Owner.GetComponent<AudioSource>();
        pitchCom = Owner.GetComponent<RisingPitch>();
    }

    public void Play()
    {
        // Skips what the scene did not set up rather than throwing from a frame.
        if (audioSource == null || audioClip == null) return;
        if (pitchCom != null) audioSource.pitch = pitchCom.newPitch;
        audioSource.PlayOneShot(audioClip);
    }
}
