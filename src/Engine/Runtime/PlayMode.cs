namespace Engine.Runtime;

/// <summary>
/// Whether the game is running, as opposed to a tool that builds or edits scenes without playing them
/// (set-up code then skips what only makes sense while playing: timed effects, layer flashes).
/// </summary>
public static class PlayMode
{
    public static bool IsPlaying { get; set; } = true;
}
