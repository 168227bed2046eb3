/*
 * Runs 400 damaged scene files through both --validate and a headless run and demands that the two
 * agree. The test picks a shipped scene, Mutate damages its text or bytes, and the result is
 * written to a temporary file for both commands; Run and ResultLine come from the static import.
 * One seeded Random supplies every choice, so the order of its calls defines the cases: adding,
 * removing or moving a draw changes all the cases after it.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using static TrainGame.Tests.Bot.AutoplayRunTests;

namespace TrainGame.Tests;

/// <summary>
/// Mutated copies of the shipped scenes, from a fixed seed: whatever --validate accepts loads and runs 60 frames
/// without an exception, and whatever it refuses is refused by the run too, in lines of "error: …" naming the file,
/// never a stack trace.
/// </summary>
public sealed partial class SceneFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    const int Cases = 400;
    const int Seed = 38;

    readonly string dir = Path.Combine(Path.GetTempPath(), "scene-fuzz-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Kept as text, not as doubles, so the exact spelling reaches the file. Several sit just past
    /// a limit: 1e39 is too large for a float, 1e999 for a double, and 2147483648 is one more than
    /// the largest int.
    /// </summary>
    static readonly string[] Extremes =
    [
        "1e308", "-1e308", "3.4e38", "-3.3e38", "1e39", "4e9", "-4e9", "123456", "1e-45", "0", "-0", "-1", "1", "0.9999",
        "2147483648", "-2147483649", "99999", "1e999", "0.5",
    ];

    static readonly string[] OddStrings = ["", " ", "\\ud800", "\\udfff x", "#", "#nope", "#road:Nope", "Templates/Nope.template.json", "../../etc/passwd", "\\u0000", "é", "\\n"];

    /// <summary>
    /// Matches digits anywhere in the text, including those inside ids and paths.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex Number();

    /// <summary>
    /// A backslash is consumed together with the character after it, so an escaped quote does not
    /// end the match. Property names match as well as values.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex QuotedString();

    /// <summary>One mutation of the file's text or bytes, chosen by the random source.</summary>
    static byte[] Mutate(string text, Random rng, out string what)
    {
        // Seven equal draws over five branches: the scaled numbers (3 and 4) and the byte damage
        // (5 and 6) each come up twice as often as any of the first three.
        switch (rng.Next(7))
        {
            case 0:
                {
                    var numbers = Number().Matches(text);
                    var m = numbers[rng.Next(numbers.Count)];
                    var to = Extremes[rng.Next(Extremes.Length)];
                    what = $"number at {m.Index} -> {to}";
                    return Encoding.UTF8.GetBytes(text[..m.Index] + to + text[(m.Index + m.Length)..]);
                }
            case 1:
                {
                    var strings = QuotedString().Matches(text);
                    var m = strings[rng.Next(strings.Count)];
                    var to = OddStrings[rng.Next(OddStrings.Length)];
                    what = $"string at {m.Index} -> \"{to}\"";
                    return Encoding.UTF8.GetBytes(text[..m.Index] + "\"" + to + "\"" + text[(m.Index + m.Length)..]);
                }
            case 2:
                {
                    // Several numbers at once, all to one extreme.
                    var to = Extremes[rng.Next(Extremes.Length)];
                    var every = rng.Next(2, 12);
                    var n = 0;
                    what = $"every {every}th number -> {to}";
                    // The counter starts at zero, so the first number is always replaced: with
                    // every = 3, matches 0, 3, 6 and so on change.
                    return Encoding.UTF8.GetBytes(Number().Replace(text, m => n++ % every == 0 ? to : m.Value));
                }
            case 3:
            case 4:
                {
                    // Plausible but wrong: numbers scaled, negated or shifted, which the reader mostly accepts.
                    var numbers = Number().Matches(text);
                    var factor = new[] { -1.0, 0.0, 0.001, 3.0, 50.0, 1000.0 }[rng.Next(6)];
                    var picked = new HashSet<int>();
                    // Between 1 and 19 draws. The set drops repeats, so fewer numbers may be
                    // picked than were drawn.
                    for (var i = rng.Next(1, 20); i > 0; i--) picked.Add(rng.Next(numbers.Count));
                    var sb = new StringBuilder(text.Length + 64);
                    var last = 0;
                    for (var i = 0; i < numbers.Count; i++)
                    {
                        if (!picked.Contains(i)) continue;
                        var m = numbers[i];
                        // Leaves digits that belong to a name or reference alone: in "Level01" the
                        // match 01 follows a letter and is skipped. Otherwise most of these
                        // mutations would break links instead of testing odd values.
                        if (m.Index > 0 && (text[m.Index - 1] is '#' or '"' || char.IsLetter(text[m.Index - 1]))) continue;
                        var v = double.Parse(m.Value, System.Globalization.CultureInfo.InvariantCulture) * factor;
                        // Copies the untouched text since the last replacement, then the new
                        // number. A skipped number does not move last, so it is carried over with
                        // the next stretch. The invariant culture keeps the decimal point a point,
                        // as JSON requires.
                        sb.Append(text, last, m.Index - last).Append(v.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                        last = m.Index + m.Length;
                    }
                    sb.Append(text, last, text.Length - last);
                    what = $"{picked.Count} numbers times {factor}";
                    return Encoding.UTF8.GetBytes(sb.ToString());
                }
            default:
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    // Works on bytes, not characters, so a cut or change can split a multi-byte
                    // character and leave invalid UTF-8.
                    var at = rng.Next(bytes.Length);
                    switch (rng.Next(7))
                    {
                        case 0:
                            what = $"byte {at} -> random";
                            bytes[at] = (byte)rng.Next(256);
                            return bytes;
                        case 1:
                            {
                                // Limited to what is left after the start: a draw of 150 with 10
                                // bytes remaining cuts 10.
                                var length = Math.Min(rng.Next(1, 200), bytes.Length - at);
                                what = $"cut {length} bytes at {at}";
                                return [.. bytes[..at], .. bytes[(at + length)..]];
                            }
                        case 2:
                            what = $"truncated at {at}";
                            return bytes[..at];
                        case 3:
                            {
                                var length = Math.Min(rng.Next(1, 400), bytes.Length - at);
                                var to = rng.Next(bytes.Length);
                                what = $"{length} bytes from {at} copied to {to}";
                                // The copy is inserted, not written over what is there, so the
                                // file grows by its length and often repeats keys or brackets.
                                return [.. bytes[..to], .. bytes.AsSpan(at, length), .. bytes[to..]];
                            }
                        default:
                            {
                                var noise = new byte[rng.Next(1, 8)];
                                rng.NextBytes(noise);
                                what = $"{noise.Length} random bytes inserted at {at}";
                                return [.. bytes[..at], .. noise, .. bytes[at..]];
                            }
                    }
                }
        }
    }

    [Fact]
    public void WhatValidateAcceptsRunsSixtyFramesAndWhatItRefusesIsRefusedInLines()
    {
        Directory.CreateDirectory(dir);
        // The order of GetFiles is not guaranteed. Sorting by ordinal makes the same random index
        // mean the same scene on every machine.
        var scenes = Directory.GetFiles(Path.Combine(Content.Root, "Scenes"), "*.scene.json", SearchOption.AllDirectories)
            .Where(f => !f.Contains("Launcher", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToArray();
        var texts = scenes.Select(File.ReadAllText).ToArray();
        var rng = new Random(Seed);
        var settings = Path.Combine(dir, "settings.json");
        int accepted = 0, refused = 0;
        for (var n = 0; n < Cases; n++)
        {
            var k = rng.Next(scenes.Length);
            var bytes = Mutate(texts[k], rng, out var what);
            var file = Path.Combine(dir, $"case{n}.scene.json");
            File.WriteAllBytes(file, bytes);
            var label = $"case {n} ({Path.GetFileName(scenes[k])}, {what})";

            (int Code, string Out, string Err) v, r;
            // A frame hook that throws is caught and logged as an error by the engine: that counts as a crash here.
            using var log = new Engine.Logging.LogCapture();
            try
            {
                v = Run("--validate", file);
                r = Run("--headless", "--frames", "60", "--scene", file, "--settings", settings);
            }
            catch (Exception ex)
            {
                Assert.Fail($"{label}: {ex.GetType().Name}: {ex.Message}");
                // Needed for the compiler: without it v and r would count as unassigned after the
                // catch.
                return;
            }
            // Stack trace frames in .NET begin with this text, so an exception printed by the
            // program and not thrown is caught here too.
            Assert.DoesNotContain("   at ", v.Out + v.Err + r.Out + r.Err);
            if (v.Code == 0)
            {
                accepted++;
                Assert.True(r.Code == 0, $"{label}: --validate accepts it, the run exits {r.Code}: {r.Err}");
                Assert.EndsWith("frames=60", ResultLine(r.Out));
                // An exit code of 0 is not enough, because errors the engine caught and logged
                // during the frames also fail the case.
                Assert.True(!log.Errors.Any(), $"{label}: {string.Join(" | ", log.Errors)}");
            }
            else
            {
                refused++;
                Assert.True(v.Code == 1, $"{label}: --validate exits {v.Code}");
                // Drops the validator's own "validate: " lines. What remains must be at least one
                // line, all of them errors.
                var problems = Lines(v.Out).Where(l => !l.StartsWith("validate: ", StringComparison.Ordinal)).ToArray();
                Assert.NotEmpty(problems);
                Assert.All(problems, l => Assert.StartsWith("error: ", l));
                Assert.True(r.Code == 1, $"{label}: --validate refuses it, the run exits {r.Code}: {r.Out} {r.Err}");
                Assert.DoesNotContain("result:", r.Out);
                Assert.All(Lines(r.Err), l => Assert.StartsWith("error: ", l));
                Assert.Contains(Lines(r.Err), l => l.Contains($"case{n}.scene.json", StringComparison.Ordinal));
            }
            // Reached only when the case passed.
            File.Delete(file);
        }
        // The mutations reach both sides: some keep the file loadable, most break it.
        Assert.InRange(accepted, 10, Cases - 10);
        Assert.Equal(Cases, accepted + refused);
        output.WriteLine($"{Cases} cases: {accepted} accepted and run, {refused} refused");
    }

    /// <summary>
    /// Drops the empty piece after the final newline, which would otherwise fail the checks that
    /// every line starts with "error: ".
    /// </summary>
    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
}
