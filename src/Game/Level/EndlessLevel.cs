using Engine.Scenes;

namespace Game.Level;

/// <summary>
/// An endless level ready to serve: the scene of the first candidate the bot won with three stars (an entry that
/// builds it from its text, again on a retry), or, when none was, the designed level (<see cref="FallbackLevel"/>,
/// a build index) served in its place.
/// </summary>
public readonly record struct EndlessLevel(int Seed, int N, BuildEntry? Scene, int FallbackLevel = 0)
{
    public bool IsFallback => Scene == null;
}
