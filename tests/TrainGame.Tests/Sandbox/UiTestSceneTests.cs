/*
 * Loads the UiTest sandbox scene into the running engine loop and checks it in two ways: where its
 * widgets land in a portrait and a landscape window, and what one press and release of the pointer
 * does. Both tests begin with Load, which needs the reset loop and the scripted input source that
 * the constructor puts in place. The engine's state is static, so Dispose resets it again for
 * whichever test comes next.
 */
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Ui;
using Sandbox;

namespace TrainGame.Tests.Sandbox;

public sealed class UiTestSceneTests : IDisposable
{
    readonly ScriptedInput input = new();

    public UiTestSceneTests()
    {
        EngineLoop.Reset();
        PlayerInput.Source = input;
    }

    public void Dispose() => EngineLoop.Reset();

    static string ScenePath => Path.Combine(Content.Root, "Scenes", "Sandbox", "UiTest.scene.json");

    void Load(float w, float h)
    {
        // The size is set before the scene loads, so the layout is worked out for this window from
        // its first frame.
        input.ScreenSize = new Vector2(w, h);
        Content.Setup();
        Assert.Empty(SceneFiles.Validate(ScenePath));
        SceneManager.LoadNow(new BuildEntry("UiTest", ScenePath));
        EngineLoop.RunFrames(2);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(960f, 540f)]
    public void EveryWidgetLiesInsideTheWindowAndTextsAreLegible(float w, float h)
    {
        Load(w, h);
        Span<Vector3> c = stackalloc Vector3[4];
        var seen = 0;
        foreach (var e in UiDrawList.Entries)
        {
            seen++;
            e.Graphic.RectTransform.GetWorldCorners(c);
            foreach (var p in c)
                Assert.True(p.X >= -0.01f && p.X <= w + 0.01f && p.Y >= -0.01f && p.Y <= h + 0.01f,
                    $"{e.Graphic.Name} reaches {p} outside {w}x{h}");
            // Font size is in canvas units, so it is multiplied by the canvas scale to get pixels:
            // size 28 at scale 0.5 is exactly 14 and passes.
            if (e.Graphic is Text t)
                Assert.True(t.fontSize * e.Canvas.ScaleFactor >= 14f, $"{t.Name} is {t.fontSize * e.Canvas.ScaleFactor} px");
        }
        // The exact count keeps the loop from passing on an empty or partly filled draw list.
        // Adding or removing a drawn widget in the scene means changing it.
        Assert.Equal(19, seen);
    }

    [Fact]
    public void ClickingTheButtonCountsOnce()
    {
        Load(540, 960);
        var button = SceneManager.FindObject("RetryButton")!.GetComponent<Button>()!;
        Span<Vector3> c = stackalloc Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(c);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the button's centre.
        var centre = Canvas.WorldToScreen((c[0] + c[2]) * 0.5f);
        input.Pointer = centre;
        input.PointerHeld = true;
        // Press and release must be seen in different frames. The button is held for two, so a
        // count of one also shows that holding does not repeat the click.
        EngineLoop.RunFrames(2);
        input.PointerHeld = false;
        EngineLoop.RunFrames(2);
        var counter = SceneManager.FindObjectOfType<ClickCounter>()!;
        Assert.Equal(1, counter.clicks);
        Assert.Equal("clicks: 1", counter.label!.text);
    }
}
