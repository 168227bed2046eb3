using System.Globalization;
using Engine.Input;

namespace TrainGame.Tests;

/// <summary>
/// A level's result does not depend on the frame rate it is played at. The bot plays a level at 60 frames per
/// second and its input is recorded; the same input, sampled by game time at 30, 60 and 144 frames per second
/// (fixed deltas written into the recording, no wall clock), is replayed: outcome, stars and score agree.
/// </summary>
public sealed class FramePacingTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "pacing-" + Guid.NewGuid().ToString("N"));

    public FramePacingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    string Play(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run([.. args, "--headless", "--until-end", "--settings", Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json")], stdout, stderr);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var line = stdout.ToString().Trim().Split('\n')[^1].Trim();
        // The frame count differs with the rate by design; the rest is the result.
        return line[..line.IndexOf(" frames=", StringComparison.Ordinal)];
    }

    /// <summary>The recording at <paramref name="from"/> played again at <paramref name="fps"/>: each new frame holds the input of the last recorded frame that began at or before it.</summary>
    string Resample(string from, int fps)
    {
        var source = InputReplay.Load(from, GameHost.RecordingProgram);
        var path = Path.Combine(dir, $"at{fps}.input");
        var header = source.HeaderValues.Where(h => h.Key != "seed").Select(h => (h.Key, h.Value)).ToList();
        using (var rec = new InputRecorder(path, GameHost.RecordingProgram, source.Seed, header))
        {
            var recordedEnd = 0.0;
            for (var f = 1; f <= source.FrameCount; f++) recordedEnd += source.DeltaFor(f)!.Value;
            var delta = 1f / fps;
            var frames = (int)Math.Ceiling(recordedEnd * fps);
            var at = 1;
            var begins = 0.0;   // when recorded frame `at` began
            var previous = new InputFrame();
            for (var f = 0; f < frames; f++)
            {
                var t = f * (double)delta;
                while (at < source.FrameCount && begins + source.DeltaFor(at)!.Value <= t + 1e-9)
                {
                    begins += source.DeltaFor(at)!.Value;
                    at++;
                }
                var frame = source.Poll(at, previous);
                previous = frame;
                frame.DeltaTime = delta;
                rec.Write(frame);
            }
        }
        return path;
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    public void ALevelEndsTheSameAt30_60And144FramesPerSecondOfTheSameInput(int level)
    {
        var recorded = Path.Combine(dir, "bot.input");
        var lvl = level.ToString(CultureInfo.InvariantCulture);
        Play("--level", lvl, "--autoplay", "--seed", "1", "--record", recorded);
        var results = new[] { 30, 60, 144 }.Select(fps => (fps, result: Play("--replay", Resample(recorded, fps)))).ToList();
        foreach (var (fps, result) in results) Assert.True(result == results[1].result, $"{fps} fps: {result}; 60 fps: {results[1].result}");
    }

    /// <summary>
    /// Input as a function of game time, the same at any frame rate: a tap at 0.5 s held 0.1 s, then from 1 s a finger
    /// held down that sways left and right (a slow wave of two periods), for <paramref name="seconds"/>.
    /// </summary>
    string Scripted(int fps, float seconds, float period1, float period2)
    {
        var path = Path.Combine(dir, $"scripted{fps}.input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1);
        var delta = 1f / fps;
        for (var f = 0; f < seconds * fps; f++)
        {
            var t = f * delta;
            var frame = new InputFrame { DeltaTime = delta, Pointer = new System.Numerics.Vector2(270, 600), ScreenSize = new System.Numerics.Vector2(540, 960) };
            frame.PointerHeld = t is >= 0.5f and < 0.6f || t >= 1f;
            if (t >= 1f) frame.Pointer.X = 270 + 60 * MathF.Sin((t - 1f) * MathF.Tau / period1) + 25 * MathF.Sin((t - 1f) * MathF.Tau / period2);
            rec.Write(frame);
        }
        return path;
    }

    /// <summary>A finger swaying across the road (passengers met and missed, hazards hit) gives the same result at any of the three rates.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    public void ASwayingFingerEndsALevelTheSameAt30_60And144FramesPerSecond(int level)
    {
        var lvl = level.ToString(CultureInfo.InvariantCulture);
        var results = new[] { 30, 60, 144 }.Select(fps => (fps, result: Play("--level", lvl, "--replay", Scripted(fps, 60, 3.1f, 1.3f)))).ToList();
        foreach (var (fps, result) in results) Assert.True(result == results[1].result, $"{fps} fps: {result}; 60 fps: {results[1].result}");
    }

    /// <summary>
    /// The frames that load a level and start its objects are long on a real machine; the level's clocks (moving traps)
    /// are not run ahead by them, so a trap stands where it would on a fast machine when the level is first seen.
    /// </summary>
    [Fact]
    public void TheLongFramesOfALoadDoNotRunTheLevelsClocksAhead()
    {
        Assert.True(CommandLine.TryParse(["--headless", "--level", "1", "--settings", Path.Combine(dir, "s.json")], out var options, out _));
        var host = new GameHost(options!);
        Assert.Null(host.Start(new StringWriter()));
        host.InstallInput(null);
        var deltas = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            // Frame 1 is the launcher's (loaded before it), whose end loads the level: frames 2 and 3 are the level's first.
            host.RunFrame(0.25f);
            deltas.Add(Engine.Timing.Time.UnscaledDeltaTime);
        }
        host.Finish(new StringWriter(), new StringWriter());
        Assert.Equal(new[] { GameHost.AfterLoadDelta, GameHost.AfterLoadDelta, GameHost.AfterLoadDelta }, deltas.Take(3));
        Assert.All(deltas.Skip(3), d => Assert.Equal(Engine.Timing.Time.MaximumDeltaTime, d));
    }
}
