using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Ui;

/// <summary>
/// Routes the pointer to the UI. It runs in the frame's early stage — after input is polled, before any
/// behaviour starts or updates — and there: lays out every canvas, finds the topmost graphic under the
/// pointer that takes hits (<see cref="HitGraphic"/>), tracks which button a press began on, and on release
/// invokes that button's click. So in every Update of the same frame <see cref="IsPointerOverUI"/> already
/// describes this frame's pointer, and the click's handlers have already run.
/// Code that reacts to the player's first touch ignores a press with
/// <c>PlayerInput.PointerDown &amp;&amp; EventSystem.IsPointerOverUI</c> (or asks <see cref="PressStartedOverUI"/>
/// while the press is held), so a click on a button never also counts as the first touch of the level.
/// </summary>
public static class EventSystem
{
    static Graphic? hit;
    static Button? hovered, pressed;

    /// <summary>When off, the pointer reaches no widget (hits, hover and clicks stop).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The topmost graphic under the pointer that takes hits, as of this frame's start.</summary>
    public static Graphic? HitGraphic => hit != null && hit.IsAlive ? hit : null;

    /// <summary>The pointer is over a UI element that takes hits (as of this frame's start).</summary>
    public static bool IsPointerOverUI => HitGraphic != null;

    /// <summary>The current (or last) press went down over a UI element.</summary>
    public static bool PressStartedOverUI { get; private set; }

    /// <summary>The button under the pointer, if the hit graphic belongs to one.</summary>
    public static Button? HoveredButton => hovered != null && hovered.IsAlive ? hovered : null;

    /// <summary>The button the held press began on.</summary>
    public static Button? PressedButton => pressed != null && pressed.IsAlive ? pressed : null;

    /// <summary>The topmost graphic that takes hits at a screen point (pixels from the top-left), laid out now.</summary>
    public static Graphic? RaycastNow(Vector2 screenPoint)
    {
        UiDrawList.Build();
        return Raycast(screenPoint, out _);
    }

    public static bool IsPointerOverUIAt(Vector2 screenPoint) => RaycastNow(screenPoint) != null;

    /// <summary>The topmost graphic that takes hits at a screen point, against this frame's layout.</summary>
    internal static Graphic? RaycastLaidOut(Vector2 screenPoint) => Enabled ? Raycast(screenPoint, out _) : null;

    static Graphic? Raycast(Vector2 p, out UiDrawEntry found)
    {
        var entries = UiDrawList.Entries;
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            ref readonly var e = ref entries[i];
            if (!e.BlocksRaycasts || !e.Graphic.raycastTarget) continue;
            if (!e.Graphic.HitTest(p)) continue;
            found = e;
            return e.Graphic;
        }
        found = default;
        return null;
    }

    static Button? ButtonFor(Graphic g)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            var b = t.Owner.GetComponent<Button>();
            if (b != null && b.Enabled) return b;
        }
        return null;
    }

    internal static void Tick()
    {
        UiDrawList.Build();
        if (!Enabled || PlayerInput.Source == null)
        {
            hit = null;
            hovered = pressed = null;
            UiFocus.Idle();
            return;
        }
        hit = Raycast(PlayerInput.PointerPosition, out _);
        hovered = hit != null ? ButtonFor(hit) : null;
        if (pressed != null && !pressed.IsAlive) pressed = null;

        if (PlayerInput.PointerDown)
        {
            PressStartedOverUI = hit != null;
            pressed = hovered != null && hovered.IsInteractable ? hovered : null;
        }
        else if (PlayerInput.PointerUp)
        {
            var p = pressed;
            pressed = null;
            if (p != null && p == hovered) p.Click();
        }
        UiFocus.Tick();
    }

    internal static void ResetState()
    {
        hit = null;
        hovered = pressed = null;
        PressStartedOverUI = false;
        Enabled = true;
        UiFocus.ResetState();
        Canvas.ResetAll();
        UiDrawList.Clear();
    }
}
