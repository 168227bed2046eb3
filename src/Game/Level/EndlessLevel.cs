namespace Game.Level;

/// <summary>
/// An endless level ready to serve: the scene file of the first candidate the bot won with three stars, or, when
/// none was, the designed level (<see cref="FallbackLevel"/>, a build index) served in its place.
/// </summary>
public readonly record struct EndlessLevel(int Seed, int N, string? ScenePath, int FallbackLevel = 0)
{
    public bool IsFallback => ScenePath == null;
}
