using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Tweening;
using Game.Camera;
using Game.Core;
using Game.Effects;

namespace Game.Train;

/// <summary>
/// Owns the train's cabin count: adds a cabin when boarding has filled enough seats, loses one to an
/// obstacle (throwing a loose cabin off the road) or fails the level at the minimum, takes the count a split
/// leaves, and keeps the camera mix in step with the length. The scene's singleton: the newest one wins.
/// It keeps the drawn train's object inactive from its own wake to its first frame, so the trail and mesh are
/// built after every object of the scene has woken.
/// </summary>
public sealed class PlayerTrain : Behaviour
{
    [RequiredReference] public TrainSplineMesh? trainSplineMesh;
    [RequiredReference] public SceneTemplate? trainBodyPrefab;
    public Transform? trainHead;
    public TrainFlicker? trainFlicker;
    public int cabinCount = 3;
    /// <summary>Minimum count in x, maximum in y.</summary>
    public Vector2Int countRange = new(1, 10);
    /// <summary>Counts at which the camera mix is 0 (x) and 1 (y).</summary>
    public Vector2Int cameraLerpRange = new(3, 8);
    public static PlayerTrain? instance;
    public TweenID getPassengerTween;
    /// <summary>Scene wiring for each passenger reaching the head (the landing ring).</summary>
    public SceneEvent onGetPassenger = new();
    /// <summary>Scene wiring for each cabin the train grows (its ring and shine).</summary>
    public SceneEvent onAddCabin = new();

    /// <summary>How long a loose cabin lives, seconds.</summary>
    public const float LooseCabinLife = 5f;

    /// <summary>Loose cabins made when the level starts, so the first hits in play allocate nothing.</summary>
    public const int LooseCabinsAhead = 2;

    /// <summary>
    /// The throw of a loose cabin: up, as the knock itself, plus sideways (a random side) and back along the
    /// train, so it leaves the road behind the train instead of landing on it.
    /// </summary>
    public static readonly Vector3 LooseCabinThrow = new(6f, 7f, -3f);

    // A loose cabin is put away when its time is up and thrown again by a later hit.
    static readonly Action<object?> putAway = o => (o as SceneObject)?.SetActive(false);
    readonly List<SceneObject> looseCabins = new(4);
    readonly Action onPlayGetPassenger;

    public PlayerTrain() => onPlayGetPassenger = OnPlayGetPassenger;

    /// <summary>Class-wide state back to its defaults (engine reset, through the game's module row).</summary>
    internal static void ResetClassState() => instance = null;

    protected override void Awake()
    {
        if (instance != null && instance != this && instance.IsAlive) SceneObject.Destroy(instance);
        instance = this;
        // Resolved now so a boarding or a new cabin in play allocates nothing.
        onGetPassenger.Prepare();
        onAddCabin.Prepare();
        this.Add(GameEvent.LostTrainCabin, OnLostTrainCabin);
        this.Add(GameEvent.SplitTrainCabin, OnSplitTrainCabin);
        if (trainSplineMesh != null && trainSplineMesh.IsAlive) trainSplineMesh.Owner.SetActive(false);
        else Log.Warning($"PlayerTrain on '{Name}': trainSplineMesh is not set; the train is not drawn.");
    }

    protected override void Start()
    {
        if (trainSplineMesh != null && trainSplineMesh.IsAlive) trainSplineMesh.Owner.SetActive(true);
        if (trainBodyPrefab == null || !EngineLoop.IsPlaying) return;
        // Made awake once (bodies and shapes built), then put away until a hit throws them.
        for (var i = 0; i < LooseCabinsAhead; i++)
        {
            var body = SceneCloner.Instantiate(trainBodyPrefab, null, Transform.Position);
            body.SetActive(false);
            IgnoreTrain(body);
            looseCabins.Add(body);
        }
    }

    /// <summary>A put-away loose cabin, or a new one when every one is in the air.</summary>
    SceneObject TakeLooseCabin(SceneTemplate prefab, Vector3 position)
    {
        foreach (var c in looseCabins)
        {
            if (!c.IsAlive || c.ActiveSelf) continue;
            c.Transform.SetPositionAndRotation(position, Quaternion.Identity);
            c.SetActive(true);
            return c;
        }
        var body = SceneCloner.Instantiate(prefab, null, position);
        IgnoreTrain(body);
        looseCabins.Add(body);
        return body;
    }

    static readonly List<Collider> cabinColliders = new(2), trainColliders = new(16);

    /// <summary>A thrown cabin never touches the train it left: no contact with any of the train's colliders.</summary>
    static void IgnoreTrain(SceneObject body)
    {
        var nodes = TrainNodes.instance;
        if (nodes == null || !nodes.IsAlive) return;
        cabinColliders.Clear();
        body.GetComponentsInChildren(cabinColliders, includeInactive: true);
        foreach (var node in nodes.nodes)
        {
            if (node == null || !node.IsAlive) continue;
            trainColliders.Clear();
            node.Owner.GetComponentsInChildren(trainColliders, includeInactive: true);
            foreach (var a in cabinColliders)
                foreach (var b in trainColliders)
                    Physics.IgnoreCollision(a, b);
        }
        cabinColliders.Clear();
        trainColliders.Clear();
    }

    /// <summary>Once per passenger reaching the head: a blink each, and one bulge at a time.</summary>
    public void GetPassengerAnimation()
    {
        if (trainFlicker != null && trainFlicker.IsAlive) trainFlicker.Blink();
        onGetPassenger.Invoke();
        if (getPassengerTween.isTweening) return;
        if (trainSplineMesh == null || !trainSplineMesh.IsAlive) return;
        trainSplineMesh.PlayScaleAnimation();
        this.After(trainSplineMesh.GetScaleAnimationTime(), onPlayGetPassenger).setTweenId(ref getPassengerTween);
    }

    /// <summary>At the end of a bulge: a cabin when the seats call for one (one at most, however many boarded).</summary>
    public void OnPlayGetPassenger()
    {
        var seats = Gameplay.SeatManager.instance;
        if (seats != null && seats.IsAlive && seats.ShouldAddCabin()) AddTrain();
    }

    /// <summary>One more cabin, up to the maximum: the drawn train grows it with a pop-in and the camera follows.</summary>
    public void AddTrain()
    {
        var old = cabinCount;
        cabinCount = GameUtil.Clamp(countRange, old + 1);
        if (cabinCount <= old) return;
        if (trainSplineMesh != null && trainSplineMesh.IsAlive) trainSplineMesh.PlayAddCabinAnimation();
        GameSounds.Play(GameSounds.CabinAdded);
        onAddCabin.Invoke();
        UpdateCam();
    }

    /// <summary>The camera mix from the cabin count: 0 at or below the low end, 1 at or above the high end.</summary>
    public void UpdateCam()
    {
        if (CameraManager.instance == null || !CameraManager.instance.IsAlive) return;
        CameraManager.SetMixCam(GameUtil.Remap(cameraLerpRange, cabinCount, new Vector2(0f, 1f)));
    }

    void OnLostTrainCabin(EventRecord e)
    {
        if (cabinCount <= countRange.X)
        {
            // The wreck answers harder than any hit: its own crash and the heavy shake.
            GameSounds.Play(GameSounds.Crash);
            ScreenShake.HeavyShake();
            this.Dispatch(GameEvent.LevelFail);
            return;
        }
        cabinCount = GameUtil.Clamp(countRange, cabinCount - 1);
        if (trainSplineMesh != null && trainSplineMesh.IsAlive)
        {
            trainSplineMesh.cabinCount = cabinCount;
            trainSplineMesh.TweenMeshLength();
        }
        UpdateCam();
        var at = e.data as Transform ?? trainHead ?? Transform;
        ThrowCabin(at.Position + new Vector3(0f, 1f, 0f));
    }

    void ThrowCabin(Vector3 position)
    {
        if (trainBodyPrefab == null)
        {
            Log.Warning($"PlayerTrain on '{Name}': trainBodyPrefab is not set; no loose cabin is thrown.");
            return;
        }
        var body = TakeLooseCabin(trainBodyPrefab, position);
        GameUtil.RandomRotation(body.Transform);
        var rb = body.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.isKinematic = false;
            rb.useGravity = true;
            // A cabin thrown again starts still, as a new one does.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.AddForce(ThrowVelocity(), ForceMode.VelocityChange);
            rb.AddTorque(new Vector3(0f, 30f, 0f), ForceMode.VelocityChange);
        }
        body.After(LooseCabinLife, putAway, body);
    }

    /// <summary><see cref="LooseCabinThrow"/> in the head's axes, to a random side.</summary>
    Vector3 ThrowVelocity()
    {
        var frame = trainHead != null && trainHead.IsAlive ? trainHead : Transform;
        var side = GameUtil.RandomBool() ? 1f : -1f;
        var forward = frame.Forward;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(Vector3.UnitY, forward);
        return right * (side * LooseCabinThrow.X) + Vector3.UnitY * LooseCabinThrow.Y + forward * LooseCabinThrow.Z;
    }

    void OnSplitTrainCabin(EventRecord e)
    {
        if (e.data is not int keep) return;
        cabinCount = keep;
        UpdateCam();
        ScreenShake.LightShake();
    }
}
