using Engine.Core;
using Engine.Logging;

namespace Game.Hud;

/// <summary>
/// One ranked thing: its number <see cref="data"/> and the place <see cref="rank"/> (0 first) the scene's
/// <see cref="RankManager"/> gives it. It joins the manager's list before its first frame and leaves it when
/// destroyed; without a manager it warns once and keeps rank 0.
/// </summary>
public sealed class RankUnit : Behaviour
{
    public int rank;
    public float data;

    public bool onRank => Enabled;

    protected override void Start()
    {
        var manager = RankManager.instance;
        if (manager == null || !manager.IsAlive)
        {
            Log.Warning($"RankUnit on '{Name}': no RankManager in the scene; it is not ranked.");
            return;
        }
        if (!manager.unitList.Contains(this)) manager.unitList.Add(this);
    }

    protected override void OnDestroy()
    {
        var manager = RankManager.instance;
        if (manager != null && manager.IsAlive) manager.unitList.Remove(this);
    }

    public void EnterRank() => Enabled = true;

    public void ExitRank() => Enabled = false;
}
