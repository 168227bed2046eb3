using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Tests.Input;

public class RecordReplayTests : EngineTest
{
    /// <summary>A small simulation that reads every kind of input and the random source.</summary>
    sealed class Mover : Behaviour
    {
        public int Presses;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += PlayerInput.GetAxis(InputBindings.Horizontal) * Engine.Timing.Time.DeltaTime * 3f;
            if (PlayerInput.PointerHeld) p.Y = PlayerInput.PointerPosition.Y / PlayerInput.ScreenHeight;
            if (PlayerInput.GetButtonDown(InputBindings.Confirm)) Presses++;
            p.Z += Rng.Range(-1f, 1f) * 0.01f;
            Transform.LocalPosition = p;
        }
    }

    static (Vector3 Position, int Presses) Run(IInputSource source, int frames, Func<int, float> delta)
    {
        var mover = new SceneObject("mover").AddComponent<Mover>();
        PlayerInput.Source = source;
        for (var f = 1; f <= frames; f++) EngineLoop.RunFrame(delta(f));
        return (mover.Transform.Position, mover.Presses);
    }

    [Fact]
    public void ReplayWithSameSeedReproducesTheRunFrameForFrame()
    {
        var script = new ScriptedInput();
        script.At(5, s => s.Horizontal = 1f)
              .At(20, s => { s.PointerHeld = true; s.Pointer = new Vector2(100, 300); })
              .At(25, s => s.Confirm = true)
              .At(26, s => s.Confirm = false)
              .At(40, s => { s.Horizontal = -0.5f; s.PointerHeld = false; })
              .At(50, s => s.Confirm = true);
        var recording = new StringWriter();
        Rng.Seed(99);
        PlayerInput.StartRecording(new InputRecorder(recording, 99));
        // Uneven frame times, as a real window gives.
        var original = Run(script, 90, f => 1f / 60f + (f % 7) * 0.001f);
        PlayerInput.StopRecording();

        EngineLoop.Reset();
        var replay = InputReplay.Read(new StringReader(recording.ToString()));
        Assert.Equal(99, replay.Seed);
        Rng.Seed(replay.Seed!.Value);
        var replayed = Run(replay, 90, _ => 1f / 30f);  // the recorded deltas win over the real ones

        Assert.Equal(original.Position, replayed.Position);
        Assert.Equal(2, original.Presses);
        Assert.Equal(original.Presses, replayed.Presses);
    }

    [Fact]
    public void MalformedRecordingNamesTheLine()
    {
        var text = "train-input 1\nseed 3\n0.016 1 2 0 0 0 0 540 960 0\n0.016 x 2 0 0 0 0 540 960 0\n";
        var ex = Assert.Throws<FormatException>(() => InputReplay.Read(new StringReader(text), "run.rec"));
        Assert.Contains("run.rec: line 4", ex.Message);
    }

    [Fact]
    public void PointerAndButtonEdgesAreOneFrameLong()
    {
        var script = new ScriptedInput();
        script.At(2, s => { s.PointerHeld = true; s.Esc = true; }).At(4, s => { s.PointerHeld = false; s.Esc = false; });
        PlayerInput.Source = script;
        var seen = new List<string>();
        for (var f = 1; f <= 5; f++)
        {
            EngineLoop.RunFrame(1f / 60f);
            seen.Add($"{(PlayerInput.PointerDown ? "D" : "")}{(PlayerInput.PointerHeld ? "H" : "")}{(PlayerInput.PointerUp ? "U" : "")}" +
                     $"{(PlayerInput.GetButtonDown(InputBindings.Esc) ? "e" : "")}{(PlayerInput.GetButtonUp(InputBindings.Esc) ? "u" : "")}");
        }
        Assert.Equal(new[] { "", "DHe", "H", "Uu", "" }, seen);
    }

    [Fact]
    public void BindingsResolveKeysAndPadWithDeadZone()
    {
        var b = InputBindings.Default;
        var h = b.GetAxis(InputBindings.Horizontal);
        Assert.Equal(-1f, b.ResolveAxis(h, k => k == InputKey.A, _ => false, _ => 0f));
        Assert.Equal(0f, b.ResolveAxis(h, _ => false, _ => false, _ => 0.1f));
        Assert.Equal(0.6f, b.ResolveAxis(h, _ => false, _ => false, _ => 0.6f), 5);
        Assert.Equal(1f, b.ResolveAxis(h, k => k == InputKey.Right, _ => false, _ => 0.6f));
        var v = b.GetAxis(InputBindings.Vertical);
        Assert.Equal(1f, b.ResolveAxis(v, _ => false, _ => false, _ => -1f)); // pad up is negative Y
        Assert.True(b.ResolveButton(b.GetButton(InputBindings.Confirm), _ => false, p => p == PadButton.South));
    }
}
