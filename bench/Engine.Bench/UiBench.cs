using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.Ui;

namespace Engine.Bench;

/// <summary>
/// The UI's share of a frame: a HUD of 200 widgets (panels, bars, labels, buttons under canvas groups) laid
/// out, collected for drawing and hit-tested by a moving pointer, beside the same frame with no UI at all.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UiBench
{
    [Params(false, true)]
    public bool WithUi;

    ScriptedInput input = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLoop.Reset();
        input = new ScriptedInput(new Vector2(540, 960));
        PlayerInput.Source = input;
        if (!WithUi) return;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (var p = 0; p < 20; p++)
        {
            var panel = new SceneObject("panel" + p, canvas.Transform).AddComponent<RectTransform>();
            panel.anchorMin = new Vector2(0, p / 20f);
            panel.anchorMax = new Vector2(1, (p + 1) / 20f);
            panel.sizeDelta = new Vector2(-40, -8);
            panel.AddComponent<CanvasGroup>().alpha = 0.9f;
            panel.AddComponent<Image>();
            for (var i = 0; i < 9; i++)
            {
                var w = new SceneObject($"w{p}.{i}", panel.Transform).AddComponent<RectTransform>();
                w.anchorMin = new Vector2(i / 9f, 0);
                w.anchorMax = new Vector2((i + 1) / 9f, 1);
                w.sizeDelta = new Vector2(-6, -6);
                if (i % 3 == 0) w.AddComponent<Image>().fillMethod = ImageFillMethod.Horizontal;
                else if (i % 3 == 1) w.AddComponent<Text>().text = "label";
                else { w.AddComponent<Image>(); w.AddComponent<Button>(); }
            }
        }
        EngineLoop.RunFrames(3);
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        input.Pointer = new Vector2(frame * 7 % 540, frame * 13 % 960);
        input.PointerHeld = (frame & 8) != 0;
        EngineLoop.RunFrame(1f / 60f);
    }
}
