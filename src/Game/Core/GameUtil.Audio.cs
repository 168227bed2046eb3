using Engine.Audio;

namespace Game.Core;

public static partial class GameUtil
{
    /// <summary>Plays <paramref name="clip"/> once on the game-wide sound player (overlapping); returns its source.</summary>
    public static AudioSource Play(AudioClip clip) => Effects.Audio.Play(clip);
}
