using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Raylib.Ui;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Ui;

namespace Engine.Raylib.Tests;

/// <summary>What the UI pass would draw, planned in our own C# without a window (flat images only, so no texture or font is uploaded).</summary>
public sealed class UiDrawerTests : IDisposable
{
    // No texts here, so the drawer never reads a font.
    readonly UiDrawer drawer = new(null!);
    readonly Canvas canvas;

    public UiDrawerTests()
    {
        EngineLoop.Reset();
        PlayerInput.Source = new ScriptedInput(new Vector2(540, 960));
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
    }

    public void Dispose() => EngineLoop.Reset();

    Image Add(string name, Transform? parent = null)
    {
        var rt = new SceneObject(name, parent ?? canvas.Transform).AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(100, 100);
        return rt.AddComponent<Image>();
    }

    static SceneObject Shine(Image under, string shader = ShaderLibrary.Highlight)
    {
        var image = new SceneObject("shine", under.Transform).AddComponent<Image>();
        image.AddComponent<ImageMaterial>().SharedMaterial = new Material(shader);
        return image.Owner;
    }

    (int Draws, int Triangles) Plan()
    {
        drawer.Prepare();
        return (drawer.DrawCount, drawer.TriangleCount);
    }

    [Fact]
    public void AShiningImageIsOneDrawOfItsOwnOnlyWhileItShowsAndAnotherShaderBatchesAsAPlainImage()
    {
        var panel = Add("panel");
        var star = Add("star", panel.Transform);
        var shine = Shine(star);
        var other = Add("other");
        Shine(other, ShaderLibrary.Unlit);
        shine.SetActive(false);
        Assert.Equal((1, 8), Plan());   // panel, star, the other and its unlit one: one batch

        shine.SetActive(true);
        // The band draws right after its star and before anything later, so the batch splits around it.
        Assert.Equal((3, 10), Plan());

        other.Owner.SetActive(false);
        Assert.Equal((2, 6), Plan());   // the shine last: one draw more than the batch

        shine.SetActive(false);
        Assert.Equal((1, 4), Plan());
    }

    [Fact]
    public void APlanWithShiningImagesAllocatesNothingOnceWarm()
    {
        for (var i = 0; i < 8; i++) Shine(Add("star" + i));
        Plan();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) Plan();
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, drawer.DrawCount);
    }
}
