using Engine.Core;
using Engine.Splines;
using Game.Core;

namespace Game.Level;

/// <summary>
/// Marks a scene as a level and hands its road to the rest of the game: before its first frame it raises
/// <see cref="GameEvent.LevelLoaded"/> with itself as the payload. Every listener registers when it wakes, and
/// the scene's objects all wake before any of them starts, so each one of the scene hears it.
/// </summary>
public sealed class LevelHeader : Behaviour
{
    /// <summary>The level's road.</summary>
    public SplinePath? roadSpline;

    /// <summary>An endless level's name, "SEED:N" (its seed and place in the run); empty for a designed level.</summary>
    public string endless = "";

    protected override void Start() => this.Dispatch(GameEvent.LevelLoaded, this);
}
