/*
 * Checks the win card: its score text, the delayed reveal of the earned stars and the drop-in
 * movement. The card takes its numbers from static fields on UIManager when it is enabled, so Win
 * fills these first and only then shows the panel. Frames last 1/16 s here, and the counts of
 * frames are chosen to fall just before or after the moments at which the delay, the reveal or the
 * spring changes state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;
using Game.Hud;
using Game.Level.Ui;

namespace Game.Tests.Hud;

public class CardTests : GameTest
{
    readonly SceneObject panel, cardObj;
    readonly CardUI card;
    readonly Text score;
    readonly StarUI[] stars = new StarUI[3];

    /// <summary>
    /// Builds the card under a panel that is already inactive, so enabling it, which fills the
    /// score and starts the reveal, waits until the label and stars are assigned and Win is called.
    /// </summary>
    public CardTests()
    {
        PlayerInput.Source = new ScriptedInput(new Vector2(540, 960));
        panel = new SceneObject("winPanel");
        panel.SetActive(false);
        cardObj = new SceneObject("card", panel.Transform);
        score = new SceneObject("score", cardObj.Transform).AddComponent<Text>();
        for (var i = 0; i < 3; i++)
        {
            var so = new SceneObject("star" + i, cardObj.Transform);
            // The reveal scales this child and not the star object itself, so the tests read the
            // core.
            var core = new SceneObject("core", so.Transform);
            stars[i] = so.AddComponent<StarUI>();
            stars[i].starCore = core.Transform;
        }
        card = cardObj.AddComponent<CardUI>();
        card.scoreLabel = score;
        card.stars = stars;
    }

    /// <summary>
    /// Zero means the star is hidden and one that it is fully revealed.
    /// </summary>
    Vector3 Scale(int i) => stars[i].starCore!.LocalScale;

    void Win(float score, float stars)
    {
        UIManager.totalScore = score;
        UIManager.totalStar = stars;
        panel.SetActive(true);
    }

    [Theory]
    [InlineData(3700f, "SCORE 3700")]
    [InlineData(370f, "SCORE 370")]
    [InlineData(0f, "SCORE 0")]
    public void TheScoreReadsInGeneralNumberFormat(float value, string text)
    {
        Win(value, 3);
        // Read without stepping a frame: the text must be set by the enabling itself.
        Assert.Equal(text, score.text);
    }

    [Theory]
    [InlineData(3f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0f, 0)]
    public void TheEarnedStarsAreRevealedTogetherAfterTheirDelay(float earned, int shown)
    {
        Win(3700, earned);
        Frames(1);
        for (var i = 0; i < 3; i++) Assert.Equal(Vector3.Zero, Scale(i));
        Frames(10);   // 0.6875 s
        for (var i = 0; i < 3; i++) Assert.Equal(Vector3.Zero, Scale(i));
        Frames(1);    // 0.75 s: the reveal has begun for every earned star at once
        // Taken from the first star as the reference, since the test is about the stars moving
        // together and not about the exact curve.
        var first = Scale(0);
        for (var i = 0; i < 3; i++)
        {
            if (i < shown) Assert.Equal(first, Scale(i));
            else Assert.Equal(Vector3.Zero, Scale(i));
        }
        Frames(8);
        for (var i = 0; i < 3; i++) Assert.Equal(i < shown ? Vector3.One : Vector3.Zero, Scale(i));
        // A full turn ends where it began.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, stars[0].starCore!.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void EnablingTheCardAgainRunsTheScoreAndTheRevealAgain()
    {
        Win(3700, 3);
        Frames(20);
        Assert.Equal(Vector3.One, Scale(2));

        panel.SetActive(false);
        Frames(1);
        // Fewer stars than before, so the third one, fully shown until now, must go back to hidden
        // and stay there.
        Win(1200, 2);
        Assert.Equal("SCORE 1200", score.text);
        Frames(1);
        Assert.Equal(Vector3.Zero, Scale(0));
        Frames(20);
        Assert.Equal(Vector3.One, Scale(0));
        Assert.Equal(Vector3.One, Scale(1));
        Assert.Equal(Vector3.Zero, Scale(2));
    }

    [Fact]
    public void AStarHiddenAgainNeverPopsBackFromAnEarlierReveal()
    {
        Win(3700, 3);
        Frames(4);
        panel.SetActive(false);
        Frames(1);
        Win(3700, 1);   // re-enabled within the first reveal's wait
        // Nearly 1.9 s, past both waits. Had the first one survived the disabling, it would have
        // shown stars 1 and 2 although only one star is earned now.
        Frames(30);
        Assert.Equal(Vector3.One, Scale(0));
        Assert.Equal(Vector3.Zero, Scale(1));
        Assert.Equal(Vector3.Zero, Scale(2));
    }

    [Fact]
    public void TheCardDropsInSquashesAtConstantVolumeAndSpringsBack()
    {
        Win(3700, 3);
        Frames(1);
        Assert.Equal(Vector3.Zero, card.endPos);
        card.MoveToEnd();
        // The jump below takes place within the call, before any frame, so the card is not seen at
        // its resting place first.
        Assert.Equal(-1920f, cardObj.Transform.LocalPosition.Y);
        Frames(1);
        var squashed = cardObj.Transform.LocalScale;
        // The width shrinks to 0.4 while the height grows to 2.5; their product is 1, which is the
        // constant volume.
        Assert.Equal(0.4f, squashed.X, 4);
        Assert.Equal(2.5f, squashed.Y, 4);
        Assert.Equal(1f, squashed.Z);
        Frames(5);   // 0.375 s: down, and the spring has begun
        Assert.Equal(Vector3.Zero, cardObj.Transform.LocalPosition);
        Frames(16);
        Assert.True(Vector3.Distance(Vector3.One, cardObj.Transform.LocalScale) < 1e-4f);

        // Started again mid-spring, it still comes back to its own shape.
        card.MoveToEnd();
        // Half a second in, the scale is still off its rest value. A restart that took this as the
        // card's own shape would leave it distorted for good.
        Frames(8);
        card.MoveToEnd();
        Frames(24);
        Assert.True(Vector3.Distance(Vector3.One, cardObj.Transform.LocalScale) < 1e-4f);
        Assert.Equal(Vector3.Zero, cardObj.Transform.LocalPosition);
    }

    [Fact]
    public void TheDropCanBeWiredToTheCardShowing()
    {
        // Added while the panel is inactive, so the listener is registered before Win enables the
        // card and fires the event.
        var wire = cardObj.AddComponent<OnEnableEvent>();
        wire.onEnable.AddListener(card.MoveToEnd);
        Win(3700, 3);
        Assert.Equal(-1920f, cardObj.Transform.LocalPosition.Y);
    }
}
