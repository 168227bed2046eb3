using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests.Bot;

/// <summary>
/// Every level under seeded random input for 10,000 frames: drags, taps on the end screens' buttons and beside
/// them, Esc, Confirm, the axes and random keys, so retries, next levels and resets come as they may. Nothing may
/// log an error (an exception in a frame hook is logged as one, so is a full listener table), and the memory
/// left after the last level stays within 10 % of what the first left.
/// </summary>
public sealed class SoakTests : IDisposable
{
    const int FramesPerLevel = 10_000;
    readonly string dir = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    public SoakTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    // The retry and next buttons at 540x960 (one of them shows on an end screen).
    static readonly Vector2[] ButtonPoints = { new(270, 630), new(270, 770) };
    static readonly int KeyCount = Enum.GetValues<InputKey>().Length;

    /// <summary>A recording of <see cref="FramesPerLevel"/> frames of random play from <paramref name="seed"/>.</summary>
    string RandomInput(int seed)
    {
        var path = Path.Combine(dir, $"random-{seed}.input");
        var rng = new Random(seed);
        using var rec = new InputRecorder(path, seed);
        var f = new InputFrame { DeltaTime = 1f / 60f, ScreenSize = new Vector2(540, 960), Pointer = new Vector2(270, 600) };
        var left = 0;
        var mode = 0;
        for (var frame = 1; frame <= FramesPerLevel; frame++)
        {
            if (left-- <= 0)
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
            else if (mode is >= 30 and < 60)
                f.Pointer = Vector2.Clamp(f.Pointer + new Vector2(rng.Next(-25, 26), rng.Next(-15, 16)), new Vector2(-40), new Vector2(580, 1000));
            rec.Write(f);
        }
        return path;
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
            foreach (var level in levels)
            {
                var input = RandomInput(1000 + level);
                var (code, output, err) = Run("--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", FramesPerLevel.ToString(CultureInfo.InvariantCulture),
                    "--replay", input, "--settings", Settings);
                Assert.True(code == 0, $"level {level}: exit {code}: {err}");
                Assert.EndsWith($"frames={FramesPerLevel}", ResultLine(output));
                Assert.True(errors.Count == 0, $"level {level}: {string.Join(" | ", errors.Take(5))}");
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                memory.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        finally { Log.Sink = previous; }
        Assert.True(memory[^1] <= memory[0] * 1.10, $"memory after each level: {string.Join(", ", memory)} bytes");
    }
}
