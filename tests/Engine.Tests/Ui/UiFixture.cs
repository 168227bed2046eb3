/*
 * Base for the UI tests: it installs a scripted pointer and window size, and offers helpers that
 * build canvases, rects and images in code. The helpers create the objects and set their fields
 * but run no frame; the test does that itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>Builds canvases and widgets in code and drives the pointer from a script.</summary>
public abstract class UiTest : EngineTest
{
    protected ScriptedInput Input { get; }

    protected UiTest(float width = 540, float height = 960)
    {
        Input = new ScriptedInput(new Vector2(width, height));
        // The source is static, so it is replaced here for each test; xUnit creates a new instance
        // of the class per test.
        PlayerInput.Source = Input;
    }

    /// <summary>
    /// With match 0 the scale follows the width, so the default 540-wide window gives 0.5 pixels
    /// per canvas unit.
    /// </summary>
    protected static Canvas MakeCanvas(string name = "Canvas", int sortOrder = 0, CanvasScaleMode mode = CanvasScaleMode.MatchWidthOrHeight, float match = 0f)
    {
        var c = new SceneObject(name).AddComponent<Canvas>();
        c.sortOrder = sortOrder;
        c.scaleMode = mode;
        c.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>
    /// The size is added to the span between the anchors: anchors 0..1 with size zero fill the
    /// parent.
    /// </summary>
    protected static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A centred image of the given size at a canvas position relative to the canvas centre.</summary>
    protected static Image Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = Rect(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), position, size);
        return rt.AddComponent<Image>();
    }

    /// <summary>
    /// A NaN coordinate fails too, since a comparison with NaN is false.
    /// </summary>
    protected static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    protected static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
