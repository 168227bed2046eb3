/*
 * Covers recording input as text, replaying it, and turning it into axes, buttons and edges. Most
 * tests make a recording as a string, through InputRecorder or by hand, and pass it to
 * InputReplay.Read with the expected program word; the replay is then polled by frame number,
 * counted from 1. The end-to-end test drives Mover from a script while recording, resets the
 * engine, and drives a new Mover from the replay. The last tests step PlayerInput through the
 * engine loop or call InputBindings directly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.Tests.Input;

public class RecordReplayTests : EngineTest
{
    // The program that writes these recordings: the first word of their first line.
    const string Program = "test-input";

    /// <summary>A small simulation that reads every kind of input and the random source.</summary>
    sealed class Mover : Behaviour
    {
        public int Presses;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            // Scaled by the frame's time, so the distance comes out the same only if the replay
            // restores each delta.
            p.X += PlayerInput.GetAxis(InputBindings.Horizontal) * Engine.Timing.Time.DeltaTime * 3f;
            // Y is written only while the pointer is held and keeps its last value afterwards.
            if (PlayerInput.PointerHeld) p.Y = PlayerInput.PointerPosition.Y / PlayerInput.ScreenHeight;
            if (PlayerInput.GetButtonDown(InputBindings.Confirm)) Presses++;
            // One draw in every frame, whatever the input. An extra or missing draw would shift
            // all later values and show up in Z.
            p.Z += Rng.Range(-1f, 1f) * 0.01f;
            Transform.LocalPosition = p;
        }
    }

    /// <summary>
    /// Frames count from 1, as in the scripts and the replay. The source is set before the first
    /// frame, so none runs on other input.
    /// </summary>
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
        // A scripted state lasts until it is changed. Confirm goes down at 25, up at 26 and down
        // again at 50, which makes the two presses expected below. The pointer is held from 20 to
        // 39, while the axis is at 1.
        script.At(5, s => s.Horizontal = 1f)
              .At(20, s => { s.PointerHeld = true; s.Pointer = new Vector2(100, 300); })
              .At(25, s => s.Confirm = true)
              .At(26, s => s.Confirm = false)
              .At(40, s => { s.Horizontal = -0.5f; s.PointerHeld = false; })
              .At(50, s => s.Confirm = true);
        var recording = new StringWriter();
        // The recorder writes down the seed it is given and the random source is seeded here, so
        // both must get the same number.
        Rng.Seed(99);
        PlayerInput.StartRecording(new InputRecorder(recording, Program, 99));
        // Uneven frame times, as a real window gives.
        var original = Run(script, 90, f => 1f / 60f + (f % 7) * 0.001f);
        // Ends the recording before its text is read.
        PlayerInput.StopRecording();

        // Clears away the first run, so the replay starts from a fresh scene. The random source is
        // then seeded from the recording.
        EngineLoop.Reset();
        var replay = InputReplay.Read(new StringReader(recording.ToString()), Program);
        Assert.Equal(99, replay.Seed);
        Rng.Seed(replay.Seed!.Value);
        var replayed = Run(replay, 90, _ => 1f / 30f);  // the recorded deltas win over the real ones

        // Exact equality: a replay that drifted by one rounding step would fail.
        Assert.Equal(original.Position, replayed.Position);
        Assert.Equal(2, original.Presses);
        Assert.Equal(original.Presses, replayed.Presses);
    }

    [Fact]
    public void MalformedRecordingNamesTheLine()
    {
        var text = "test-input 1\nseed 3\n0.016 1 2 0 0 0 0 540 960 0\n0.016 x 2 0 0 0 0 540 960 0\n";
        var ex = Assert.Throws<FormatException>(() => InputReplay.Read(new StringReader(text), Program, "run.rec"));
        Assert.Contains("run.rec: line 4", ex.Message);
    }

    /// <summary>
    /// The value 1e39 is a well-formed number but beyond a float's range of about 3.4e38, so it is
    /// refused like Infinity. Flags of 9 exceed the limit of 7, and x0 would repeat a frame zero
    /// times.
    /// </summary>
    [Theory]
    [InlineData("NaN 1 2 0 0 0 0 540 960 0", "delta time is not a finite number")]
    [InlineData("Infinity 1 2 0 0 0 0 540 960 0", "delta time is not a finite number")]
    [InlineData("1e39 1 2 0 0 0 0 540 960 0", "delta time is not a finite number")]
    [InlineData("-0.016 1 2 0 0 0 0 540 960 0", "delta time is negative")]
    [InlineData("0.016 NaN 2 0 0 0 0 540 960 0", "pointer x is not a finite number")]
    [InlineData("0.016 1 2 9 0 0 0 540 960 0", "flags are not a number from 0 to 7")]
    [InlineData("0.016 1 2 0 0 0 0 540 960 0 x0", "repeat count")]
    public void BadValuesAreRefusedNamingTheLine(string badLine, string why)
    {
        // Format 2 has a "frames" line between header and frames. With one good frame after it,
        // the bad line is the fifth.
        var text = "test-input 2\nseed 3\nframes\n0.016 1 2 0 0 0 0 540 960 0\n" + badLine + "\n";
        var ex = Assert.Throws<FormatException>(() => InputReplay.Read(new StringReader(text), Program, "run.rec"));
        Assert.StartsWith("run.rec: line 5: ", ex.Message);
        Assert.Contains(why, ex.Message);
    }

    [Fact]
    public void ARecordingOfAnotherProgramIsRefusedNamingTheExpectedFirstLine()
    {
        var text = new StringWriter();
        // The using disposes the recorder before the text is read.
        using (var r = new InputRecorder(text, "other-input", 5)) r.Write(new InputFrame());
        var ex = Assert.Throws<FormatException>(() => InputReplay.Read(new StringReader(text.ToString()), Program, "run.rec"));
        Assert.Contains($"expected '{Program} {InputRecorder.Version}'", ex.Message);
        // The program name is the first word of the first line, so a name with a space in it is
        // refused.
        Assert.Throws<ArgumentException>(() => new InputRecorder(new StringWriter(), "two words"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RandomBytesAreQuotedShortAndEscaped(bool asHeader)
    {
        // A fixed seed, so a failure can be repeated with the same characters.
        var rng = new Random(7);
        var bytes = new char[5000];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (char)rng.Next(0, 256);
        // An escape character in first place is sure to fall within the part that the message
        // quotes.
        bytes[0] = '\u001b';
        // Line feeds are replaced so that they can't split the garbage over several lines.
        var garbage = new string(bytes).Replace('\n', '#');
        var text = asHeader ? garbage + "\n" : "test-input 2\nseed 3\nframes\n" + garbage + "\n";
        var ex = Assert.Throws<FormatException>(() => InputReplay.Read(new StringReader(text), Program, "run.rec"));
        Assert.Contains(asHeader ? "line 1" : "line 4", ex.Message);
        // The 5,000 characters must be cut down to a short excerpt.
        Assert.True(ex.Message.Length < 200, ex.Message);
        // Control characters below 0x20 and from 0x7F to 0x9F must not reach the message raw.
        Assert.DoesNotContain(ex.Message, c => c < 0x20 || c is >= '\u007f' and < '\u00a0');
        Assert.Contains("\\x1B", ex.Message);
    }

    /// <summary>
    /// Returns the text only after disposing the recorder, so whatever is written at the end is
    /// included. A StringWriter can still be read after that.
    /// </summary>
    static string Recording(Action<InputRecorder> write, IReadOnlyList<(string, string)>? header = null)
    {
        var text = new StringWriter();
        var r = new InputRecorder(text, Program, 5, header);
        write(r);
        r.Dispose();
        return text.ToString();
    }

    [Fact]
    public void IdenticalFramesAreStoredOnceWithACountAndReplayFrameForFrame()
    {
        var idle = new InputFrame { DeltaTime = 1f / 60f, ScreenSize = new Vector2(540, 960) };
        var moved = idle;
        moved.PointerHeld = true;
        moved.Pointer = new Vector2(100.5f, 7);
        // An hour of play at 60 frames a second, idle but for one touch in the middle.
        const int hour = 60 * 60 * 60;
        var text = Recording(r =>
        {
            // The single touch splits the hour into three runs: 999 idle frames, one moved, then
            // 215,000 idle.
            for (var f = 1; f <= hour; f++) r.Write(f == 1000 ? moved : idle);
        });
        Assert.True(text.Length < 10_000, $"{text.Length} characters for an idle hour");

        var replay = InputReplay.Read(new StringReader(text), Program);
        Assert.Equal(hour, replay.FrameCount);
        Assert.Equal(5, replay.Seed);
        // Looks at both sides of each change of run, where an error of one in the counts would
        // show, and at the first, middle and last frames.
        foreach (var f in new[] { 1, 999, 1000, 1001, hour / 2, hour })
        {
            var want = f == 1000 ? moved : idle;
            var got = replay.Poll(f, default);
            Assert.Equal((want.PointerHeld, want.Pointer, want.ScreenSize), (got.PointerHeld, got.Pointer, got.ScreenSize));
            Assert.Equal(want.DeltaTime, replay.DeltaFor(f));
        }
        Assert.True(replay.Finished(hour + 1));
    }

    [Fact]
    public void HeaderLinesRoundTripForWhatLaterFilesAdd()
    {
        var text = Recording(r => r.Write(new InputFrame { DeltaTime = 0.02f }), new[] { ("level", "3"), ("note", "two words") });
        var replay = InputReplay.Read(new StringReader(text), Program);
        Assert.Equal("3", replay.HeaderValues["level"]);
        // Values may contain spaces, so only the first space on a header line can separate key
        // from value.
        Assert.Equal("two words", replay.HeaderValues["note"]);
        Assert.Equal(1, replay.FrameCount);
        // The word "frames" marks the end of the header, so it can't serve as a key.
        Assert.Throws<ArgumentException>(() => Recording(_ => { }, new[] { ("frames", "1") }));
    }

    [Fact]
    public void AnInterruptedRecordingPlaysEveryWholeLineAndSaysSoOnce()
    {
        var dir = Directory.CreateTempSubdirectory("recording").FullName;
        try
        {
            var path = Path.Combine(dir, "run.rec");
            var r = new InputRecorder(path, Program, 9);
            // The axis differs in every frame, so no two frames merge into one line with a count:
            // ten frames make ten lines.
            for (var f = 1; f <= 10; f++) r.Write(new InputFrame { DeltaTime = 1f / 60f, Horizontal = f * 0.1f });
            r.Dispose();
            // Dropping six bytes takes the line break and the tail of the tenth frame, leaving a
            // line that can't be trusted as whole.
            var whole = File.ReadAllBytes(path);
            // Killed in the middle of the last line: that line is dropped, the nine before it play.
            File.WriteAllBytes(path, whole[..(whole.Length - 6)]);

            using var log = new LogCapture();
            var replay = InputReplay.Load(path, Program);
            Assert.Equal(9, replay.FrameCount);
            Assert.True(replay.EndedEarly);
            // Frame 9 wrote 9 · 0.1, so the last whole line was kept with its values.
            Assert.Equal(0.9f, replay.Poll(9, default).Horizontal, 5);
            var warning = Assert.Single(log.Lines).Message;
            Assert.Contains("ended early", warning);
            Assert.Contains(path, warning);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheFirstFormatStillPlays()
    {
        // Format 1 has no "frames" line and no counts. The flag of 1 on the first frame is the
        // held pointer, and the final 4 on the second is its keys.
        var text = "test-input 1\nseed 3\n0.016 1 2 1 0 0 0 540 960 0\n0.02 5 6 0 0.5 0 0 540 960 4\n";
        var replay = InputReplay.Read(new StringReader(text), Program);
        Assert.Equal(3, replay.Seed);
        Assert.Equal(2, replay.FrameCount);
        Assert.True(replay.Poll(1, default).PointerHeld);
        Assert.Equal(0.02f, replay.DeltaFor(2));
        Assert.Equal(4UL, replay.Poll(2, default).Keys);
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
            // Builds one word per frame: capitals for the pointer, small letters for the button.
            // Pressed at 2 and released at 4 gives DHe, H, Uu, so the release frame no longer
            // counts as held.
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
        // The three functions answer for keys, pad buttons and pad axes in turn, so no device is
        // needed.
        Assert.Equal(-1f, b.ResolveAxis(h, k => k == InputKey.A, _ => false, _ => 0f));
        // A tilt of 0.1 falls in the dead zone and reads as 0, while the 0.6 below passes through
        // unscaled.
        Assert.Equal(0f, b.ResolveAxis(h, _ => false, _ => false, _ => 0.1f));
        Assert.Equal(0.6f, b.ResolveAxis(h, _ => false, _ => false, _ => 0.6f), 5);
        // Key and stick together give 1, not 1.6.
        Assert.Equal(1f, b.ResolveAxis(h, k => k == InputKey.Right, _ => false, _ => 0.6f));
        var v = b.GetAxis(InputBindings.Vertical);
        Assert.Equal(1f, b.ResolveAxis(v, _ => false, _ => false, _ => -1f)); // pad up is negative Y
        Assert.True(b.ResolveButton(b.GetButton(InputBindings.Confirm), _ => false, p => p == PadButton.South));
    }
}
