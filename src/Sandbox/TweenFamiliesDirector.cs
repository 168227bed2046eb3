using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Shapes;
using Engine.Tweening;
using Engine.Ui;
using Game.Tweens;

namespace Sandbox;

/// <summary>
/// Starts one tween of each property family on what the tweens sandbox places, all looping: the ring pulses, the
/// rectangle's corners round, the sprite tints, the body slides at constant speed, the world label and the screen
/// title fade, the block's material shifts colour, and the screen's shaped images round, turn, grow tips, fill and stroke.
/// </summary>
public sealed class TweenFamiliesDirector : Behaviour
{
    public Disc? ring;
    public Engine.Shapes.Rectangle? panel;
    public SpriteRenderer? sprite;
    public Rigidbody? slider;
    public MeshRenderer? block;
    public TextLabel? label;
    public Text? title;
    public ShapedImage? rounding, turning, pentagon, hexagon, star, circle;
    public Color spriteTint = new(0.3f, 0.85f, 1f);
    public Color blockTint = new(1f, 0.42f, 0.42f);

    protected override void Start()
    {
        ring?.TweenRadius(new Vector2(0.45f, 0.7f)).SetEase(TweenEase.InOutSine).SetLoopPingPong();
        panel?.TweenRadius(0.65f).SetEase(TweenEase.InOutCubic).SetLoopPingPong();
        sprite?.TweenColor(spriteTint).SetEase(TweenEase.InOutSine).SetLoopPingPong();
        // In-out easing, yet the body slides at constant speed.
        slider?.TweenPosByX(2.6f).SetEase(TweenEase.InOutCubic).SetTime(1.5f).SetLoopPingPong();
        block?.Material?.TweenColor(blockTint).SetTime(1.2f).SetLoopPingPong();
        label?.TweenAlpha(new Vector2(1f, 0.35f)).SetEase(TweenEase.InOutSine).SetLoopPingPong();
        title?.TweenAlpha(0.45f).SetEase(TweenEase.InOutSine).SetTime(1.2f).SetLoopPingPong();
        rounding?.TweenCornerRadius(new Vector2(0f, 105f)).SetEase(TweenEase.InOutCubic).SetTime(1f).SetLoopPingPong();
        turning?.TweenRotation(new Vector2(-20f, 20f)).SetEase(TweenEase.InOutSine).SetTime(1f).SetLoopPingPong();
        pentagon?.TweenTipSize(new Vector2(50f, 120f)).SetEase(TweenEase.InOutSine).SetLoopPingPong();
        hexagon?.TweenOutline(new Vector2(6f, 26f)).SetEase(TweenEase.InOutSine).SetLoopPingPong();
        star?.TweenFill(new Vector2(0.05f, 1f)).SetEase(TweenEase.OutCubic).SetTime(1.6f).SetLoopPingPong();
        circle?.TweenStroke(new Vector2(22f, 105f)).SetEase(TweenEase.InOutSine).SetTime(1.2f).SetLoopPingPong();
    }
}
