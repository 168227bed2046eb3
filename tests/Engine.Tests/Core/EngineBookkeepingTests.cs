/*
 * Runs one check over five kinds of behaviour, each a subclass that only counts its hook calls.
 * Make builds the subclass by name and returns it with a probe that asks the engine whether it is
 * in use. The theory then enables, disables, enables again and destroys it, reading the counts
 * through IHooked. A separate test covers a shape that enables itself again while it is being
 * disabled.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Physics;
using Engine.Shapes;
using SphereShape = Jitter2.Collision.Shapes.SphereShape;
using RigidBodyShape = Jitter2.Collision.Shapes.RigidBodyShape;

namespace Engine.Tests.Core;

/// <summary>Subclasses that override OnEnable/OnDisable without calling the base stay drawn, simulated and seen.</summary>
public class EngineBookkeepingTests : EngineTest
{
    /// <summary>
    /// Lets the theory read the counts of five classes whose base types differ.
    /// </summary>
    interface IHooked { int Enables { get; } int Disables { get; } }

    sealed class MyCamera : Camera, IHooked
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        /// <summary>
        /// Must not call the base, here or in the classes below. With a base call the theory would
        /// no longer show that the engine's bookkeeping works without it.
        /// </summary>
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    sealed class MyVirtualCamera : VirtualCamera, IHooked
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    sealed class MyBrain : CameraBrain, IHooked
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    sealed class MyShape : Shape, IHooked
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        /// <summary>
        /// Draws nothing, because the probe looks only at whether the shape is listed as live.
        /// </summary>
        public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition) { }
    }

    sealed class MyCollider : Collider, IHooked
    {
        public int Enables { get; private set; }
        public int Disables { get; private set; }
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
        /// <summary>
        /// A sphere of radius 0.5 around the object, which stands at the origin, so the probe's
        /// small query there must touch it.
        /// </summary>
        internal override RigidBodyShape BuildShape(Vector3 scale) => new SphereShape(0.5f);
        /// <summary>
        /// The shape is fixed, so there is no change to report and nothing for KeepSettings to
        /// store.
        /// </summary>
        internal override bool SettingsChanged() => false;
        internal override void KeepSettings() { }
    }

    /// <summary>
    /// Shared by the collider probe's queries. An entry may be left from an earlier query, so the
    /// probe checks the returned count before it reads the first slot.
    /// </summary>
    static readonly Collider[] hits = new Collider[4];

    public static TheoryData<string> Kinds => new() { "camera", "virtual camera", "brain", "shape", "collider" };

    // Makes the subclass on a fresh set-up; the probe tells whether the engine uses it right now.
    static (Behaviour Made, Func<bool> InUse) Make(string kind)
    {
        switch (kind)
        {
            case "camera":
            {
                var cam = new SceneObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<MyCamera>();
                // The only camera with the main tag, so once it is disabled nothing else can take
                // its place.
                return (cam, () => Camera.Main == cam);
            }
            case "virtual camera":
            {
                var main = new SceneObject("main") { Tag = Camera.MainCameraTag };
                main.AddComponent<Camera>();
                var brain = main.AddComponent<CameraBrain>();
                var vcam = SceneObject.Create("vcam", new Vector3(3, 4, 5)).AddComponent<MyVirtualCamera>();
                // The brain picks its camera during a frame, so the probe runs one before asking.
                // The camera must be both chosen and listed as live.
                return (vcam, () =>
                {
                    EngineLoop();
                    return brain.ActiveVirtualCamera == vcam && CameraRuntime.LiveCameras.Contains(vcam);
                });
            }
            case "brain":
            {
                var main = new SceneObject("main") { Tag = Camera.MainCameraTag };
                main.AddComponent<Camera>();
                var brain = main.AddComponent<MyBrain>();
                SceneObject.Create("vcam", new Vector3(1, 2, 3)).AddComponent<VirtualCamera>();
                return (brain, () =>
                {
                    // Put back to the origin before each probe. Otherwise the position left by an
                    // earlier frame would make a disabled brain look as if it still worked.
                    main.Transform.Position = Vector3.Zero;
                    EngineLoop();
                    return brain.ActiveVirtualCamera != null && main.Transform.Position == new Vector3(1, 2, 3);
                });
            }
            case "shape":
            {
                var shape = new SceneObject("shape").AddComponent<MyShape>();
                return (shape, () => Shape.Live.Contains(shape));
            }
            default:
            {
                var collider = new SceneObject("collider").AddComponent<MyCollider>();
                return (collider, () =>
                {
                    // No frame runs in this probe, so transforms are passed to physics by hand
                    // before the query.
                    Engine.Physics.Physics.SyncTransforms();
                    return Engine.Physics.Physics.OverlapSphere(Vector3.Zero, 0.1f, hits) == 1 && hits[0] == collider;
                });
            }
        }
    }

    static void EngineLoop() => Frames(1);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void OverridingTheHooksWithoutTheBaseKeepsTheEnginesBookkeeping(string kind)
    {
        var (made, inUse) = Make(kind);
        var hooked = (IHooked)made;
        // Adding a component to an active object enables it at once, so the count is 1 before any
        // frame has run.
        Assert.Equal(1, hooked.Enables);
        Assert.True(inUse(), $"{kind} is not used after it was enabled");

        made.Enabled = false;
        // The hook runs inside the property's setter, so the count can be read straight away.
        Assert.Equal(1, hooked.Disables);
        Assert.False(inUse(), $"{kind} is still used after it was disabled");

        made.Enabled = true;
        Assert.Equal(2, hooked.Enables);
        Assert.True(inUse(), $"{kind} is not used after it was enabled again");

        SceneObject.DestroyImmediate(made.Owner);
        // The object was enabled when destroyed, so OnDisable runs one last time and brings the
        // count to 2.
        Assert.Equal(2, hooked.Disables);
    }

    sealed class Flipper : Shape
    {
        public bool reenable;
        /// <summary>
        /// The flag is cleared before Enabled is set, so this happens once and a later disable goes
        /// through.
        /// </summary>
        protected internal override void OnDisable() { if (reenable) { reenable = false; Enabled = true; } }
        public override void Tessellate(ShapeGeometry geometry, Vector3 cameraPosition) { }
    }

    [Fact]
    public void ABehaviourEnabledAgainFromItsOnDisableIsRegisteredOnce()
    {
        var shape = new SceneObject("flip").AddComponent<Flipper>();
        shape.reenable = true;
        shape.Enabled = false;
        // The enable made inside the hook comes last and must win over the disable that is still
        // under way.
        Assert.True(shape.Enabled);
        Assert.Single(Shape.Live, s => s == shape);
        shape.Enabled = false;
        // The flag is used up, so this disable holds. A second registration would leave the shape
        // in the list here.
        Assert.Empty(Shape.Live);
    }
}
