/*
 * Supplies the gameplay side of the bot's road view: which level objects count as things, and how
 * each kind acts. Refresh runs the collection once per newly active scene, filling the shared seen
 * list. On every ReadAhead the armed test then drops spent things before Locate asks where the
 * rest act from; the reach is asked only at a thing's first locating.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Game.Gameplay;

namespace TrainGame.Bot;

public sealed partial class SceneRoadView
{
    /// <summary>
    /// Scratch lists for the scene search, refilled per collection; later reads go through the seen
    /// list.
    /// </summary>
    readonly List<Obstacle> obstacles = new();
    readonly List<Trap> traps = new();
    readonly List<LonePassenger> lonePassengers = new();
    readonly List<PessangerNode> stations = new();

    partial void CollectGameplay()
    {
        obstacles.Clear();
        SceneManager.FindObjectsOfType(obstacles);
        foreach (var o in obstacles) Add(o, o.collider, o.fracturedGeometry != null ? ThingKind.Breakable : ThingKind.Solid);
        traps.Clear();
        SceneManager.FindObjectsOfType(traps);
        foreach (var t in traps) Add(t, t.collider, ThingKind.Trap);
        lonePassengers.Clear();
        SceneManager.FindObjectsOfType(lonePassengers);
        foreach (var p in lonePassengers) Add(p, p.collider, ThingKind.Passenger);
        stations.Clear();
        SceneManager.FindObjectsOfType(stations);
        // Without a collider, Size gives a station 1 by 1, which Reach replaces while its sensor
        // lives.
        foreach (var s in stations) Add(s, null, ThingKind.Station);
    }

    static partial void IsArmed(Seen s, ref bool armed)
    {
        // Tested afresh on each read, so a station drops out once its list and its stickman node
        // are both empty.
        armed = s.source switch
        {
            // A hit obstacle's trigger turns solid; a trap or a passenger that acted switches its collider off.
            Obstacle o => o.collider is { } c && c.IsAlive && c.isTrigger,
            Trap t => t.collider is { } c && c.IsAlive && c.Enabled,
            LonePassenger p => p.collider is { } c && c.IsAlive && c.Enabled,
            PessangerNode n => n.pessangers.Count > 0 || (n.stickmanNode is { } m && m.IsAlive && m.ChildCount > 0),
            _ => armed,
        };
    }

    /// <summary>Where the thing acts from: its collider's centre, a station's sensor, or else its object.</summary>
    static partial void ActsFrom(Seen s, ref Transform at, ref System.Numerics.Vector3 point)
    {
        if (s.source is PessangerNode { trainSensor: { } sensor } && sensor.IsAlive)
        {
            at = sensor.Transform;
            point = at.Position;
        }
        else if (s.collider is Collider c && c.IsAlive)
        {
            at = c.Transform;
            point = at.TransformPoint(c.center);
        }
    }

    /// <summary>A station's reach: its sensor's sphere.</summary>
    static partial void Reach(Seen s, ref float width, ref float depth)
    {
        // Radius 2 gives 4 by 4; otherwise the caller's size stands.
        if (s.source is PessangerNode { trainSensor: { } sensor } && sensor.IsAlive)
            width = depth = 2f * sensor.radius;
    }
}
