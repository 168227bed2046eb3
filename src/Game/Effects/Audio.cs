using Engine.Audio;
using Game.Core;

namespace Game.Effects;

/// <summary>The game-wide one-shot sound player: one audio source on a persistent object, made on first use.</summary>
public sealed class Audio : MonoSingleton<Audio>
{
    public AudioSource? source;

    public override void ComponentInit() => source = Owner.AddComponent<AudioSource>();

    /// <summary>Plays <paramref name="clip"/> once on the singleton's source, over whatever plays already; returns the source.</summary>
    public static AudioSource Play(AudioClip clip)
    {
        var s = instance.source ??= instance.Owner.AddComponent<AudioSource>();
        s.PlayOneShot(clip);
        return s;
    }
}
