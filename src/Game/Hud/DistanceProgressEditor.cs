using Engine.Core;

namespace Game.Hud;

/// <summary>
/// Holds the level's progress set-up in one place for tools: the player, the tracked list and the two ends.
/// Nothing runs while the game plays; <see cref="Apply"/> copies them into the progress components on this object.
/// </summary>
public sealed class DistanceProgressEditor : Behaviour
{
    public Transform? player;
    public Transform[] playerList = [];
    public Transform? startPos, endPos;

    public void Apply()
    {
        var dp = GetComponent<DistanceProgress>();
        if (dp != null)
        {
            dp.trackObj = player;
            dp.startPos = startPos;
            dp.endPos = endPos;
        }
        var ne = GetComponent<NearEndProgress>();
        if (ne != null)
        {
            ne.trackObjList = playerList;
            ne.startPos = startPos;
            ne.endPos = endPos;
        }
    }
}
