/*
 * Takes a UI screen through the scene-file path: JSON text is written to a temporary folder,
 * validated, loaded by SceneManager and run for a frame. One test then checks layout, alpha and a
 * click on the loaded widgets; the other writes the active scene back to text, loads that and
 * compares the fields. SceneManager.Source has to be set before LoadNow in both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Tests.SceneData;
using Engine.Ui;

namespace Engine.Tests.Ui;

public sealed class UiSceneFileTests : UiTest
{
    readonly TempContent content = new();

    /// <summary>
    /// Runs after each test, so both start with a content folder of their own.
    /// </summary>
    public override void Dispose()
    {
        content.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// References take the form "#id:Type", using the object's id and not its name. Objects without
    /// a name are found by their id, as "bar" is below, whereas "logic" must be looked up as
    /// "Logic". The bar lists its Image before its RectTransform, so loading must not depend on
    /// that order.
    /// </summary>
    const string Screen = """
        { "format": 1, "objects": [
          { "id": "canvas", "name": "Canvas", "components": [
            { "type": "Canvas", "fields": { "scaleMode": "Expand", "sortOrder": 2 } },
            { "type": "RectTransform" } ] },
          { "id": "logic", "name": "Logic", "components": [ { "type": "Receiver" } ] },
          { "id": "fade", "parent": "canvas", "components": [
            { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
            { "type": "CanvasGroup", "fields": { "alpha": 0.5, "interactable": true } } ] },
          { "id": "bar", "parent": "fade", "components": [
            { "type": "Image", "fields": { "color": "#4CD964", "fillMethod": "Horizontal", "fillAmount": 0.25 } },
            { "type": "RectTransform", "fields": { "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1],
                                                   "anchoredPosition": [0, -100], "sizeDelta": [800, 60] } } ] },
          { "id": "retry", "parent": "fade", "components": [
            { "type": "RectTransform", "fields": { "sizeDelta": [300, 120] } },
            { "type": "Image", "fields": { "color": "#FF5A5FCC" } },
            { "type": "Button", "fields": { "targetGraphic": "#retry:Image",
                                            "onClick": [ { "target": "#logic:Receiver", "method": "Hit" } ] } } ] },
          { "id": "label", "parent": "retry", "components": [
            { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } },
            { "type": "Text", "fields": { "text": "RETRY", "fontSize": 72, "alignment": "MiddleCenter", "color": "#FFFFFF" } } ] }
        ] }
        """;

    [Fact]
    public void WidgetsLoadFromASceneFileAndWork()
    {
        SceneManager.Source = new SceneFileSource();
        var path = content.Write("Scenes/Ui.scene.json", Screen);
        Assert.Empty(SceneFiles.Validate(path));
        SceneManager.LoadNow(new BuildEntry("Ui", path));
        Frames(1);

        var bar = SceneObject.Find("bar")!.GetComponent<Image>()!;
        Assert.Equal(ImageFillMethod.Horizontal, bar.fillMethod);
        Span<Vector3> c = stackalloc Vector3[4];
        bar.RectTransform.GetWorldCorners(c);
        // At 0.5 pixels per unit the bar is 400 pixels wide around x = 270, its top is 50 pixels
        // below the window's top and it is 30 high. Its bottom-left corner is therefore (70, 880).
        Near(new Vector3(270 - 200, 960 - 50 - 30, 0), c[0]);
        UiDrawList.Build();
        // The canvas and the fade object have no graphic of their own, so the bar is the first
        // entry, and its 0.5 comes from the fade group above it.
        Assert.Equal(0.5f, UiDrawList.Entries[0].Alpha, 5);
        Assert.Equal(2, UiDrawList.Entries[0].Canvas.sortOrder);

        // The window centre, where the retry button lies. Press and release each get a frame; set
        // within one frame, the press would never be seen.
        Input.Pointer = new Vector2(270, 480);
        Input.PointerHeld = true;
        Frames(1);
        Input.PointerHeld = false;
        Frames(1);
        Assert.Equal(1, SceneObject.Find("Logic")!.GetComponent<Receiver>()!.hits);
    }

    [Fact]
    public void WrittenWidgetsReadBackTheSame()
    {
        SceneManager.Source = new SceneFileSource();
        var path = content.Write("Scenes/Ui.scene.json", Screen);
        SceneManager.LoadNow(new BuildEntry("Ui", path));
        Frames(1);
        var text = SceneWriter.Write(SceneManager.ActiveScene);
        // The local position follows from the anchored values, which are what the file must carry;
        // they are compared after the second load.
        Assert.DoesNotContain("LocalPosition", text);
        Assert.DoesNotContain("GpuData", text);
        var again = content.Write("Scenes/Again.scene.json", text);
        Assert.Empty(SceneFiles.Validate(again));
        SceneManager.LoadNow(new BuildEntry("Again", again));
        Frames(1);
        var bar = SceneObject.Find("bar")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(0, -100), bar.anchoredPosition);
        Assert.Equal(new Vector2(800, 60), bar.sizeDelta);
        var button = SceneObject.Find("retry")!.GetComponent<Button>()!;
        // The reference must resolve to the very image on the button's own object, not to an equal
        // one.
        Assert.Same(button.GetComponent<Image>(), button.targetGraphic);
        // The binding must survive the round trip without being lost or doubled.
        Assert.Single(button.onClick.bindings);
        Assert.Equal(Color.FromHex("#FF5A5FCC"), button.GetComponent<Image>()!.color);
        Assert.Equal("RETRY", SceneObject.Find("label")!.GetComponent<Text>()!.text);
    }
}
