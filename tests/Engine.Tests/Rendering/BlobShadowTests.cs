using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class BlobShadowTests : EngineTest
{
    static BlobShadow Make(Vector3 position, float scale = 1f)
    {
        var so = SceneObject.Create("figure", position);
        so.Transform.LocalScale = new Vector3(scale, scale, scale);
        var b = so.AddComponent<BlobShadow>();
        b.radius = 0.4f;
        b.opacity = 0.5f;
        b.fadeHeight = 2f;
        return b;
    }

    [Theory]
    // height above the ground, scale → shows, radius, alpha
    [InlineData(0f, 1f, true, 0.4f, 0.5f)]          // standing: full size, full darkness
    [InlineData(1f, 1f, true, 0.5f, 0.25f)]         // half-way up the fade: wider and lighter
    [InlineData(2f, 1f, false, 0.6f, 0f)]           // at the fade height: gone
    [InlineData(5f, 1f, false, 0.6f, 0f)]           // thrown high: gone
    [InlineData(0f, 2f, true, 0.8f, 0.5f)]          // scaled up: the disc follows
    [InlineData(0f, 0f, false, 0f, 0.5f)]           // scaled to nothing (popping in)
    [InlineData(-1f, 1f, false, 0.4f, 0.5f)]        // sunk below the ground
    public void FootprintFollowsHeightAndScale(float height, float scale, bool shows, float radius, float alpha)
    {
        var b = Make(new Vector3(3f, 0.5f + height, -2f), scale);
        b.groundHeight = 0.5f;
        Assert.Equal(shows, b.Footprint(out var centre, out var r, out var a));
        Assert.Equal(radius, r, 3);
        Assert.Equal(alpha, a, 3);
        // On the ground under the object, lifted clear of the ground's depth.
        Assert.Equal(new Vector3(3f, 0.5f + BlobShadow.Lift, -2f), centre);
    }

    [Fact]
    public void OnlyEnabledShadowsOnActiveObjectsAreLive()
    {
        var b = Make(Vector3.Zero);
        Assert.Contains(b, BlobShadow.Live);
        b.Enabled = false;
        Assert.Empty(BlobShadow.Live);
        b.Enabled = true;
        b.Owner.SetActive(false);
        Assert.Empty(BlobShadow.Live);
        b.Owner.SetActive(true);
        SceneObject.DestroyImmediate(b.Owner);
        Assert.Empty(BlobShadow.Live);
    }
}
