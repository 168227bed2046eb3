using Engine.SceneData;

namespace Engine.Audio;

/// <summary>
/// Sounds made in code, by the name scene files use for them. A thin front for <see cref="Assets"/>: each clip
/// is made on first use and shared until the next engine reset.
/// </summary>
public static class AudioClips
{
    public static void Register(string name, Func<AudioClip> factory) => Assets.Register(name, factory);

    public static bool TryGet(string name, out AudioClip clip)
    {
        var found = Assets.TryGet<AudioClip>(name, out var c);
        clip = c!;
        return found;
    }

    public static AudioClip Get(string name) =>
        TryGet(name, out var c) ? c : throw new KeyNotFoundException($"No sound is registered as '{name}'.");
}
