using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;
using Engine.Splines;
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
public sealed partial class SceneRoadView : IRoadView
{
    /// <summary>Half the width of the head, which the test judge's spans already include.</summary>
    public const float HeadHalfWidth = 0.45f;

    sealed class Seen
    {
        public Component? source;
        public Collider? collider;
        public ThingKind kind;
        public Vector3 lastPosition = new(float.NaN);
        public double percent;
        public float offset, minOffset, maxOffset, width, depth;
    }

    readonly List<Seen> seen = new();
    readonly List<RoadThing> fixedThings = new();
    readonly List<TrainTarget> targets = new();
    readonly List<TestJudge> judges = new();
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
                fixedThings.Add(new RoadThing(ThingKind.Solid, b.X, (b.Y + b.Z) * 0.5f, MathF.Max(b.Z - b.Y - 2f * HeadHalfWidth, 0.1f)));
        }
        CollectGameplay();
    }

    /// <summary>The level's passengers, stations and hazards.</summary>
    partial void CollectGameplay();

    void Add(Component source, Collider? collider, ThingKind kind)
    {
        seen.Add(new Seen { source = source, collider = collider, kind = kind });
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
            into.Add(new RoadThing(s.kind, s.percent, mid, s.width + (s.maxOffset - s.minOffset), s.depth));
        }
    }

    /// <summary>Where the thing acts from, when it is not its object's origin.</summary>
    static partial void ActsFrom(Seen s, ref Transform at, ref Vector3 point);

    /// <summary>The span a thing acts over, when it is not its collider's.</summary>
    static partial void Reach(Seen s, ref float width, ref float depth);

    void Locate(Seen s, SplinePath path)
    {
        var tf = s.source!.Transform;
        var p = tf.Position;
        ActsFrom(s, ref tf, ref p);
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
            (s.width, s.depth) = Size(s, right, sample.Forward);
            Reach(s, ref s.width, ref s.depth);
        }
        else
        {
            s.minOffset = MathF.Min(s.minOffset, s.offset);
            s.maxOffset = MathF.Max(s.maxOffset, s.offset);
        }
    }

    static bool StillActs(Seen s) => s.source != null && s.source.IsAlive && s.source.Owner.ActiveInHierarchy && Armed(s);

    /// <summary>Whether the thing can still act on the train (a trigger not yet set off, a passenger not yet boarded).</summary>
    static partial void IsArmed(Seen s, ref bool armed);

    static bool Armed(Seen s)
    {
        var armed = true;
        IsArmed(s, ref armed);
        return armed;
    }

    /// <summary>Extent across and along the road of the thing's collider (or a nominal lane's width without one).</summary>
    static (float Width, float Depth) Size(Seen s, Vector3 right, Vector3 forward)
    {
        var c = s.collider;
        if (c == null || !c.IsAlive) return (1f, 1f);
        var tf = c.Transform;
        var scale = Vector3.Abs(tf.LossyScale);
        var rot = tf.Rotation;
        switch (c)
        {
            case BoxCollider box:
                {
                    var half = box.size * scale * 0.5f;
                    var ax = Vector3.Transform(Vector3.UnitX, rot) * half.X;
                    var ay = Vector3.Transform(Vector3.UnitY, rot) * half.Y;
                    var az = Vector3.Transform(Vector3.UnitZ, rot) * half.Z;
                    float Across(Vector3 d) => 2f * (MathF.Abs(Vector3.Dot(ax, d)) + MathF.Abs(Vector3.Dot(ay, d)) + MathF.Abs(Vector3.Dot(az, d)));
                    return (Across(right), Across(forward));
                }
            case SphereCollider sphere:
                {
                    var d = 2f * sphere.radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                    return (d, d);
                }
            case CapsuleCollider capsule:
                {
                    var d = 2f * capsule.radius * MathF.Max(scale.X, scale.Z);
                    var lying = capsule.direction != 1 ? capsule.height * MathF.Max(scale.X, scale.Z) : d;
                    return (MathF.Max(d, lying), MathF.Max(d, lying));
                }
            default:
                return (1f, 1f);
        }
    }
}
