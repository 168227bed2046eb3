/*
 * Checks SpriteRenderer through its public results: the world matrix it builds for a quad, its
 * entry in the static Live list, its colour under a tween, and its material. The matrix tests call
 * WorldMatrix with hand-picked axes and push quad points through the result, so they need no
 * camera and no frame. The tween test instead steps the engine loop with fixed deltas, so its
 * numbers are exact.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Tweening;

namespace Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test case, so the reset runs before each one and Dispose
    /// repeats it afterwards.
    /// </summary>
    public SpriteRendererTests() => EngineLoop.Reset();

    public void Dispose() => EngineLoop.Reset();

    [Theory]
    [InlineData(0.5f, 0.5f, false, false, 0f, 0f)]    // centred: the quad's middle on the position
    [InlineData(0f, 0f, false, false, 1f, 1.5f)]      // pivot bottom-left: the middle is half the size up and right
    [InlineData(1f, 0.5f, false, false, -1f, 0f)]
    [InlineData(0.5f, 0.5f, true, false, 0f, 0f)]
    public void TheQuadSitsOnThePivotAtItsSize(float px, float py, bool flipX, bool flipY, float cx, float cy)
    {
        var s = new SceneObject("s").AddComponent<SpriteRenderer>();
        s.Transform.Position = new Vector3(10f, 0f, 0f);
        s.size = new Vector2(2f, 3f);
        s.pivot = new Vector2(px, py);
        s.flipX = flipX;
        s.flipY = flipY;
        var m = s.WorldMatrix(Vector3.UnitX, Vector3.UnitY);
        // The centre moves by (0.5 - pivot) * size: pivot (0, 0) with size (2, 3) gives (1, 1.5),
        // and pivot x of 1 gives -1.
        Assert.Equal(new Vector3(10f + cx, cy, 0f), Vector3.Transform(Vector3.Zero, m));
        var right = Vector3.Transform(new Vector3(0.5f, 0f, 0f), m) - Vector3.Transform(new Vector3(-0.5f, 0f, 0f), m);
        // A horizontal flip mirrors the edge vector, so its sign changes while its length stays 2.
        Assert.Equal(flipX ? -2f : 2f, right.X, 5);
    }

    [Fact]
    public void FacingTheCameraTurnsTheQuadToTheViewAndKeepsTheScale()
    {
        var s = new SceneObject("s").AddComponent<SpriteRenderer>();
        s.faceCamera = true;
        s.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        s.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);   // ignored when facing the camera
        var m = s.WorldMatrix(Vector3.UnitZ, Vector3.UnitY);
        var across = Vector3.Transform(new Vector3(0.5f, 0f, 0f), m) - Vector3.Transform(new Vector3(-0.5f, 0f, 0f), m);
        // The quad's unit width follows the axis passed in, here Z, scaled by 2; the one-radian
        // turn would otherwise show up in the result.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 2f), across) < 1e-5f, $"{across}");
    }

    [Fact]
    public void TheEngineColourTweenColoursTheSpriteAndEndsWithIt()
    {
        var s = new SceneObject("s").AddComponent<SpriteRenderer>();
        Assert.Contains(s, SpriteRenderer.Live);
        TweenEngine.Color(s, new Color(0f, 1f, 0f, 0.5f), 1f);
        EngineLoop.RunFrames(8, 1f / 16f);
        // Eight frames of 1/16 s are half of the one-second tween: red goes from 1 to 0.5 and
        // alpha from 1 to 0.75.
        Assert.Equal(new Color(0.5f, 1f, 0.5f, 0.75f), s.color);
        SceneObject.DestroyImmediate(s.Owner);
        Assert.DoesNotContain(s, SpriteRenderer.Live);
        EngineLoop.RunFrames(2, 1f / 16f);
        Assert.Equal(0, TweenEngine.Count);
    }

    [Fact]
    public void ItsMaterialIsUnlitTransparentAndFollowsTheSpriteTexture()
    {
        var s = new SceneObject("s").AddComponent<SpriteRenderer>();
        var tex = Texture.FromPixels("dot", 1, 1, new[] { new Color32(255, 255, 255) });
        s.sprite = tex;
        Assert.Equal(ShaderLibrary.Unlit, s.Material.Shader);
        Assert.Equal(Material.TransparentQueue, s.Material.RenderQueue);
        Assert.Same(tex, s.Material.MainTexture);
        s.sprite = null;
        Assert.Null(s.Material.MainTexture);
    }
}
