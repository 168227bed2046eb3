using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Splines;
using Game.Road;
using Game.Train;
using Sandbox.TestLevels;

namespace TrainGame.Bot;

/// <summary>
/// The bot's eyes on the loaded level: the steering target's road, percent, offset and range, and every thing
/// the level placed, each turned into road terms once (percent and offset of its nearest road point, its width
/// across the road from its collider) and again only when it moves. A moving thing is seen over the whole span it
/// has been seen to sweep, so a swinging trap is missed wherever it swings. Things that have acted (or are gone)
/// drop out. The objects are collected when a new scene becomes active.
/// </summary>
public sealed class SceneRoadView : IRoadView
{
    sealed class Seen
    {
        public Component? source;
        public IRoadThing? thing;
        public Vector3 lastPosition = new(float.NaN);
        public double percent;
        public float offset, minOffset, maxOffset, width, depth;
    }

    readonly List<Seen> seen = new();
    readonly List<RoadThing> fixedThings = new();
    readonly List<TrainTarget> targets = new();
    readonly List<TestJudge> judges = new();
    readonly List<IRoadThing> things = new();
    readonly PathSample sample = new();
    Scene? scene;
    TrainTarget? target;

    public bool Steering => Target is { } t && t.Enabled && t.follower is { } f && f.IsAlive && f.following && f.HasPath;
    public float RoadLength => Path?.Length ?? 0f;
    public float Speed => Target?.follower is { } f && f.IsAlive ? f.speed : 0f;
    public double HeadPercent => Target?.follower is { } f && f.IsAlive ? f.percent : 0;
    public float HeadOffset => Target?.inputTarget is { } i && i.IsAlive ? i.LocalPosition.X : 0f;
    public Vector2 SteerRange => Target?.xRange ?? Vector2.Zero;

    SplinePath? Path => Target?.follower is { } f && f.IsAlive && f.HasPath ? f.Path : null;

    TrainTarget? Target
    {
        get
        {
            Refresh();
            return target != null && target.IsAlive ? target : null;
        }
    }

    /// <summary>
    /// Collects the level's objects again when the active scene changed since the last look, or while it has no
    /// train yet (a level cloned into its scene before its first frame, as the template levels do).
    /// </summary>
    public void Refresh()
    {
        var active = SceneManager.ActiveScene;
        if (ReferenceEquals(active, scene) && target != null) return;
        scene = active;
        seen.Clear();
        fixedThings.Clear();
        targets.Clear();
        SceneManager.FindObjectsOfType(targets);
        target = targets.Count > 0 ? targets[0] : null;
        judges.Clear();
        SceneManager.FindObjectsOfType(judges);
        foreach (var j in judges)
        {
            if (j.train != target) continue;
            foreach (var b in j.barriers)
                fixedThings.Add(new RoadThing(ThingKind.Solid, b.X, (b.Y + b.Z) * 0.5f, MathF.Max(b.Z - b.Y - 2f * RoadCatalogue.HeadHalfWidth, 0.1f)));
        }
        // The level's passengers, stations and hazards: every component that says it stands on the road.
        things.Clear();
        SceneManager.FindObjectsOfType(things);
        foreach (var t in things)
            if (t is Component c) seen.Add(new Seen { source = c, thing = t });
    }

    public void ReadAhead(List<RoadThing> into)
    {
        into.Clear();
        var path = Path;
        if (path == null) return;
        var head = HeadPercent;
        var behind = 3f / MathF.Max(path.Length, 1f);
        foreach (var t in fixedThings)
            if (t.Percent >= head - behind) into.Add(t);
        foreach (var s in seen)
        {
            if (!StillActs(s)) continue;
            Locate(s, path);
            if (s.percent < head - behind) continue;
            var mid = (s.minOffset + s.maxOffset) * 0.5f;
            into.Add(new RoadThing(s.thing!.Kind, s.percent, mid, s.width + (s.maxOffset - s.minOffset), s.depth));
        }
    }

    void Locate(Seen s, SplinePath path)
    {
        var p = s.thing!.ActsFrom;
        if (p == s.lastPosition) return;
        var first = float.IsNaN(s.lastPosition.X);
        s.lastPosition = p;
        s.percent = path.GetNearestPercent(p);
        path.Evaluate(s.percent, sample);
        var right = sample.Right;
        s.offset = Vector3.Dot(p - sample.Position, right);
        if (first)
        {
            s.minOffset = s.maxOffset = s.offset;
            (s.width, s.depth) = s.thing.Reach(right, sample.Forward);
        }
        else
        {
            s.minOffset = MathF.Min(s.minOffset, s.offset);
            s.maxOffset = MathF.Max(s.maxOffset, s.offset);
        }
    }

    static bool StillActs(Seen s) => s.source != null && s.source.IsAlive && s.source.Owner.ActiveInHierarchy && s.thing!.Armed;
}
