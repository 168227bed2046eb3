using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class ContainmentTests : UiTest
{
    // At 540x960 a canvas unit is half a pixel. The box covers window pixels x 170..370, y 430..530 (top-left origin).
    [Theory]
    [InlineData(170f, 480f, true)]   // left edge
    [InlineData(370f, 480f, true)]   // right edge
    [InlineData(270f, 430f, true)]   // top edge
    [InlineData(270f, 530f, true)]   // bottom edge
    [InlineData(170f, 430f, true)]   // corner
    [InlineData(370f, 530f, true)]   // opposite corner
    [InlineData(169.99f, 480f, false)]
    [InlineData(370.01f, 480f, false)]
    [InlineData(270f, 429.99f, false)]
    [InlineData(270f, 530.01f, false)]
    [InlineData(270f, 480f, true)]
    public void ContainmentIncludesTheEdgesAndNothingBeyond(float x, float y, bool inside)
    {
        var canvas = MakeCanvas();
        var box = Box("box", canvas.Transform, Vector2.Zero, new(400, 200));
        Frames(1);
        Assert.Equal(inside, box.RectTransform.ContainsScreenPoint(new Vector2(x, y)));
    }

    [Fact]
    public void ContainmentFollowsRotationAndWorksWithoutAFrame()
    {
        var canvas = MakeCanvas();
        var box = Box("box", canvas.Transform, Vector2.Zero, new(400, 40));
        box.RectTransform.LocalEulerAngles = new Vector3(0, 0, 45);
        // A point on the diagonal 60 px up-right of the centre (y grows downward on screen).
        Assert.True(box.RectTransform.ContainsScreenPoint(new Vector2(270 + 60, 480 - 60)));
        Assert.False(box.RectTransform.ContainsScreenPoint(new Vector2(270 + 60, 480 + 60)));
    }
}
