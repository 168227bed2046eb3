/*
 * Starts tweens that only produce changing values, for callers that want to drive something the
 * transform and UI shortcuts don't cover. Each overload hands its endpoints and duration to
 * TweenEngine.Value and returns the descriptor, on which the caller chains easing, loops and
 * callbacks. The component forms pass the component's Owner, so the tween is tied to the whole
 * object rather than to that component.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Core;

public static partial class TweenExt
{
    /// <summary>
    /// In seconds; as a const default argument it is compiled into the calling code, so callers
    /// must be rebuilt to pick up a change.
    /// </summary>
    public const float DefaultValueTweenTime = 0.5f;

    // The eased value goes to the on-update callback the caller attaches; the tween ends with the object.

    public static TweenDescr Tween(this Component c, Vector2 range, float time = DefaultValueTweenTime) => TweenEngine.Value(c.Owner, range.X, range.Y, time);
    public static TweenDescr Tween(this Component c, float from, float to, float time = DefaultValueTweenTime) => TweenEngine.Value(c.Owner, from, to, time);
    public static TweenDescr Tween(this Component c, Color from, Color to, float time = DefaultValueTweenTime) => TweenEngine.Value(c.Owner, from, to, time);
    public static TweenDescr Tween(this Component c, Vector3 from, Vector3 to, float time = DefaultValueTweenTime) => TweenEngine.Value(c.Owner, from, to, time);
    /// <summary>
    /// Two vectors select this form; one vector and a number select the range form, so (0, 1) with
    /// 2f runs a float from 0 to 1 in two seconds.
    /// </summary>
    public static TweenDescr Tween(this Component c, Vector2 from, Vector2 to, float time = DefaultValueTweenTime) => TweenEngine.Value(c.Owner, from, to, time);

    public static TweenDescr Tween(this SceneObject so, Vector2 range, float time = DefaultValueTweenTime) => TweenEngine.Value(so, range.X, range.Y, time);
    public static TweenDescr Tween(this SceneObject so, float from, float to, float time = DefaultValueTweenTime) => TweenEngine.Value(so, from, to, time);
    public static TweenDescr Tween(this SceneObject so, Color from, Color to, float time = DefaultValueTweenTime) => TweenEngine.Value(so, from, to, time);
    public static TweenDescr Tween(this SceneObject so, Vector3 from, Vector3 to, float time = DefaultValueTweenTime) => TweenEngine.Value(so, from, to, time);
    public static TweenDescr Tween(this SceneObject so, Vector2 from, Vector2 to, float time = DefaultValueTweenTime) => TweenEngine.Value(so, from, to, time);
}
