/*
 * Builds a canvas and fills it with fixed widgets, each made by one of two helpers. Panel makes a
 * coloured image from explicit anchors, and Label makes a text that fills its parent. A parent has
 * to exist before its children, because its transform is passed to their constructor. The only
 * behaviour wired here is the button, whose clicks go to a ClickCounter that holds the "Clicks"
 * text.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Ui;

namespace TrainGame.Sandbox;

/// <summary>
/// A screen with one of each widget, laid out to fit portrait and landscape windows: an anchored title
/// panel, a horizontal fill bar, a radial fill, a canvas group at half alpha, a wrapping paragraph, a button
/// bound to a click counter, and corner badges (one turned).
/// </summary>
public static class UiTestScene
{
    public const string Name = "ui-test";

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.scaleMode = CanvasScaleMode.Expand;
        var root = canvas.Transform;

        // The anchors span the full width, so the -80 is a difference: the panel is 80 narrower
        // than the canvas, 40 on each side. Its height is a plain 240, as both y anchors are 1.
        var top = Panel("TitlePanel", root, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -40), new(-80, 240), "#1E2A44E6");
        Label("Title", top.Transform, "SCREEN WIDGETS", 84, "#FFFFFF");

        var bar = Panel("ProgressBar", root, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -330), new(900, 90), "#00000099");
        // Stretched over the bar but 16 smaller each way, which leaves a border of 8 all round.
        var fill = Panel("Fill", bar.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-16, -16), "#4CD964");
        fill.fillMethod = ImageFillMethod.Horizontal;
        // The bar's text is a separate literal, so change "65%" along with this value; the dial's
        // 0.7 and "70%" are paired the same way.
        fill.fillAmount = 0.65f;
        Label("BarText", bar.Transform, "PROGRESS 65%", 56, "#FFFFFF");

        var dial = Panel("RadialBack", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-260, 250), new(300, 300), "#00000066");
        var sweep = Panel("Radial", dial.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), "#FFCC00");
        sweep.fillMethod = ImageFillMethod.Radial;
        sweep.fillOrigin = 2;
        sweep.fillAmount = 0.7f;
        Label("RadialText", dial.Transform, "70%", 72, "#FFFFFF");

        var group = Panel("Group", root, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(260, 250), new(400, 300), "#FFFFFF");
        // The panel's and text's own colours are opaque; the half transparency comes from this
        // group alone.
        group.AddComponent<CanvasGroup>().alpha = 0.5f;
        Label("GroupText", group.Transform, "GROUP 50%", 64, "#000000");

        var para = Label("Paragraph", root, "Text wraps inside its rect: this paragraph is centred and breaks between words.", 64, "#FFFFFF");
        var pr = para.RectTransform;
        // Label stretches its rect over the parent. Bringing the anchors together makes sizeDelta
        // the actual size, 900 by 300, instead of an addition to the canvas size.
        pr.anchorMin = pr.anchorMax = new Vector2(0.5f, 0.5f);
        pr.anchoredPosition = new Vector2(0, -150);
        pr.sizeDelta = new Vector2(900, 300);

        var counter = new SceneObject("Logic").AddComponent<ClickCounter>();
        var clicks = Label("Clicks", root, "clicks: 0", 64, "#FFFFFF");
        var cr = clicks.RectTransform;
        // With the pivot at the bottom edge too, the text covers y 400 to 490, clear of the button
        // at 200 to 360.
        cr.anchorMin = cr.anchorMax = cr.pivot = new Vector2(0.5f, 0);
        cr.anchoredPosition = new Vector2(0, 400);
        cr.sizeDelta = new Vector2(600, 90);
        counter.label = clicks;

        var button = Panel("RetryButton", root, new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 200), new(600, 160), "#FF5A5F");
        var b = button.AddComponent<Button>();
        // The binding takes the method's name as a string; nameof makes a rename of Count show up
        // at compile time.
        b.onClick.AddBinding(counter, nameof(ClickCounter.Count));
        Label("RetryText", button.Transform, "RETRY", 80, "#FFFFFF");

        Panel("BadgeLeft", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(40, 40), new(160, 160), "#5AC8FA");
        // A centre pivot lets the square turn about its middle. At 45 degrees its corners reach
        // about 85 from there, so 140 keeps it inside the screen.
        var turned = Panel("BadgeRight", root, new(1, 0), new(1, 0), new(0.5f, 0.5f), new(-140, 140), new(120, 120), "#AF52DE");
        turned.RectTransform.LocalEulerAngles = new Vector3(0, 0, 45);
    }

    /// <summary>
    /// Anchors are fractions of the parent's rect. On an axis where they are equal, size is the
    /// real size; where they differ, it is added to the stretched span. The Image is returned so
    /// callers can set a fill or parent more widgets to it.
    /// </summary>
    static Image Panel(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, string color)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        var img = rt.AddComponent<Image>();
        img.color = Color.FromHex(color);
        return img;
    }

    /// <summary>A text stretched over its parent's rect.</summary>
    static Text Label(string name, Transform parent, string text, float size, string color)
    {
        var rt = new SceneObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var t = rt.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = Color.FromHex(color);
        return t;
    }
}
