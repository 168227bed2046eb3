using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The ears: sources with a spatial blend are panned and attenuated from here. The newest enabled listener
/// hears; with none, every source sounds as if it were beside the player.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static readonly List<AudioListener> listeners = new();

    internal static void ResetLive() => listeners.Clear();

    public static AudioListener? Current => listeners.Count > 0 ? listeners[^1] : null;

    protected internal override void OnEnable() => listeners.Add(this);
    protected internal override void OnDisable() => listeners.Remove(this);
}
