using System.Numerics;
using Engine.Core;
using Engine.SceneData;
using Engine.Logging;
using Engine.Splines;

namespace Game.Components;

/// <summary>
/// Lays its children out in a grid along its tracer's path: <see cref="count"/> is columns across (x), rows
/// stacked up (y) and places along the path (z), <see cref="gap"/> their spacing (along the path, with
/// <see cref="fillSpline"/>, the whole path shared out). It works at edit time only: <see cref="OnValidate"/> is the
/// hook a layout tool runs after changing the settings (it may clone children through an
/// <see cref="InstantiateChildren"/> beside it) and the tool writes the laid-out children back into the file; in
/// play it does nothing by itself. Children beyond the grid pile up in the last column. Without a tracer and path it
/// lays nothing out, with one warning.
/// </summary>
public sealed class PlaceOnSpline : Behaviour, IEditTimeLayout
{
    [RequiredReference] public PathTracer? tracer;
    public bool fillSpline = true;
    public Vector3 count = new(5f, 5f, 5f);
    public Vector3 gapVec3 = Vector3.One;
    public Vector2 gapVec2 = Vector2.One;
    /// <summary>Euler degrees each child is turned by after taking the path's rotation.</summary>
    public Vector3 angleOffset;
    public Vector2 positionOffset;
    public Vector3 gap;

    readonly PathSample sample = new();
    bool warned;

    public Quaternion rotationOffset => MathUtil.FromEulerDegrees(angleOffset);

    bool HasPath()
    {
        if (tracer != null && tracer.IsAlive && tracer.HasPath) return true;
        if (!warned) { warned = true; Log.Warning($"PlaceOnSpline on '{Owner.Name}': no tracer with a path; its children stay where they are."); }
        return false;
    }

    /// <summary>The edit-time layout: gaps, whole counts, the children's number, then their places.</summary>
    public void OnValidate()
    {
        UpdateGap();
        ValidateCountToInt();
        TryInstantiateChildren();
        UpdateChildren();
    }

    public void UpdateGap()
    {
        if (!fillSpline) { gap = gapVec3; return; }
        var length = HasPath() ? tracer!.MeasureLength(0, 1) : 0f;
        gap = new Vector3(gapVec2.X, gapVec2.Y, count.Z > 1f ? length / (count.Z - 1f) : length);
    }

    /// <summary>Each count rounded to a whole number (halves to even), at least 1.</summary>
    public void ValidateCountToInt() =>
        count = new Vector3(Whole(count.X), Whole(count.Y), Whole(count.Z));

    static float Whole(float v) => float.IsFinite(v) ? MathF.Max(1f, MathF.Round(v, MidpointRounding.ToEven)) : 1f;

    public void TryInstantiateChildren()
    {
        var children = Owner.GetComponent<InstantiateChildren>();
        if (children == null) return;
        children.validating = true;
        children.count = (int)(count.X * count.Y * count.Z);
        children.Rebuild();
    }

    public void UpdateChildren()
    {
        if (!HasPath()) return;
        var t = Transform;
        var turn = rotationOffset;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            tracer!.Evaluate(GetChildPercent(i), sample);
            child.SetPositionAndRotation(sample.Position, sample.Rotation * turn);
            var g = GetChildGap(i);
            child.Position = child.TransformPoint(new Vector3(g.X + positionOffset.X, g.Y + positionOffset.Y, 0f));
        }
    }

    /// <summary>The percent a child stands at: its place along the path, <see cref="gap"/>.z apart from percent 0.</summary>
    public double GetChildPercent(int idx)
    {
        var along = Math.Max((int)count.Z, 1);
        return tracer!.Travel(0, gap.Z * (idx % along));
    }

    /// <summary>A child's offset across (x) and up (y) the path.</summary>
    public Vector2 GetChildGap(int idx)
    {
        var along = Math.Max((int)count.Z, 1);
        var up = Math.Max((int)count.Y, 1);
        var a = idx / along;
        var y = a % up * gap.Y;
        var x = Math.Min(a / up, Math.Max((int)count.X, 1) - 1) * gap.X;
        return new Vector2(x, y);
    }
}
