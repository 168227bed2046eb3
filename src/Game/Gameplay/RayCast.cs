using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;

namespace Game.Gameplay;

/// <summary>
/// Casts rays on <see cref="layerMask"/> (from a point, along a ray, or from the pointer through the main
/// camera) into a buffer of <see cref="castCount"/> hits made when it wakes, and keeps them for later
/// questions. With <see cref="castCount"/> 1 every cast is a single-hit cast. Callers drive it.
/// </summary>
public sealed class RayCast : Behaviour
{
    public int layerMask;
    public int castCount = 2;
    public float maxDistance = 50f;
    [JsonIgnore] public int hitCount;
    [JsonIgnore] public RaycastHit[] hitResult = Array.Empty<RaycastHit>();
    [JsonIgnore] public Vector3 lastDirection;
    public Engine.Cameras.Camera? mainCamera;

    public bool hitSomethings => hitCount > 0;
    public Vector3 hitPos => hitResult.Length > 0 ? hitResult[0].point : Vector3.Zero;
    public Vector3 hitNormal => hitResult.Length > 0 ? hitResult[0].normal : Vector3.Zero;

    /// <summary>The main camera's ray through the pointer; straight ahead of the origin when there is no camera.</summary>
    public Ray touchRay => mainCamera != null && mainCamera.IsAlive
        ? mainCamera.ScreenPointToRay(PlayerInput.PointerPosition)
        : new Ray(Vector3.Zero, Vector3.UnitZ);

    public RaycastHit this[int i] => hitResult[i];

    /// <summary>A new list of the points of the hits of the last cast, in buffer order.</summary>
    public List<Vector3> list
    {
        get
        {
            var points = new List<Vector3>(hitCount);
            for (var i = 0; i < hitCount; i++) points.Add(hitResult[i].point);
            return points;
        }
    }

    protected override void Awake() => EnsureBuffer();

    protected override void Start()
    {
        mainCamera ??= Engine.Cameras.Camera.Main;
    }

    public bool Cast(Vector3 origin, Vector3 direction)
    {
        lastDirection = direction;
        return CastCore(origin, direction);
    }

    public bool Cast(Ray ray) => CastCore(ray.Origin, ray.Direction);

    bool CastCore(Vector3 origin, Vector3 direction)
    {
        EnsureBuffer();
        if (castCount == 1) return CastOne(origin, direction);
        hitCount = layerMask == 0 ? 0 : Physics.RaycastAll(origin, direction, hitResult, maxDistance, layerMask);
        return hitCount > 0;
    }

    /// <summary>A single-hit cast; slot 0 gets the engine's record (empty on a miss).</summary>
    public bool CastOne(Vector3 origin, Vector3 direction)
    {
        EnsureBuffer();
        RaycastHit hit = default;
        var found = layerMask != 0 && Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);
        if (hitResult.Length > 0) hitResult[0] = hit;
        hitCount = found ? 1 : 0;
        return found;
    }

    public bool CastOne(Ray ray) => CastOne(ray.Origin, ray.Direction);

    public bool CastTouch() => Cast(touchRay);

    /// <summary>
    /// Casts once from the last hit along the last direction reflected off it. The last direction stays, so
    /// calls in a row bounce the same incoming direction off each new surface.
    /// </summary>
    public bool CastReflect() => CastOne(hitPos, Reflect(lastDirection));

    public Vector3 Reflect(Vector3 direction)
    {
        var d = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : direction;
        return Vector3.Reflect(d, hitNormal);
    }

    public Vector3 GetPoint(int i) => hitResult[i].point;

    public Vector3 GetNormal(int i) => hitResult[i].normal;

    public void UpdateCamera() => mainCamera = Engine.Cameras.Camera.Main;

    void EnsureBuffer()
    {
        var size = Math.Max(castCount, 1);
        if (hitResult.Length < size) hitResult = new RaycastHit[size];
    }
}
