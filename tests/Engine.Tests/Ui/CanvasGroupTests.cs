/*
 * Checks what UiDrawList.Build puts into UiDrawList.Entries: the alpha a graphic is drawn with and
 * the order the graphics come in. Both tests make their canvases with the fixture's helpers and
 * call Build directly, without running a frame. Entries shows the result of the latest Build, so a
 * change to a group or a sort order needs another Build before it is asserted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests.Ui;

public class CanvasGroupTests : UiTest
{
    /// <summary>
    /// Throws when the graphic has no entry, so one that was left out fails as not drawn and not as
    /// a wrong alpha.
    /// </summary>
    static float AlphaOf(Graphic g)
    {
        foreach (var e in UiDrawList.Entries) if (e.Graphic == g) return e.Alpha;
        throw new Xunit.Sdk.XunitException($"{g.Name} is not drawn");
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheHierarchy()
    {
        var canvas = MakeCanvas();
        var outer = Rect("outer", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panel = Box("panel", outer.Transform, Vector2.Zero, new(300, 300));
        var inner = Rect("inner", panel.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        inner.AddComponent<CanvasGroup>().alpha = 0.4f;
        var label = inner.AddComponent<Text>();
        label.color = new Color(1, 1, 1, 0.5f);
        var deep = Box("deep", inner.Transform, Vector2.Zero, new(10, 10));
        var apart = Box("apart", inner.Transform, Vector2.Zero, new(10, 10));
        // Ignoring the parents makes 0.9 stand as it is; multiplied down it would be 0.9 × 0.4 ×
        // 0.5 = 0.18.
        var own = apart.AddComponent<CanvasGroup>();
        own.alpha = 0.9f;
        own.ignoreParentGroups = true;
        var hidden = Box("hidden", outer.Transform, Vector2.Zero, new(10, 10));
        hidden.SceneObject.SetActive(false);

        UiDrawList.Build();
        Assert.Equal(0.5f, AlphaOf(panel), 5);
        // The label sits on the same object as the 0.4 group, so a group covers its own object as
        // well as its children: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, AlphaOf(label), 5);
        Assert.Equal(0.2f, AlphaOf(deep), 5);
        Assert.Equal(0.9f, AlphaOf(apart), 5);
        Assert.Equal(0.1f, label.DrawColor(AlphaOf(label)).A, 5);
        Assert.DoesNotContain(UiDrawList.Entries.ToArray(), e => e.Graphic == hidden);

        // Changing a group shows in the next build, and the same answer comes from walking up.
        outer.GetComponent<CanvasGroup>()!.alpha = 1f;
        UiDrawList.Build();
        Assert.Equal(0.4f, AlphaOf(deep), 5);
        CanvasGroup.Resolve(deep.Transform, out var a, out _, out _);
        Assert.Equal(0.4f, a, 5);
    }

    [Fact]
    public void DrawOrderFollowsSortOrderThenHierarchy()
    {
        var top = MakeCanvas("top", sortOrder: 5);
        var bottom = MakeCanvas("bottom", sortOrder: -1);
        // b is a child of a, while c is a's later sibling, so a, b, c is a walk that finishes a's
        // subtree before moving on.
        var a = Box("a", bottom.Transform, Vector2.Zero, new(10, 10));
        var b = Box("b", a.Transform, Vector2.Zero, new(10, 10));
        var c = Box("c", bottom.Transform, Vector2.Zero, new(10, 10));
        var d = Box("d", top.Transform, Vector2.Zero, new(10, 10));
        UiDrawList.Build();
        var order = new List<string>();
        foreach (var e in UiDrawList.Entries) order.Add(e.Graphic.Name);
        Assert.Equal(new[] { "a", "b", "c", "d" }, order);

        top.sortOrder = -5;
        UiDrawList.Build();
        order.Clear();
        foreach (var e in UiDrawList.Entries) order.Add(e.Graphic.Name);
        Assert.Equal(new[] { "d", "a", "b", "c" }, order);
    }
}
