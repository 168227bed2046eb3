using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Engine.Scenes;
using Xunit.Abstractions;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// Every level under seeded random input for 10,000 frames: drags, taps on the end screens' buttons and beside
/// them, Esc, Confirm, the axes and random keys, so retries, next levels and resets come as they may. Nothing may
/// log an error (an exception in a frame hook is logged as one, so is a full listener table). Every level is
/// played twice in one run, and the memory in use after the last level stays within 10 % of that after the first.
/// Both are measured after a full collection on the first level loaded again, so the last level's own objects are
/// not counted as growth.
/// </summary>
public sealed class SoakTests : IDisposable
{
    const int FramesPerLevel = 10_000;
    readonly string dir = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    // The retry and next buttons at 540x960 (one of them shows on an end screen).
    static readonly Vector2[] ButtonPoints = { new(270, 630), new(270, 770) };
    static readonly int KeyCount = Enum.GetValues<InputKey>().Length;

    /// <summary>Random play from a seed: a new gesture when the last one is over, a drag wandering while held.</summary>
    internal sealed class RandomPlay(int seed) : IInputSource
    {
        readonly Random rng = new(seed);
        InputFrame f = new() { ScreenSize = new Vector2(540, 960), Pointer = new Vector2(270, 600) };
        int left, mode;

        public InputFrame Poll(int frame, in InputFrame previous)
        {
            if (left-- <= 0) NextGesture();
            else if (mode is >= 30 and < 60)
                f.Pointer = Vector2.Clamp(f.Pointer + new Vector2(rng.Next(-25, 26), rng.Next(-15, 16)), new Vector2(-40), new Vector2(580, 1000));
            return f;
        }

        void NextGesture()
        {
            f.PointerHeld = f.ConfirmHeld = f.EscHeld = false;
            f.Horizontal = f.Vertical = f.Shoulder = 0f;
            f.Keys = 0;
            mode = rng.Next(100);
            switch (mode)
            {
                case < 30: left = rng.Next(5, 120); break;                                      // nothing
                case < 60:                                                                      // a drag
                    left = rng.Next(10, 200);
                    f.Pointer = new Vector2(rng.Next(540), rng.Next(960));
                    f.PointerHeld = true;
                    break;
                case < 72:                                                                      // a tap on a button
                    left = rng.Next(2, 6);
                    f.Pointer = ButtonPoints[rng.Next(ButtonPoints.Length)];
                    f.PointerHeld = true;
                    break;
                case < 80:                                                                      // a tap anywhere
                    left = rng.Next(2, 6);
                    f.Pointer = new Vector2(rng.Next(-20, 560), rng.Next(-20, 980));
                    f.PointerHeld = true;
                    break;
                case < 83: left = rng.Next(1, 4); f.EscHeld = true; break;
                case < 87: left = rng.Next(1, 6); f.ConfirmHeld = true; break;
                case < 96:                                                                      // axes
                    left = rng.Next(5, 90);
                    f.Horizontal = (float)(rng.NextDouble() * 2 - 1);
                    f.Vertical = rng.Next(3) == 0 ? (float)(rng.NextDouble() * 2 - 1) : 0f;
                    f.Shoulder = rng.Next(3) == 0 ? (float)(rng.NextDouble() * 2 - 1) : 0f;
                    break;
                default: left = rng.Next(1, 30); f.SetKey((InputKey)rng.Next(1, KeyCount), true); break;
            }
        }
    }

    /// <summary>Memory in use once the first level is loaded again and has run a few frames: the same scene each time.</summary>
    static long MemoryOnLevelOne(GameHost host)
    {
        PlayerInput.Source = null;
        SceneManager.LoadScene(1);
        for (var i = 0; i < 5; i++) host.RunFrame(1f / 60f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [Fact]
    public void EveryLevelSurvivesTenThousandFramesOfRandomInputWithoutAnErrorOrGrowingMemory()
    {
        var errors = new List<string>();
        var previous = Log.Sink;
        Log.Sink = (level, msg) => { if (level == LogLevel.Error) errors.Add(msg); };
        var memory = new List<long>();
        var levels = LevelIndices();
        try
        {
            // One run through every level, as a player keeps the game open: the engine is never reset between them.
            Assert.True(CommandLine.TryParse(["--headless", "--level", "1", "--seed", "9", "--settings", Settings], out var options, out var error), error);
            var host = new GameHost(options);
            Assert.Null(host.Start(TextWriter.Null));
            // Two rounds, so what is kept per load would show twice over.
            for (var run = 0; run < 2 * levels.Count; run++)
            {
                var level = levels[run % levels.Count];
                SceneManager.LoadScene(level);
                PlayerInput.Source = new RandomPlay(1000 * (1 + run / levels.Count) + level);
                for (var frame = 0; frame < FramesPerLevel; frame++) host.RunFrame(1f / 60f);
                Assert.True(errors.Count == 0, $"level {level}: {string.Join(" | ", errors.Take(5))}");
                memory.Add(MemoryOnLevelOne(host));
            }
            Assert.Equal(0, host.Finish(TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            Log.Sink = previous;
            EngineLoop.Reset();
        }
        output.WriteLine($"memory after each level (bytes): {string.Join(", ", memory)}");
        Assert.True(memory[^1] <= memory[0] * 1.10, $"memory after each level: {string.Join(", ", memory)} bytes");
    }
}
