/*
 * Checks the textures ShapeImage paints for an Image: their pixels, their size, when one is shared
 * and when it is painted anew. Shape builds a shape under a canvas of its own, Frames runs the
 * engine so that the texture gets painted, and At reads single pixels back. The expected sizes are
 * canvas units times the canvas scale, which follows from the scripted window size. Shared
 * textures outlive the objects that use them, so a test that needs a fresh painting calls
 * EngineLoop.Reset and then sets PlayerInput.Source again.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Ui;
using Game.Hud;

namespace Game.Tests.Hud;

public class ShapeImageTests : GameTest
{
    readonly ScriptedInput input = new(new Vector2(540, 960));

    public ShapeImageTests() => PlayerInput.Source = input;

    /// <summary>
    /// The look is set after AddComponent but before a frame runs, so the first painting already
    /// sees it. Nothing is painted for the caller until it runs Frames.
    /// </summary>
    ShapeImage Shape(ShapeImage.Shape shape, Vector2 size)
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>().scaleMode = CanvasScaleMode.Expand;
        var so = new SceneObject("shape", canvas.Transform);
        so.AddComponent<RectTransform>().sizeDelta = size;
        so.AddComponent<Image>();
        var s = so.AddComponent<ShapeImage>();
        s.shape = shape;
        s.fillColor = new Color(1f, 0.8f, 0.2f);
        s.edgeColor = new Color(0.9f, 0.6f, 0f);
        return s;
    }

    /// <summary>
    /// Pixels are stored row by row: in a texture 200 wide, (100, 100) is index 100 * 200 + 100 =
    /// 20100.
    /// </summary>
    static Color32 At(Texture t, int x, int y) => t.Pixels![y * t.Width + x];

    [Theory]
    [InlineData(ShapeImage.Shape.Star)]
    [InlineData(ShapeImage.Shape.Disc)]
    [InlineData(ShapeImage.Shape.RoundedBar)]
    public void TheShapeIsOpaqueInsideClearInTheCornersWithItsEdgeBetween(ShapeImage.Shape shape)
    {
        var s = Shape(shape, new Vector2(400, 400));
        Frames(1);
        var tex = s.GetComponent<Image>()!.texture!;
        // 400 canvas units at 540x960 (scale 0.5) are 200 px.
        Assert.Equal(200, tex.Width);
        Assert.Equal(200, tex.Height);
        var centre = At(tex, 100, 100);
        Assert.Equal(s.fillColor.ToColor32().ToString2(), centre.ToString2());
        Assert.Equal(0, At(tex, 0, 0).A);
        Assert.Equal(0, At(tex, 199, 199).A);
        // Along the middle row, the first opaque pixel from the left is the edge colour.
        for (var x = 0; x < 100; x++)
        {
            var c = At(tex, x, shape == ShapeImage.Shape.Star ? 80 : 100);
            // Skips clear and half-transparent pixels of the soft outline, whose alpha is below
            // 255; the break below ends the scan after the first opaque one.
            if (c.A < 255) continue;
            Assert.Equal(s.edgeColor.ToColor32().ToString2(), c.ToString2());
            break;
        }
    }

    [Fact]
    public void TheTextureFollowsTheWindowButNotTheObjectsScale()
    {
        var s = Shape(ShapeImage.Shape.Star, new Vector2(200, 200));
        var image = s.GetComponent<Image>()!;
        Frames(1);
        var first = image.texture!;
        Assert.Equal(100, first.Width);

        // Scaling the object, as a pop-in animation does, must keep the very same texture
        // instance; otherwise an animated scale would repaint as it runs.
        s.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        Frames(2);
        Assert.Same(first, image.texture);

        input.ScreenSize = new Vector2(1080, 1920);
        Frames(1);
        Assert.Equal(200, image.texture!.Width);

        // A window between two steps gets the next step up: sharp, and few sizes in all.
        input.ScreenSize = new Vector2(700, 1244);
        Frames(1);
        Assert.Equal(130, image.texture!.Width);   // 200 units at the step 2^(-5/8) just above the window's scale 0.648
        var sizes = new HashSet<int>();
        // Walks 181 window widths at a fixed 16:9 shape, so width and height give the same scale,
        // from 0.5 up to 1.
        for (var w = 540; w <= 1080; w += 3)
        {
            input.ScreenSize = new Vector2(w, w * 16f / 9f);
            Frames(1);
            sizes.Add(image.texture!.Width);
            // The texture may be larger than its size on screen but not smaller, which would blur
            // it; 0.01 absorbs float rounding.
            Assert.True(image.texture.Width >= 200f * w / 1080f - 0.01f);
        }
        // Steps of an eighth of a doubling between scales 0.5 and 1 give nine sizes, 2^(-8/8) to
        // 2^0.
        Assert.InRange(sizes.Count, 2, 10);
        input.ScreenSize = new Vector2(1080, 1920);
        Frames(1);

        // Another star of the same look and size shares the texture.
        var twin = Shape(ShapeImage.Shape.Star, new Vector2(200, 200));
        Frames(1);
        Assert.Equal(image.texture!.Width, twin.GetComponent<Image>()!.texture!.Width);
        Assert.Same(image.texture, twin.GetComponent<Image>()!.texture);
    }

    [Fact]
    public void AHiddenImagePreparedAheadShowsThePixelsItWouldHavePainted()
    {
        var hidden = Shape(ShapeImage.Shape.Star, new Vector2(300, 300));
        hidden.Owner.SetActive(false);
        hidden.Prepare();
        // The second call must not start a second painting of the same look, which the count of 1
        // shows.
        hidden.Prepare();
        Assert.Equal(1, ShapeImage.PaintingAhead);

        hidden.Owner.SetActive(true);
        Frames(1);
        Assert.Equal(0, ShapeImage.PaintingAhead);
        var prepared = hidden.GetComponent<Image>()!.texture!;
        Assert.Equal(150, prepared.Width);

        // The same look painted on the spot, after the shared textures are forgotten, has the same pixels.
        Engine.Runtime.EngineLoop.Reset();
        PlayerInput.Source = input;
        var direct = Shape(ShapeImage.Shape.Star, new Vector2(300, 300));
        Frames(1);
        var painted = direct.GetComponent<Image>()!.texture!;
        Assert.NotSame(prepared, painted);
        Assert.Equal(painted.Pixels!, prepared.Pixels!);

        // A look changed after preparing is painted for what it is now, not served the prepared pixels.
        var changed = Shape(ShapeImage.Shape.Star, new Vector2(300, 300));
        changed.Owner.SetActive(false);
        changed.Prepare();
        changed.fillColor = new Color(0.1f, 0.2f, 0.9f);
        changed.Owner.SetActive(true);
        Frames(1);
        // 300 units at scale 0.5 are 150 px, so (75, 75) is the centre, where the fill colour
        // shows.
        Assert.Equal(new Color(0.1f, 0.2f, 0.9f).ToColor32().ToString2(), At(changed.GetComponent<Image>()!.texture!, 75, 75).ToString2());
    }

    [Fact]
    public void AnEngineResetForgetsTheSharedTextures()
    {
        var s = Shape(ShapeImage.Shape.Disc, new Vector2(200, 200));
        Frames(1);
        var first = s.GetComponent<Image>()!.texture;
        Engine.Runtime.EngineLoop.Reset();
        PlayerInput.Source = input;
        var again = Shape(ShapeImage.Shape.Disc, new Vector2(200, 200));
        Frames(1);
        Assert.NotSame(first, again.GetComponent<Image>()!.texture);
    }
}

static class Color32Text
{
    /// <summary>
    /// Writes the channels as text, so a failed comparison shows them: the colour (1, 0.8, 0.2)
    /// reads 255,204,51,255.
    /// </summary>
    public static string ToString2(this Color32 c) => $"{c.R},{c.G},{c.B},{c.A}";
}
