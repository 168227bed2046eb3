using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ShapedImageHitTests : UiTest
{
    [Theory]
    // Offsets from the centre in canvas units: the rect is 80 across, the circle's radius 40.
    [InlineData(0f, 0f, true, true)]
    [InlineData(35f, 0f, true, true)]
    [InlineData(36f, 36f, false, true)]     // in the rect's corner, outside the circle
    [InlineData(50f, 0f, false, false)]
    public void HitsFollowTheShapeUnlessToldToCoverTheRect(float dx, float dy, bool onShape, bool onRect)
    {
        var canvas = MakeCanvas(mode: CanvasScaleMode.ShortSide);
        var rt = Rect("disc", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(80, 80));
        var img = rt.AddComponent<ShapedImage>();
        img.shape = ShapedImageShape.Circle;
        img.strokeWidth = 10f;   // a ring still takes hits across its hole
        var scale = canvas.ScaleFactor;
        var at = new Vector2(270f + dx * scale, 480f - dy * scale);
        Assert.Equal(onShape ? img : null, EventSystem.RaycastNow(at));
        img.hitTestShape = false;
        Assert.Equal(onRect ? img : null, EventSystem.RaycastNow(at));
    }
}
