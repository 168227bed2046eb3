using System.Numerics;
using Engine.Core;
using System.Text.Json.Serialization;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// Screen-space layout of a UI object, beside its <see cref="Core.Transform"/> and parented through the same
/// hierarchy. The rect is sized from the parent's rect by the anchors plus <see cref="sizeDelta"/>; the
/// pivot sits <see cref="anchoredPosition"/> away from the anchor reference point (the point of the anchor
/// area at the pivot's proportions). Layout writes the x and y of the transform's local position (z is kept);
/// rotation and scale stay the transform's own, so tweens move them freely.
/// Moving the transform directly (local or world) is taken into <see cref="anchoredPosition"/> at the next
/// layout, which runs every frame before updates and before drawing, and on every rect or corner query.
/// Units are those of the canvas (reference pixels); world space is window pixels, y up, origin bottom-left.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Normalised position in the parent rect of the anchor area's lower-left corner.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>Normalised position in the parent rect of the anchor area's upper-right corner.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>Normalised point of this rect that the position and rotation refer to.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    /// <summary>The rect's size minus the anchor area's size.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    Vector2 placed;
    bool hasPlaced;
    Rect laidOut;
    internal Canvas? driver;

    /// <summary>How close to an edge a point may be and still count as inside, in canvas units (float slack).</summary>
    public const float EdgeTolerance = 1e-3f;

    /// <summary>The RectTransform of the parent object, if it has one (a canvas always does).</summary>
    public RectTransform? Parent
    {
        get
        {
            var p = Transform.Parent;
            if (p == null) return null;
            return p.Owner.GetComponent<RectTransform>() ?? p.Owner.GetComponent<Canvas>()?.RectTransform;
        }
    }

    /// <summary>The rect in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var parent = Parent;
            var parentRect = parent != null ? parent.Rect : default;
            if (driver != null && parent == null) driver.Drive(this);
            return RectIn(parentRect);
        }
    }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Local position after layout; setting it moves the anchored position by the same amount.</summary>
    // These forward to the transform, which scene files already set: they are not scene data.
    [JsonIgnore]
    public Vector3 LocalPosition
    {
        get { EnsurePlaced(); return Transform.LocalPosition; }
        set { EnsurePlaced(); Transform.LocalPosition = value; EnsurePlaced(); }
    }

    /// <summary>World position (window pixels, y up) after layout.</summary>
    [JsonIgnore]
    public Vector3 Position
    {
        get { EnsurePlaced(); return Transform.Position; }
        set { EnsurePlaced(); Transform.Position = value; EnsurePlaced(); }
    }

    [JsonIgnore]
    public Quaternion LocalRotation { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }
    [JsonIgnore]
    public Vector3 LocalEulerAngles { get => Transform.LocalEulerAngles; set => Transform.LocalEulerAngles = value; }
    [JsonIgnore]
    public Vector3 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Sets both anchors to one point (a fixed-size rect placed relative to that point).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Brings this object and its parents up to date with the current layout and returns the rect.</summary>
    public Rect EnsurePlaced()
    {
        var parent = Parent;
        var parentRect = parent != null ? parent.EnsurePlaced() : default;
        return Place(parentRect);
    }

    /// <summary>Lays out this object inside a parent rect given in the parent's local space; returns its own rect.</summary>
    internal Rect Place(Rect parentRect)
    {
        var lp = Transform.LocalPosition;
        var current = new Vector2(lp.X, lp.Y);
        if (driver != null && Parent == null) driver.Drive(this);
        else if (hasPlaced && current != placed) anchoredPosition += current - placed;
        var want = AnchorReference(parentRect) + anchoredPosition;
        if (want != current) Transform.LocalPosition = new Vector3(want, lp.Z);
        placed = want;
        hasPlaced = true;
        return laidOut = RectIn(parentRect);
    }

    Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    Rect RectIn(Rect parentRect)
    {
        var size = parentRect.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot * size, size);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for 4 corners.", nameof(corners));
        var r = EnsurePlaced();
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    /// <summary>Corners in world space (window pixels, y up): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>
    /// The point of this rect's plane under a screen point (pixels from the window's top-left, as the pointer
    /// reports it), in local space. False when the plane is seen edge-on.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        EnsurePlaced();
        return PlanePoint(screenPoint, out local);
    }

    bool PlanePoint(Vector2 screenPoint, out Vector2 local)
    {
        var world = Canvas.ScreenToWorld(screenPoint);
        var inv = Transform.WorldToLocalMatrix;
        var p = Vector3.Transform(new Vector3(world, 0f), inv);
        var d = Vector3.TransformNormal(Vector3.UnitZ, inv);
        local = default;
        if (MathF.Abs(d.Z) < 1e-9f || float.IsNaN(p.X)) return false;
        var hit = p - d * (p.Z / d.Z);
        local = new Vector2(hit.X, hit.Y);
        return true;
    }

    /// <summary>True when a screen point (pixels from the top-left) lies in the rect, edges included. No camera involved.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        EnsurePlaced();
        return ContainsLaidOut(screenPoint);
    }

    /// <summary>Containment against the last layout, for hit tests right after the whole tree was laid out.</summary>
    internal bool ContainsLaidOut(Vector2 screenPoint) =>
        PlanePoint(screenPoint, out var local) && laidOut.Contains(local, EdgeTolerance);

    /// <summary>Whether the current pointer position lies in the rect.</summary>
    public bool ContainsPointer() => ContainsScreenPoint(PlayerInput.PointerPosition);
}
