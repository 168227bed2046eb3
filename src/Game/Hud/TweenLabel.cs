using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Timing;
using Engine.Tweening;
using Game.Core;
using Game.Tweens;

namespace Game.Hud;

/// <summary>
/// A world text label that plays itself every time it is enabled: enter (fade, scale, slide, each optional),
/// stay, exit, then it is destroyed, goes back to the <see cref="LabelPool"/>, or stays as the exit left it.
/// The show starts at the end of its enabling frame's updates, so setters called in those updates are in place; its waits run on scaled game time. Enabling it again cancels the object's tweens and
/// replays the enter from the saved origin; disabling stops the show (tweens already started run on).
/// The show is a small state machine, not a routine, and every label's is stepped from one loop in the game's
/// module row (after the frame's updates) rather than by hooks of its own: a pooled label shows again without
/// allocating, and a hundred at once cost little more than their tweens.
/// </summary>
public sealed class TweenLabel : Behaviour
{
    public TextLabel? textMesh;
    public float enterTime = 0.3f;
    public float showTime = 1f;
    public float exitTime;
    public bool hasEnterAlpha;
    public float enterAlpha;
    public bool hasEnterScale;
    public Vector3 enterScale;
    public TweenEase enterScaleEase = TweenEase.Linear;
    public float easeOvershoot = 3f;
    public bool hasEnterPos;
    public Vector3 enterOffset;
    public TweenEase enterPosEase = TweenEase.Linear;
    public bool hasExitAlpha;
    public float exitAlpha;
    public bool hasExitScale;
    public Vector3 exitScale;
    public TweenEase exitScaleEase = TweenEase.Linear;
    public bool hasExitPos;
    public Vector3 exitOffset;
    public TweenEase exitPosEase = TweenEase.Linear;
    public bool destroyOnComplete;
    public bool despawnOnComplete;
    public TransformData? originTransform;

    /// <summary>Exit time a label gets when an exit is switched on without one.</summary>
    public const float DefaultExitTime = 0.6f;

    enum Phase { Idle, Starting, Showing, Leaving }

    Phase phase;
    float waited;
    bool warned;
    int listed = -1;

    // The labels whose show runs, stepped by TickAll; each knows its place for a swap-remove.
    static readonly List<TweenLabel> running = new();

    internal static void ResetClassState() => running.Clear();

    public Vector3 orgLocalScale => Origin().localScale;
    public Vector3 orgPosition => Origin().position;

    public string text
    {
        get => textMesh != null ? textMesh.Text : "";
        set { if (textMesh != null) textMesh.Text = value; }
    }

    TransformData Origin()
    {
        if (originTransform is { } o) return o;
        throw new InvalidOperationException($"TweenLabel on '{Name}': no origin saved yet.");
    }

    public TweenLabel SetEnterTime(float v) { enterTime = v; return this; }
    public TweenLabel SetShowTime(float v) { showTime = v; return this; }
    public TweenLabel SetExitTime(float v) { exitTime = v; return this; }
    public TweenLabel SetEnterScaleEase(TweenEase e) { enterScaleEase = e; return this; }
    public TweenLabel SetEnterPosEase(TweenEase e) { enterPosEase = e; return this; }
    public TweenLabel SetExitScaleEase(TweenEase e) { exitScaleEase = e; return this; }
    public TweenLabel SetExitPosEase(TweenEase e) { exitPosEase = e; return this; }
    public TweenLabel SetText(string s) { text = s; return this; }

    public TweenLabel SetPosition(Vector3 p)
    {
        Transform.Position = p;
        SaveOriginTransform(true);
        return this;
    }

    public TweenLabel SetScale(Vector3 s)
    {
        enterScale = s;
        SaveOriginTransform(true);
        return this;
    }

    public TweenLabel SetEnterAlpha(float a) { hasEnterAlpha = true; enterAlpha = a; return this; }

    public TweenLabel SetExitAlpha(float a) { hasExitAlpha = true; exitAlpha = a; CheckDefaultExitTime(); return this; }

    public TweenLabel SetEnterScale() => SetEnterScale(Vector3.Zero);

    public TweenLabel SetEnterScale(Vector3 s)
    {
        SaveOriginTransform(false);
        enterScale = s;
        Transform.LocalScale = s;
        hasEnterScale = true;
        return this;
    }

    public TweenLabel SetExitScale() => SetExitScale(Vector3.Zero);

    public TweenLabel SetExitScale(Vector3 s) { hasExitScale = true; exitScale = s; CheckDefaultExitTime(); return this; }

    public TweenLabel SetEnterExitScale(Vector3 s)
    {
        SetEnterScale(s);
        return SetExitScale(s);
    }

    public TweenLabel SetEnterExitAlpha(float a)
    {
        SetEnterAlpha(a);
        return SetExitAlpha(a);
    }

    public TweenLabel SetEnterOffset(Vector3 o) { SaveOriginTransform(false); hasEnterPos = true; enterOffset = o; return this; }

    public TweenLabel SetExitOffset(Vector3 o) { hasExitPos = true; exitOffset = o; CheckDefaultExitTime(); return this; }

    public void CheckDefaultExitTime()
    {
        if (exitTime <= 0f) exitTime = DefaultExitTime;
    }

    public TweenLabel SetDestroyOnComplete(bool b) { destroyOnComplete = b; return this; }
    public TweenLabel SetDespawnOnComplete(bool b) { despawnOnComplete = b; return this; }

    public void SaveOriginTransform(bool forceSave)
    {
        if (originTransform != null && !forceSave) return;
        originTransform = GameUtil.Copy(Transform);
    }

    protected override void Awake()
    {
        textMesh ??= GetComponent<TextLabel>();
    }

    protected override void Start() => SaveOriginTransform(false);

    protected override void OnEnable()
    {
        // Returns at once for a label with no running tween (a pooled one back from its finished show).
        TweenEngine.Cancel(Owner);
        phase = Phase.Starting;
        if (listed < 0) { listed = running.Count; running.Add(this); }
    }

    protected override void OnDisable()
    {
        phase = Phase.Idle;
        Unlist();
    }

    protected override void OnDestroy() => Unlist();

    void Unlist()
    {
        if (listed < 0) return;
        var last = running.Count - 1;
        if (listed < running.Count && running[listed] == this)
        {
            running[listed] = running[last];
            running[listed].listed = listed;
            running.RemoveAt(last);
        }
        listed = -1;
    }

    /// <summary>Steps every running show once (the game's module row, after the frame's updates).</summary>
    internal static void TickAll()
    {
        var dt = Time.DeltaTime;
        // Backwards: a show that ends gives its label back, which takes it off the list.
        for (var i = running.Count - 1; i >= 0; i--)
        {
            if (i >= running.Count) continue;
            var label = running[i];
            // Most frames a show only waits: only a label whose wait is over is checked and stepped.
            if (label.Waits(dt)) continue;
            if (!label.IsAlive) { label.Unlist(); continue; }
            label.Step();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Waits(float dt)
    {
        switch (phase)
        {
            case Phase.Showing: waited += dt; return waited < enterTime + showTime;
            case Phase.Leaving: waited += dt; return waited < exitTime;
            default: return false;
        }
    }

    // The show's next part, once its wait (counted by Waits) is over.
    void Step()
    {
        switch (phase)
        {
            case Phase.Starting:
                SaveOriginTransform(false);
                Enter();
                phase = Phase.Showing;
                waited = 0f;
                break;
            case Phase.Showing:
                Exit();
                phase = Phase.Leaving;
                waited = 0f;
                break;
            case Phase.Leaving:
                phase = Phase.Idle;
                Unlist();
                End();
                break;
        }
    }

    void Enter()
    {
        var o = Origin();
        if (hasEnterAlpha && Label() is { } label)
        {
            label.color.A = enterAlpha;
            label.TweenAlpha(1f).SetTime(enterTime);
        }
        if (hasEnterScale)
        {
            Transform.LocalScale = enterScale;
            Transform.TweenScale(o.localScale, enterTime).SetOvershoot(easeOvershoot).SetEase(enterScaleEase);
        }
        if (hasEnterPos)
        {
            Transform.Position = o.position + enterOffset;
            Transform.TweenPos(o.position, enterTime).SetEase(enterPosEase);
        }
    }

    void Exit()
    {
        var o = Origin();
        if (hasExitAlpha && Label() is { } label) label.TweenAlpha(exitAlpha).SetTime(exitTime);
        if (hasExitScale) Transform.TweenScale(exitScale, exitTime).SetEase(exitScaleEase);
        if (hasExitPos) Transform.TweenPos(o.position + exitOffset, exitTime).SetEase(exitPosEase);
    }

    void End()
    {
        if (destroyOnComplete) SceneObject.Destroy(Owner);
        else if (despawnOnComplete) LabelPool.Despawn(Owner);
    }

    TextLabel? Label()
    {
        if (textMesh != null && textMesh.IsAlive) return textMesh;
        if (!warned) { warned = true; Log.Warning($"TweenLabel on '{Name}': no text label; it moves without fading."); }
        return null;
    }
}
