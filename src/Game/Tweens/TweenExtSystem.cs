using System.Numerics;
using Engine.Constraints;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Game.Core;

namespace Game.Tweens;

/// <summary>
/// Tweens of engine objects. Material tweens (1 s) are bound to no scene object: they run to their end even if
/// every renderer of the material is gone. Sprite colours are tweened by the engine's colour tween on the sprite
/// (1 s). Rigid-body moves (1 s) move the body at constant speed whatever the easing. Constraint weights (0.5 s)
/// follow the family pattern.
/// </summary>
public static class TweenExtSystem
{
    const string F = nameof(TweenExtSystem) + ".";
    const float Long = TweenFamily.LongTime;

    static readonly TweenProperty<MaterialProperty, Color> matColor =
        new(F + nameof(TweenColor), static p => p.material.GetColor(p.name), static (p, v) => p.material.SetColor(p.name, v), Long);
    static readonly TweenProperty<MaterialProperty, Color> matAlpha =
        new(F + nameof(TweenAlpha), static p => p.material.GetColor(p.name), static (p, v) => p.material.SetColor(p.name, v), Long);
    static readonly TweenProperty<MaterialProperty, float> matFloat =
        new(F + nameof(TweenFloat), static p => p.material.GetFloat(p.name), static (p, v) => p.material.SetFloat(p.name, v), Long);
    static readonly TweenProperty<MaterialProperty, Vector2> matVector2 =
        new(F + nameof(TweenVector), static p => AsVector2(p.material.GetVector(p.name)), static (p, v) => p.material.SetVector(p.name, With(p.material.GetVector(p.name), v)), Long);
    static readonly TweenProperty<MaterialProperty, Vector3> matVector3 =
        new(F + nameof(TweenVector), static p => AsVector3(p.material.GetVector(p.name)), static (p, v) => p.material.SetVector(p.name, new Vector4(v, p.material.GetVector(p.name).W)), Long);
    static readonly TweenProperty<MaterialProperty, Vector2> texScale =
        new(F + nameof(TweenTextureScale), static p => p.material.GetTextureScale(p.name), static (p, v) => p.material.SetTextureScale(p.name, v), Long);
    static readonly TweenProperty<MaterialProperty, Vector2> texOffset =
        new(F + nameof(TweenTextureOffset), static p => p.material.GetTextureOffset(p.name), static (p, v) => p.material.SetTextureOffset(p.name, v), Long);

    static readonly TweenProperty<Constraint, float> weight = new(F + nameof(TweenWeight), static c => c.weight, static (c, v) => c.weight = v);

    // ---- materials: the main colour is "_BaseColor", the main texture "_BaseMap" ----
    public static TweenDescr TweenColor(this Material mat, Color to) => matColor.To(On(mat, ShaderLibrary.BaseColor, matColor), to);
    public static TweenDescr TweenColor(this Material mat, string property, Color to) => matColor.To(On(mat, property, matColor), to);
    public static TweenDescr TweenAlpha(this Material mat, float to) => matAlpha.AlphaTo(On(mat, ShaderLibrary.BaseColor, matAlpha), to);
    public static TweenDescr TweenAlpha(this Material mat, string property, float to) => matAlpha.AlphaTo(On(mat, property, matAlpha), to);
    public static TweenDescr TweenAlpha(this Material mat, Vector2 range) => matAlpha.AlphaRange(On(mat, ShaderLibrary.BaseColor, matAlpha), range);
    public static TweenDescr TweenAlpha(this Material mat, string property, Vector2 range) => matAlpha.AlphaRange(On(mat, property, matAlpha), range);
    public static TweenDescr TweenFloat(this Material mat, string property, float to) => matFloat.To(On(mat, property, matFloat), to);
    public static TweenDescr TweenFloat(this Material mat, string property, Vector2 range) => matFloat.Range(On(mat, property, matFloat), range);
    /// <summary>The first two components of a vector property; the others stay.</summary>
    public static TweenDescr TweenVector(this Material mat, string property, Vector2 to) => matVector2.To(On(mat, property, matVector2), to);
    /// <summary>The first three components of a vector property; the fourth stays.</summary>
    public static TweenDescr TweenVector(this Material mat, string property, Vector3 to) => matVector3.To(On(mat, property, matVector3), to);
    public static TweenDescr TweenTextureScale(this Material mat, Vector2 to) => texScale.To(On(mat, ShaderLibrary.BaseMap, texScale), to);
    public static TweenDescr TweenTextureScale(this Material mat, string property, Vector2 to) => texScale.To(On(mat, property, texScale), to);
    public static TweenDescr TweenTextureOffset(this Material mat, Vector2 offset) => texOffset.To(On(mat, ShaderLibrary.BaseMap, texOffset), offset);
    public static TweenDescr TweenTextureOffset(this Material mat, string property, Vector2 offset) => texOffset.To(On(mat, property, texOffset), offset);

    static MaterialProperty On<TValue>(Material mat, string property, TweenProperty<MaterialProperty, TValue> op) where TValue : unmanaged =>
        MaterialProperty.Of(mat, property, op.Operation);

    static Vector2 AsVector2(Vector4 v) => new(v.X, v.Y);
    static Vector3 AsVector3(Vector4 v) => new(v.X, v.Y, v.Z);
    static Vector4 With(Vector4 v, Vector2 xy) => new(xy.X, xy.Y, v.Z, v.W);

    // ---- sprites: the engine's colour tween drives the sprite, no update callback ----

    public static TweenDescr TweenColor(this SpriteRenderer sprite, Color toColor)
    {
        TweenFamily.Check(sprite, F + nameof(TweenColor));
        return TweenFamily.Finite(toColor, F + nameof(TweenColor), sprite) ? TweenEngine.Color(sprite, toColor, Long) : TweenEngine.NoTween();
    }

    public static TweenDescr TweenAlpha(this SpriteRenderer sprite, float to)
    {
        TweenFamily.Check(sprite, F + nameof(TweenAlpha));
        var c = sprite.color;
        c.A = to;
        return TweenFamily.Finite(to, F + nameof(TweenAlpha), sprite) ? TweenEngine.Color(sprite, c, Long) : TweenEngine.NoTween();
    }

    // ---- rigid bodies: constant speed, through the physics move ----

    // The eased value is not used: each update moves the body by the frame's share of the way, the change of the
    // tween's plain (uneased) progress, so it runs at constant speed. That share is the frame's time over the tween's
    // in steady frames; measured as a change of progress it also stops exactly at the end, turns exactly at the end
    // of a ping-pong leg and stands still through a delay. The progress reached so far rides in the start value's
    // unused fourth component.
    static readonly Action<Vector3, object?> moveStep = static (_, o) =>
    {
        var d = (TweenDescr)o!;
        if (d.Target is not Rigidbody body) return;
        var r = d.Time > 0f ? Math.Clamp(d.Passed / d.Time, 0f, 1f) : 1f;
        if (d.IsGoingBack) r = 1f - r;
        var from = d.From;
        var step = r - from.W;
        if (step == 0f) return;
        d.SetFrom(new Vector4(from.X, from.Y, from.Z, r));
        var way = new Vector3(d.To.X - from.X, d.To.Y - from.Y, d.To.Z - from.Z);
        body.MovePosition(body.position + way * step);
    };

    /// <summary>Moves the body to <paramref name="to"/> (the way measured from its position at the call) at constant speed over 1 s.</summary>
    public static TweenDescr TweenMove(this Rigidbody body, Vector3 to)
    {
        TweenFamily.Check(body, F + nameof(TweenMove));
        if (!TweenFamily.Finite(to, F + nameof(TweenMove), body)) return TweenEngine.NoTween();
        return body.Tween(body.position, to, Long).BindTarget(body).SetOnUpdateVector3(moveStep).setOnUpdateParmaSelf();
    }

    public static TweenDescr TweenMoveX(this Rigidbody body, float to) => body.TweenMove(GameUtil.SetX(Checked(body, F + nameof(TweenMoveX)).position, to));
    public static TweenDescr TweenMoveY(this Rigidbody body, float to) => body.TweenMove(GameUtil.SetY(Checked(body, F + nameof(TweenMoveY)).position, to));
    public static TweenDescr TweenMoveZ(this Rigidbody body, float to) => body.TweenMove(GameUtil.SetZ(Checked(body, F + nameof(TweenMoveZ)).position, to));
    public static TweenDescr TweenPosBy(this Rigidbody body, Vector3 offset) => body.TweenMove(Checked(body, F + nameof(TweenPosBy)).position + offset);
    public static TweenDescr TweenPosByX(this Rigidbody body, float offset) => body.TweenPosBy(new Vector3(offset, 0f, 0f));
    public static TweenDescr TweenPosByY(this Rigidbody body, float offset) => body.TweenPosBy(new Vector3(0f, offset, 0f));
    public static TweenDescr TweenPosByZ(this Rigidbody body, float offset) => body.TweenPosBy(new Vector3(0f, 0f, offset));
    /// <summary>By an offset in the body's own axes (turned by its rotation, not scaled).</summary>
    public static TweenDescr TweenLocalPosBy(this Rigidbody body, Vector3 offset) =>
        body.TweenMove(Checked(body, F + nameof(TweenLocalPosBy)).position + Vector3.Transform(offset, body.rotation));
    public static TweenDescr TweenLocalPosByX(this Rigidbody body, float offset) => body.TweenLocalPosBy(new Vector3(offset, 0f, 0f));
    public static TweenDescr TweenLocalPosByY(this Rigidbody body, float offset) => body.TweenLocalPosBy(new Vector3(0f, offset, 0f));
    public static TweenDescr TweenLocalPosByZ(this Rigidbody body, float offset) => body.TweenLocalPosBy(new Vector3(0f, 0f, offset));

    static Rigidbody Checked(Rigidbody body, string operation)
    {
        TweenFamily.Check(body, operation);
        return body;
    }

    // ---- parent and position constraints ----

    public static TweenDescr TweenWeight(this Constraint constraint, float to) => weight.To(constraint, to);
}
