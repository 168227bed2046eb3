using Engine.Core;

namespace Game.Hud;

/// <summary>
/// Gives a station a street name for its <see cref="SceneLabelAgent"/>, picked from <see cref="names"/> by where the
/// station stands, so a level's stations always carry the same names and two stations rarely share one.
/// </summary>
public sealed class StationSign : Behaviour
{
    public SceneLabelAgent? agent;
    public List<string> names = new()
    {
        "MAPLE ST.", "OAK AVE.", "PARK SQ.", "MILL RD.", "HARBOUR", "MARKET", "ELM ST.", "CASTLE HILL",
        "RIVERSIDE", "STATION RD.", "KING ST.", "BAKER LN.",
    };

    protected override void Awake()
    {
        agent ??= GetComponent<SceneLabelAgent>();
        if (agent == null || names.Count == 0) return;
        var p = Transform.Position;
        var key = (int)MathF.Round(p.X * 7f + p.Z * 13f);
        var name = names[(key % names.Count + names.Count) % names.Count];
        agent.text = name;
        if (agent.label != null && agent.label.IsAlive) agent.label.text = SceneLabelManager.Printable(name);
    }
}
