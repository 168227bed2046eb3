using Engine.Audio;
using Game.Core;

namespace Game.Effects;

/// <summary>The persistent source of the music loop (music volume group), made on first use.</summary>
public sealed class MusicPlayer : MonoSingleton<MusicPlayer>
{
    public AudioSource? source;

    public override void ComponentInit()
    {
        source = Owner.AddComponent<AudioSource>();
        source.group = AudioGroup.Music;
        source.loop = true;
        AudioClips.TryGet(GameSounds.Music, out var clip);
        source.clip = clip;
    }
}
