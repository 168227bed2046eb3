using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// A screen-space UI root drawn over the 3D view. Its rect covers the window, measured in reference units:
/// the scale factor maps <see cref="referenceResolution"/> onto the window by <see cref="scaleMode"/>.
/// Canvases draw in ascending <see cref="sortOrder"/> (ties by the order they were enabled); pointer hits
/// go to the highest first. A root canvas drives its own RectTransform and scale; keep it at the root (or
/// under plain objects that stay at the origin), since window pixels are its world space.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1080f, 1920f);
    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;
    /// <summary>0 matches the reference width, 1 the height; values between blend logarithmically.</summary>
    public float matchWidthOrHeight;
    public int sortOrder;

    static readonly List<Canvas> enabledCanvases = new();
    static readonly List<Canvas> sorted = new();
    RectTransform? rectTransform;
    int enableSerial;
    static int nextSerial;

    /// <summary>Enabled root canvases in drawing order, as of the last <see cref="UpdateLayout"/>.</summary>
    public static IReadOnlyList<Canvas> Sorted => sorted;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform == null || !rectTransform.IsAlive)
            {
                rectTransform = GetComponent<RectTransform>() ?? AddComponent<RectTransform>();
                rectTransform.driver = this;
            }
            return rectTransform;
        }
    }

    /// <summary>Window pixels per canvas unit, for the current window size.</summary>
    public float ScaleFactor => ScaleFor(PlayerInput.ScreenSize);

    public float ScaleFor(Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var sx = screen.X / referenceResolution.X;
        var sy = screen.Y / referenceResolution.Y;
        switch (scaleMode)
        {
            case CanvasScaleMode.Expand: return MathF.Min(sx, sy);
            case CanvasScaleMode.Shrink: return MathF.Max(sx, sy);
            case CanvasScaleMode.ShortSide:
                var shortRatio = MathF.Min(screen.X, screen.Y) / MathF.Min(referenceResolution.X, referenceResolution.Y);
                var longRatio = MathF.Max(screen.X, screen.Y) / MathF.Max(referenceResolution.X, referenceResolution.Y);
                return MathF.Min(shortRatio, longRatio);
            default:
                var t = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                return MathF.Pow(2f, MathUtil.Lerp(MathF.Log2(sx), MathF.Log2(sy), t));
        }
    }

    /// <summary>A canvas under another canvas is a plain rect of its parent's layout, not a root.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.Owner.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    // The RectTransform is found or added lazily, so a scene file may list it after the canvas.
    internal override void EngineEnable()
    {
        if (rectTransform == null)
        {
            rectTransform = GetComponent<RectTransform>();
            if (rectTransform != null) rectTransform.driver = this;
        }
        enableSerial = ++nextSerial;
        enabledCanvases.Add(this);
    }

    internal override void EngineDisable()
    {
        enabledCanvases.Remove(this);
        sorted.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (rectTransform != null && rectTransform.driver == this) rectTransform.driver = null;
    }

    /// <summary>Sets the root rect to cover the window in canvas units.</summary>
    internal void Drive(RectTransform rt)
    {
        var screen = PlayerInput.ScreenSize;
        var scale = ScaleFor(screen);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = screen / scale;
        rt.anchoredPosition = screen * 0.5f;
        var t = rt.Transform;
        var s = new Vector3(scale, scale, 1f);
        if (t.LocalScale != s) t.LocalScale = s;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Window pixels from the top-left (pointer convention) to UI world space (y up from the bottom-left).</summary>
    public static Vector2 ScreenToWorld(Vector2 screenPoint) => new(screenPoint.X, PlayerInput.ScreenHeight - screenPoint.Y);

    /// <summary>UI world space to window pixels from the top-left.</summary>
    public static Vector2 WorldToScreen(Vector3 world) => new(world.X, PlayerInput.ScreenHeight - world.Y);

    /// <summary>Sorts the enabled canvases and lays out every rect below them for the current window size.</summary>
    public static void UpdateLayout()
    {
        sorted.Clear();
        foreach (var c in enabledCanvases)
        {
            if (!c.IsRootCanvas) continue;
            // Insertion keeps ties in enable order and allocates nothing.
            var i = sorted.Count;
            while (i > 0 && (sorted[i - 1].sortOrder > c.sortOrder ||
                             (sorted[i - 1].sortOrder == c.sortOrder && sorted[i - 1].enableSerial > c.enableSerial))) i--;
            sorted.Insert(i, c);
        }
        foreach (var c in sorted)
        {
            _ = c.RectTransform;
            PlaceTree(c.Transform, default);
        }
    }

    static void PlaceTree(Transform t, Rect parentRect)
    {
        var rt = t.Owner.GetComponent<RectTransform>();
        var own = rt != null ? rt.Place(parentRect) : default;
        for (var i = 0; i < t.ChildCount; i++) PlaceTree(t.GetChild(i), own);
    }

    internal static void ResetAll()
    {
        enabledCanvases.Clear();
        sorted.Clear();
    }
}
