using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// Keys and pads on the screen widgets. One widget (<see cref="IFocusable"/>: buttons, sliders) holds the focus;
/// the arrows or the pad's stick and d-pad move it to the nearest widget within 45 degrees of the push (else the nearest on that side), Tab and Shift+Tab go through
/// them in drawing order, "Confirm" (Enter, the pad's A) presses it, left and right set a focused slider.
/// A widget is reachable only where a click would reach it: its centre hits it or a child of it, so a panel
/// laid over others hides what lies below. While a <see cref="FocusScope"/> is open the focus stays inside it
/// and "Esc" (the pad's B) clicks its back button. Without a scope nothing is focused until Tab asks for it, so
/// the arrows and Confirm still start a level. A press of the pointer hides the highlight until the next key.
/// Runs at the end of the UI's early stage; <see cref="TookInput"/> tells the frame's behaviours the keys went here.
/// </summary>
public static class UiFocus
{
    const float AxisPress = 0.5f;
    static IFocusable? focused;
    static readonly List<FocusScope> scopes = new();
    static readonly List<IFocusable> candidates = new();
    static FocusScope? pendingScope;
    static Vector3[] corners = new Vector3[4];

    public static IFocusable? Focused => focused != null && focused.IsInteractable ? focused : null;

    /// <summary>The last input was a key or a pad, so the focus is worth showing.</summary>
    public static bool KeyboardMode { get; private set; }

    /// <summary>This frame's keys went to the widgets (a move, a press, a back): game code leaves them alone.</summary>
    public static bool TookInput { get; private set; }

    /// <summary>This frame's "Esc" clicked a scope's back button.</summary>
    public static bool BackTaken { get; private set; }

    /// <summary>The open scope that holds the keys, if any.</summary>
    public static FocusScope? Scope
    {
        get
        {
            for (var i = scopes.Count - 1; i >= 0; i--)
                if (scopes[i].IsAlive && scopes[i].IsActiveAndEnabled) return scopes[i];
            return null;
        }
    }

    public static void Focus(IFocusable? widget) => focused = widget;

    /// <summary>The focused widget's rect in UI world space (window pixels, y up).</summary>
    public static bool FocusedWorldRect(out Vector2 min, out Vector2 max)
    {
        var f = Focused;
        min = max = default;
        if (f == null) return false;
        WorldBounds(f.RectTransform, out min, out max);
        return true;
    }

    /// <summary>The widgets the keys can reach now, in drawing order (laid out this frame).</summary>
    public static IReadOnlyList<IFocusable> Reachable()
    {
        Collect();
        return candidates;
    }

    /// <summary>Moves the focus to the nearest reachable widget in <paramref name="direction"/> (UI world space, y up); false when none lies that way.</summary>
    public static bool Move(Vector2 direction)
    {
        Collect();
        var from = Focused;
        if (from == null) return FocusFirst();
        var c = Centre(from.RectTransform);
        if (direction == Vector2.Zero) return false;
        direction = Vector2.Normalize(direction);
        // Within 45 degrees of the push first; only when nothing lies there, anything on that side.
        var best = Nearest(from, c, direction, cone: true) ?? Nearest(from, c, direction, cone: false);
        if (best == null) return false;
        focused = best;
        return true;
    }

    static IFocusable? Nearest(IFocusable from, Vector2 c, Vector2 direction, bool cone)
    {
        IFocusable? best = null;
        var bestScore = float.MaxValue;
        foreach (var w in candidates)
        {
            if (w == from) continue;
            var d = Centre(w.RectTransform) - c;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (cone && across > along) continue;
            // Straight on beats a shorter step aside: a column is walked down before its neighbour.
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    /// <summary>The next (or previous) reachable widget in drawing order, wrapping round.</summary>
    public static bool Next(int step = 1)
    {
        Collect();
        if (candidates.Count == 0) return false;
        var at = focused == null ? -1 : candidates.IndexOf(focused);
        if (at < 0) { focused = candidates[step >= 0 ? 0 : candidates.Count - 1]; return true; }
        focused = candidates[((at + step) % candidates.Count + candidates.Count) % candidates.Count];
        return true;
    }

    static bool FocusFirst()
    {
        if (candidates.Count == 0) return false;
        var scope = Scope;
        if (scope?.first is { } f && candidates.Contains(f)) { focused = f; return true; }
        // Top-left first: reading order.
        IFocusable best = candidates[0];
        var bc = Centre(best.RectTransform);
        foreach (var w in candidates)
        {
            var c = Centre(w.RectTransform);
            if (c.Y > bc.Y + 1f || (MathF.Abs(c.Y - bc.Y) <= 1f && c.X < bc.X)) { best = w; bc = c; }
        }
        focused = best;
        return true;
    }

    internal static void Open(FocusScope scope)
    {
        scope.returnTo = focused;
        scopes.Remove(scope);
        scopes.Add(scope);
        // Laid out at the next tick: the panel's widgets may be switched on after the scope.
        pendingScope = scope;
    }

    internal static void Close(FocusScope scope)
    {
        if (!scopes.Remove(scope)) return;
        if (pendingScope == scope) pendingScope = null;
        if (focused != null && IsInside(focused, scope)) focused = scope.returnTo;
        scope.returnTo = null;
    }

    static bool IsInside(IFocusable w, Component scope)
    {
        for (var t = w.RectTransform.Transform; t != null; t = t.Parent)
            if (t == scope.Transform) return true;
        return false;
    }

    static void Collect()
    {
        candidates.Clear();
        var scope = Scope;
        var entries = UiDrawList.Entries;
        for (var i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            var owner = e.Graphic.Owner;
            IFocusable? w = owner.GetComponent<Button>();
            if (w == null || !((Button)w).Enabled) w = owner.GetComponent<Slider>();
            if (w == null || !w.IsInteractable || !e.BlocksRaycasts) continue;
            if (scope != null && !IsInside(w, scope)) continue;
            if (!candidates.Contains(w) && Reaches(w)) candidates.Add(w);
        }
    }

    // The pointer's own test: what would a click at the widget's centre hit?
    static bool Reaches(IFocusable w)
    {
        var world = Centre(w.RectTransform);
        var hit = EventSystem.RaycastLaidOut(Canvas.WorldToScreen(new Vector3(world, 0f)));
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t == w.RectTransform.Transform) return true;
        return false;
    }

    static Vector2 Centre(RectTransform rt)
    {
        WorldBounds(rt, out var min, out var max);
        return (min + max) * 0.5f;
    }

    static void WorldBounds(RectTransform rt, out Vector2 min, out Vector2 max)
    {
        rt.GetWorldCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
    }

    static bool AxisPushed(float now, float before, float sign) => now * sign >= AxisPress && before * sign < AxisPress;

    internal static void Tick()
    {
        TookInput = BackTaken = false;
        // Nothing of a scene is held past the frame it was looked at in: a load leaves no widget reachable from here.
        candidates.Clear();
        for (var i = scopes.Count - 1; i >= 0; i--)
            if (!scopes[i].IsAlive) scopes.RemoveAt(i);
        if (focused is Component { IsAlive: false }) focused = null;
        if (PlayerInput.Source == null) return;
        if (focused != null && (!focused.IsInteractable || focused is Component { IsAlive: false })) focused = null;
        if (PlayerInput.PointerDown) KeyboardMode = false;
        var scope = Scope;
        if (pendingScope != null)
        {
            if (pendingScope == scope) { Collect(); focused = null; FocusFirst(); }
            pendingScope = null;
        }

        var cur = PlayerInput.Current;
        var prev = PlayerInput.Previous;
        var tab = PlayerInput.GetKeyDown(InputKey.Tab);
        var escUp = PlayerInput.GetButtonUp(InputBindings.Esc);
        var confirm = PlayerInput.GetButtonDown(InputBindings.Confirm);
        var h = AxisPushed(cur.Horizontal, prev.Horizontal, 1f) ? 1 : AxisPushed(cur.Horizontal, prev.Horizontal, -1f) ? -1 : 0;
        var v = AxisPushed(cur.Vertical, prev.Vertical, 1f) ? 1 : AxisPushed(cur.Vertical, prev.Vertical, -1f) ? -1 : 0;
        var active = focused != null || scope != null;

        if (tab)
        {
            var shift = PlayerInput.GetKey(InputKey.LeftShift) || PlayerInput.GetKey(InputKey.RightShift);
            if (Next(shift ? -1 : 1)) { TookInput = true; KeyboardMode = true; }
        }
        if (escUp && scope?.back is { } back && back.IsAlive)
        {
            back.Click();
            TookInput = BackTaken = true;
            KeyboardMode = true;
            return;
        }
        if (escUp && scope == null && focused != null)
        {
            // Out of the widgets, back to the game.
            focused = null;
            TookInput = true;
            return;
        }
        if (!active) return;
        if (h != 0 || v != 0)
        {
            TookInput = KeyboardMode = true;
            // Left and right set a focused slider; every other push moves the focus.
            if (!(v == 0 && Focused is { } f && f.Adjust(h))) Move(new Vector2(h, v));
        }
        if (confirm && Focused is { } target)
        {
            TookInput = true;
            KeyboardMode = true;
            target.Submit();
        }
    }

    /// <summary>A frame in which the widgets take nothing (the event system switched off).</summary>
    internal static void Idle()
    {
        TookInput = BackTaken = false;
        candidates.Clear();
    }

    internal static void ResetState()
    {
        focused = null;
        scopes.Clear();
        candidates.Clear();
        pendingScope = null;
        KeyboardMode = TookInput = BackTaken = false;
    }
}
