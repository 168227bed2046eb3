using System.Numerics;
using Engine.Input;
using Engine.Rendering;
using Engine.Timing;

namespace Engine.Ui;

/// <summary>
/// An on-screen stick. A press that goes down inside this rect (and not on a widget drawn above it) puts the
/// base under the finger; the knob follows the finger up to <see cref="radius"/> from the base, and past that
/// the base is dragged along when <see cref="followTouch"/> is set. <see cref="Horizontal"/> and
/// <see cref="Vertical"/> are the knob's offset over the radius in [−1, 1], right and up positive, zero inside
/// the <see cref="deadZone"/> and rescaled beyond it so the value still starts at 0. On release, and while
/// disabled, the values are 0 and the base rests at the rect's centre.
/// The state follows the pointer once per frame, at its update or at the first read, whichever comes first.
/// Positions are in this rect's local space (canvas units), which the back end draws through the transform.
/// </summary>
public sealed class VirtualJoystick : Graphic
{
    /// <summary>How far the knob travels from the base, in canvas units; also the base's drawn radius.</summary>
    public float radius = 120f;
    public float knobRadius = 55f;
    /// <summary>Fraction of <see cref="radius"/> that reads as no deflection.</summary>
    public float deadZone = 0.1f;
    /// <summary>The base trails a finger that goes past the radius, so the stick never has to be found again.</summary>
    public bool followTouch = true;
    /// <summary>Draw the stick while nobody holds it.</summary>
    public bool showWhenIdle = true;
    public Color baseColor = new(1f, 1f, 1f, 0.35f);
    public Color knobColor = new(1f, 1f, 1f, 0.85f);

    bool held;
    Vector2 basePos, knobPos, value;
    int refreshedFrame = -1;

    public float Horizontal { get { Refresh(); return value.X; } }
    public float Vertical { get { Refresh(); return value.Y; } }
    public Vector2 Value { get { Refresh(); return value; } }

    /// <summary>A press that began on the stick is held.</summary>
    public bool IsHeld { get { Refresh(); return held; } }

    /// <summary>Base centre in local space.</summary>
    public Vector2 BasePosition { get { Refresh(); return basePos; } }

    /// <summary>Knob centre in local space.</summary>
    public Vector2 KnobPosition { get { Refresh(); return knobPos; } }

    /// <summary>Whether the back end draws it this frame.</summary>
    public bool Visible => showWhenIdle || IsHeld;

    protected internal override void Update() => Refresh();

    protected internal override void OnDisable() => Release();

    void Refresh()
    {
        var frame = Time.FrameCount;
        if (refreshedFrame == frame) return;
        refreshedFrame = frame;
        if (!IsActiveAndEnabled || PlayerInput.Source == null)
        {
            Release();
            return;
        }

        var pointer = PlayerInput.PointerPosition;
        if (PlayerInput.PointerDown && !held && PressLandsHere(pointer) && RectTransform.ScreenPointToLocal(pointer, out var start))
        {
            held = true;
            basePos = knobPos = start;
        }
        if (!held) { Rest(); return; }
        if (!PlayerInput.PointerHeld) { Release(); return; }
        if (!RectTransform.ScreenPointToLocal(pointer, out var p)) return;

        var r = MathF.Max(radius, 1e-3f);
        var offset = p - basePos;
        var len = offset.Length();
        if (len > r)
        {
            var over = offset * ((len - r) / len);
            if (followTouch) basePos += over;
            offset -= over;
            len = r;
        }
        knobPos = basePos + offset;
        var mag = len / r;
        var dz = Math.Clamp(deadZone, 0f, 0.999f);
        value = mag <= dz ? Vector2.Zero : offset / len * ((mag - dz) / (1f - dz));
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }

    bool PressLandsHere(Vector2 pointer)
    {
        if (!RectTransform.ContainsScreenPoint(pointer)) return false;
        // Another widget drawn above the stick takes the press.
        var top = EventSystem.RaycastNow(pointer);
        return top == null || top == this;
    }

    void Release()
    {
        held = false;
        Rest();
    }

    void Rest()
    {
        value = Vector2.Zero;
        basePos = knobPos = RectTransform.Rect.Center;
    }
}
