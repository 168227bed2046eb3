namespace Engine.Audio;

/// <summary>One sound started: what, how loud (after every volume setting), at what pitch, in which frame.</summary>
public readonly record struct PlayRecord(AudioClip Clip, float Volume, float Pitch, float Pan, bool Loop, int Frame)
{
    public string ClipName => Clip.Name;
}
