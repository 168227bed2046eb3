using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Timing;
using Engine.Tweening;

namespace Game.Input;

public static partial class GameInput
{
    /// <summary>
    /// Turns a finger or mouse drag, or the "Horizontal"/"Vertical"/"Shoulder" axes, into a ratio in
    /// [0, 1] × [0, 1]. The ratio is relative: a new touch continues from where the last one left it, and at an
    /// edge the anchor moves with the finger so a turn back changes the ratio at once. Each frame runs exactly
    /// one of the pointer, axis and shoulder updates, in that order of precedence.
    /// The first use of any static member creates the object "~Drag" (kept across scene loads) when no live
    /// component exists.
    /// </summary>
    public sealed class Drag : Behaviour
    {
        /// <summary>Ratio change per screen width of finger travel.</summary>
        public float moveFactor = 1.8f;
        /// <summary>Ratio change per second while an axis or the shoulder axis is held.</summary>
        public float keyboardMoveSpeed = 2f;
        public Vector2 slideRatio = new(0.5f, 0.5f);
        /// <summary>Pointer position in pixels (from the bottom-left, y up) when the current touch began.</summary>
        public Vector2 mouseStartPos;
        /// <summary>The ratio that corresponds to <see cref="mouseStartPos"/>: the drag's anchor.</summary>
        public Vector2 startRatio;
        /// <summary>Ratio change of the current touch, before limiting.</summary>
        public Vector2 deltaRatio;
        public float axisH, axisV, axisShoulder;

        public static Drag? _instance;

        bool touching;

        public const string HorizontalStr = "Horizontal";
        public const string VerticalStr = "Vertical";
        public const string ShoulderStr = "Shoulder";

        // An engine reset drops every object without destroying them one by one.
        /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
        internal static void ResetClassState() => _instance = null;

        /// <summary>The live component, made on "~Drag" at the origin (and updated once at once) when there is none.</summary>
        public static Drag instance
        {
            get
            {
                if (_instance != null && _instance.IsAlive) return _instance;
                var so = SceneObject.Create("~Drag", Vector3.Zero);
                SceneObject.DontDestroyOnLoad(so);
                var drag = so.AddComponent<Drag>();
                _instance = drag;
                drag.Update();
                return drag;
            }
        }

        public static Vector2 ratio => instance.slideRatio;
        public static float x => instance.slideRatio.X;
        public static float y => instance.slideRatio.Y;

        /// <summary>The horizontal ratio mapped linearly from range.x (ratio 0) to range.y (ratio 1).</summary>
        public static float GetX(Vector2 range) => Map(range, x);

        /// <summary>The vertical ratio mapped linearly from range.x (ratio 0) to range.y (ratio 1).</summary>
        public static float GetY(Vector2 range) => Map(range, y);

        // Limited to [range.x, range.y]: a reversed range (lower end not first) comes out as its lower end.
        static float Map(Vector2 range, float t)
        {
            var v = range.X + (range.Y - range.X) * Math.Clamp(t, 0f, 1f);
            return MathF.Min(MathF.Max(v, range.X), range.Y);
        }

        public static void ResetRatio()
        {
            var d = instance;
            d.slideRatio = d.startRatio = new Vector2(0.5f, 0.5f);
        }

        public static void SetMoveFactor(float value) => instance.moveFactor = value;

        public void InputBegin() => startRatio = slideRatio;

        /// <summary>The pointer in pixels from the window's bottom-left corner, y up (so dragging up raises the ratio).</summary>
        public Vector2 mousePos
        {
            get
            {
                var p = PlayerInput.PointerPosition;
                return new Vector2(p.X, PlayerInput.ScreenHeight - p.Y);
            }
        }

        public bool holdingAxisH => axisH != 0f;
        public bool holdingAxisV => axisV != 0f;
        public bool holdingShoulder => axisShoulder != 0f;

        protected override void Awake() => _instance = this;

        protected override void Update()
        {
            // A paused level takes no steering: the panel has the pointer, and a touch held over the resume
            // starts a new drag afterwards instead of jumping the train.
            if (Effects.TimeScale.mainLoopPause)
            {
                touching = false;
                return;
            }
            // A touch that began before this component first looked (it is made on first use, often by whatever
            // the touch itself started) begins here, so it is not measured from a stale start.
            if (PlayerInput.PointerDown || PlayerInput.PointerHeld && !touching)
            {
                touching = true;
                mouseStartPos = mousePos;
                startRatio = slideRatio;
                PointerUpdate();
                return;
            }
            if (PlayerInput.PointerHeld)
            {
                PointerUpdate();
                return;
            }
            touching = false;

            axisH = PlayerInput.GetAxis(HorizontalStr);
            axisV = PlayerInput.GetAxis(VerticalStr);
            if (axisH != 0f || axisV != 0f)
            {
                startRatio = slideRatio;
                if (axisH != 0f) slideRatio.X = Smoothing.Linear(slideRatio.X, Goal(axisH), keyboardMoveSpeed, Time.DeltaTime);
                if (axisV != 0f) slideRatio.Y = Smoothing.Linear(slideRatio.Y, Goal(axisV), keyboardMoveSpeed, Time.DeltaTime);
                return;
            }

            axisShoulder = PlayerInput.GetAxis(ShoulderStr);
            if (axisShoulder != 0f)
            {
                startRatio = slideRatio;
                slideRatio.X = Smoothing.Linear(slideRatio.X, Goal(axisShoulder), keyboardMoveSpeed, Time.DeltaTime);
            }
        }

        // 0 for any push left (or down), 1 for any push right (or up); halves round to even.
        static float Goal(float axis) => MathF.Round((axis + 1f) * 0.5f, MidpointRounding.ToEven);

        void PointerUpdate()
        {
            var p = mousePos;
            float w = (int)PlayerInput.ScreenWidth;
            // The vertical travel is measured in screen widths too, so both axes move at the same rate.
            deltaRatio = new Vector2(moveFactor * ((p.X - mouseStartPos.X) / w), moveFactor * ((p.Y - mouseStartPos.Y) / w));
            slideRatio = Vector2.Clamp(startRatio + deltaRatio, Vector2.Zero, Vector2.One);
            startRatio = slideRatio - deltaRatio;
        }
    }
}
