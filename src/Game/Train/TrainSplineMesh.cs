using Engine.Core;
using Engine.Logging;
using Engine.SceneData;
using Engine.Splines;
using Engine.Tweening;
using Game.Core;

namespace Game.Train;

/// <summary>
/// Draws the train on the trail: a path mesh clipped to exactly <see cref="cabinCount"/> cabins of
/// <see cref="cabinLength"/> from the head, channel 1 the head model at the front, channel 0 one cabin model per
/// further cabin. It lengthens and shortens the train with an elastic tween, runs the boarding bulge from head to
/// tail (size key 0), pops a new last cabin in (size key 1), turns a trap hit into a lost cabin or a split, and
/// on a split leaves the cut-off tail behind in <see cref="disabledTrain"/>.
/// The size keys are fractions of the clipped range (the mesh's key space is its clip range), so they move with it.
/// </summary>
public sealed class TrainSplineMesh : Behaviour
{
    [RequiredReference] public PathMesh? splineMesh;
    [RequiredReference] public SplinePath? splineCPU;
    [RequiredReference] public DisableTrainRenderer? disabledTrain;
    public int cabinCount = 3;
    public float cabinLength = 1f;
    public TweenID meshLengthTween;
    public TweenID scaleModSizeTween, scaleModStartTween, scaleModEndTween;
    public TweenID addCabinTween;

    /// <summary>World length of the drawn train.</summary>
    public float renderLength => cabinLength * cabinCount;
    /// <summary>World units per second of the bulge: three cabins in 0.4 s.</summary>
    public float scaleAnimaMoveVel => cabinLength * 3f / 0.4f;

    readonly Action<float> onLength, onBulgeSize, onBulgeStart, onBulgeEnd, onPopSize;
    readonly Action onBulgeDone;
    readonly List<PathPoint> tailPoints = new();
    bool warned;

    public TrainSplineMesh()
    {
        onLength = v => { if (Mesh(out var m)) { m.clipEnd = v; m.Rebuild(); } };
        onBulgeSize = v => { if (Key(0) is { } k) k.size = v; };
        onBulgeStart = v => { if (Key(0) is { } k) k.start = v; };
        onBulgeEnd = v => { if (Key(0) is { } k) k.end = v; };
        onPopSize = v => { if (Key(1) is { } k) k.size = v; };
        onBulgeDone = OnScaleAnimationEnd;
    }

    protected override void Awake() => this.Add(GameEvent.SplitTrainCabin, OnSplitTrainCabin);

    bool tailSized;

    // On the first frame the train is drawn (its trail is laid by then) the hidden tail holder is built once at the
    // train's longest, so its path and mesh have their room before a cut in play.
    protected override void LateUpdate()
    {
        if (tailSized) return;
        tailSized = true;
        var tail = disabledTrain;
        if (!Engine.Runtime.EngineLoop.IsPlaying || tail == null || !tail.IsAlive || tail.IsShowing || !Trail(out var trail)) return;
        if (tail.splineCPU == null || !tail.splineCPU.IsAlive || tail.splineMesh == null || !tail.splineMesh.IsAlive) return;
        var most = PlayerTrain.instance is { IsAlive: true } t ? Math.Max(t.countRange.Y, cabinCount) : cabinCount;
        trail.GetPoints(tailPoints);
        tail.splineCPU.SetPoints(tailPoints);
        tail.splineCPU.Rebuild();
        tailPoints.Clear();
        var tm = tail.splineMesh;
        var clip = tm.clipEnd;
        var ch = tm.channels.Count > 0 ? tm.channels[0] : null;
        var (count, start) = ch != null ? (ch.count, ch.clipStart) : (0, 0.0);
        tm.clipEnd = 1;
        if (ch != null) { ch.count = most; ch.clipStart = 0; }
        tm.Rebuild();
        tm.clipEnd = clip;
        if (ch != null) { ch.count = count; ch.clipStart = start; }
        tm.Rebuild();
    }

    /// <summary>Clips the mesh to the train's length at once (cancelling a length tween) and rebuilds it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void UpdateMesh()
    {
        meshLengthTween.Cancel();
        if (!Mesh(out var m) || !Trail(out var trail)) return;
        m.clipEnd = trail.Travel(0, renderLength);
        UpdateChanelClip();
        m.Rebuild();
    }

    /// <summary>Cabin copies fill the range from one cabin length to the tail; the head spans the first 1.25 cabins.</summary>
    public void UpdateChanelClip()
    {
        if (!Mesh(out var m)) return;
        var share = cabinLength / (cabinLength * cabinCount);
        if (m.channels.Count > 0)
        {
            var cabins = m.channels[0];
            cabins.count = cabinCount - 1;
            cabins.clipStart = share;
        }
        if (m.channels.Count > 1) m.channels[1].clipEnd = share * 1.25;
    }

    /// <summary>Springs the drawn length to the train's length from wherever the clip end stands now.</summary>
    public void TweenMeshLength()
    {
        UpdateChanelClip();
        if (!Mesh(out var m) || !Trail(out var trail)) return;
        var to = (float)trail.Travel(0, renderLength);
        this.Tween((float)m.clipEnd, to)
            .SetTime(0.7f)
            .SetEase(TweenEase.OutElastic)
            .SetOvershoot(2f)
            .setTweenId(ref meshLengthTween)
            .SetOnUpdate(onLength);
    }

    public void AddCabin()
    {
        cabinCount++;
        TweenMeshLength();
    }

    /// <summary>One more cabin; the new last cabin starts half a unit thinner and springs to full size.</summary>
    public void PlayAddCabinAnimation()
    {
        cabinCount++;
        TweenMeshLength();
        if (Key(1) is not { } key) return;
        key.start = 1f - cabinLength / (cabinLength * cabinCount);
        key.end = 1;
        this.Tween(-0.5f, 0f)
            .SetTime(1.1f)
            .SetEase(TweenEase.OutElastic)
            .SetOvershoot(2f)
            .setTweenId(ref addCabinTween)
            .SetOnUpdate(onPopSize);
    }

    /// <summary>The whole length of the bulge: (cabins + 2) · 0.4 / 3 s.</summary>
    public float GetScaleAnimationTime()
    {
        var v = scaleAnimaMoveVel;
        return cabinLength * cabinCount / v + cabinLength / v * 2f;
    }

    /// <summary>The boarding bulge: a swelling band that runs from the head to the tail.</summary>
    public void PlayScaleAnimation()
    {
        var v = scaleAnimaMoveVel;
        var t1 = cabinLength / v * 2f;
        var t2 = renderLength / v;
        this.Tween(0f, 1f).SetTime(t1).SetEase(TweenEase.InSine).setTweenId(ref scaleModSizeTween).SetOnUpdate(onBulgeSize).UpdateNow();
        this.Tween(0f, 1f).SetDelay(t1).SetTime(t2).setTweenId(ref scaleModStartTween).SetOnUpdate(onBulgeStart).SetOnComplete(onBulgeDone).UpdateNow();
        this.Tween(0f, 1f).SetTime(t2).setTweenId(ref scaleModEndTween).SetOnUpdate(onBulgeEnd).UpdateNow();
    }

    public void OnScaleAnimationEnd()
    {
        if (Key(0) is { } k) k.Set(0, 0, 0f);
    }

    // Cabin counts as event payloads, boxed once, so a cut allocates nothing.
    static readonly object[] BoxedCounts = Enumerable.Range(0, 64).Select(i => (object)i).ToArray();

    /// <summary>
    /// A trap hit at trail <paramref name="percent"/>: the head (or percent 0) loses a cabin; any later cabin
    /// splits the train there, keeping the hit cabin. At the last cabin, behind the drawn train, or off the node list, nothing.
    /// </summary>
    public void GetSplitPercent(double percent, Transform? cabinColliderTF)
    {
        if (!Mesh(out var m)) return;
        var clip = m.clipEnd;
        if (percent < 0 || clip <= percent) return;
        var along = (float)(percent / clip * renderLength);
        var idx = (int)MathF.Ceiling(along / cabinLength);
        // Keeping the hit cabin when it is the last one cuts nothing: no split is reported, so nothing pays for it.
        if (idx >= cabinCount && idx > 1) return;
        if (idx <= 1) this.Dispatch(GameEvent.LostTrainCabin, cabinColliderTF);
        else this.Dispatch(GameEvent.SplitTrainCabin, idx < BoxedCounts.Length ? BoxedCounts[idx] : idx);
    }

    void OnSplitTrainCabin(EventRecord e)
    {
        if (e.data is not int keep) return;
        if (cabinCount - keep <= 0) return;
        if (!Mesh(out var m) || !Trail(out var trail)) return;
        if (disabledTrain != null && disabledTrain.IsAlive) LeaveTail(m, trail, keep);
        else Log.Warning($"TrainSplineMesh on '{Name}': disabledTrain is not set; the cut-off tail is not shown.");
        cabinCount = keep;
        meshLengthTween.Cancel();
        m.clipEnd = trail.Travel(0, cabinLength * keep);
        UpdateChanelClip();
        m.Rebuild();
    }

    void LeaveTail(PathMesh m, SplinePath trail, int keep)
    {
        var tail = disabledTrain!;
        // A tail already standing stays where it is: a copy keeps it, and the holder takes the new one.
        if (tail.IsShowing) SceneCloner.Instantiate(tail.Owner, tail.Transform.Parent);
        if (tail.splineCPU == null || !tail.splineCPU.IsAlive || tail.splineMesh == null || !tail.splineMesh.IsAlive)
        {
            Log.Warning($"DisableTrainRenderer on '{tail.Name}': its path or mesh is not set; the cut-off tail is not shown.");
            return;
        }
        trail.GetPoints(tailPoints);
        tail.splineCPU.SetPoints(tailPoints);
        tail.splineCPU.Rebuild();
        var tm = tail.splineMesh;
        tm.clipEnd = m.clipEnd;
        if (tm.channels.Count > 0)
        {
            tm.channels[0].count = cabinCount - keep;
            tm.channels[0].clipStart = cabinLength * keep / (cabinLength * cabinCount);
        }
        tm.Rebuild();
        tail.EnableMesh();
    }

    PathMeshSizeKey? Key(int index) => splineMesh != null && splineMesh.IsAlive && index < splineMesh.sizeKeys.Count ? splineMesh.sizeKeys[index] : null;

    bool Mesh(out PathMesh mesh)
    {
        mesh = splineMesh!;
        if (splineMesh != null && splineMesh.IsAlive) return true;
        Warn("splineMesh is not set; the train is not drawn.");
        return false;
    }

    bool Trail(out SplinePath trail)
    {
        trail = splineCPU!;
        if (splineCPU != null && splineCPU.IsAlive) return true;
        Warn("splineCPU is not set; the train has no trail.");
        return false;
    }

    void Warn(string message)
    {
        if (warned) return;
        warned = true;
        Log.Warning($"TrainSplineMesh on '{Name}': {message}");
    }
}
