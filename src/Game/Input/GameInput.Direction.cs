using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Ui;

namespace Game.Input;

public static partial class GameInput
{
    /// <summary>
    /// A two-axis direction in [−1, 1]: the on-screen stick while it is deflected, otherwise the axes
    /// "Horizontal" and "Vertical". The newest component wins; it takes the stick on its own object when
    /// none is set.
    /// </summary>
    public sealed class Direction : Behaviour
    {
        public VirtualJoystick? joystick;

        public static Direction? instance;
        public static bool hasVirtualJoystick;
        public static float _horizontal, _vertical;

        public const string HorizontalStr = "Horizontal";
        public const string VerticalStr = "Vertical";

        /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
        internal static void ResetClassState()
        {
            instance = null;
            hasVirtualJoystick = false;
            _horizontal = _vertical = 0f;
        }

        public static float x
        {
            get
            {
                var stick = LiveStick();
                if (stick != null)
                {
                    _horizontal = stick.Horizontal;
                    if (_horizontal != 0f) return _horizontal;
                }
                _horizontal = PlayerInput.GetAxis(HorizontalStr);
                return _horizontal;
            }
        }

        public static float y
        {
            get
            {
                var stick = LiveStick();
                if (stick != null)
                {
                    _vertical = stick.Vertical;
                    if (_vertical != 0f) return _vertical;
                }
                _vertical = PlayerInput.GetAxis(VerticalStr);
                return _vertical;
            }
        }

        // A stick destroyed with its scene reads as none.
        static VirtualJoystick? LiveStick()
        {
            if (!hasVirtualJoystick || instance == null || !instance.IsAlive) return null;
            var stick = instance.joystick;
            return stick != null && stick.IsAlive ? stick : null;
        }

        protected override void Awake()
        {
            if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
            instance = this;
        }

        protected override void OnEnable()
        {
            if (joystick == null || !joystick.IsAlive) joystick = GetComponent<VirtualJoystick>();
            if (joystick != null) hasVirtualJoystick = true;
        }

        // An older component destroyed after a newer one took over must not switch the newer one's stick off.
        protected override void OnDisable()
        {
            if (instance == this || instance == null || !instance.IsAlive) hasVirtualJoystick = false;
        }

        protected override void OnDestroy()
        {
            if (instance == this) instance = null;
        }
    }
}
