using Engine.Rendering;
using Engine.Raylib;

namespace TrainGame.Tests.Drawing;

/// <summary>
/// The effects sandbox and the plain sandbox drawn at the same frame: the first with a working (null) sound
/// device, the second with a device that cannot open (both read back from their screenshots), and the second once
/// more with sound switched off in the settings.
/// </summary>
public sealed class EffectsShots : IDisposable
{
    public const int Frame = 90;

    public EffectsShots()
    {
        if (!GameProcess.HasDisplay) return;
        Directory = GameProcess.TempDirectory("effects");
        Effects = Shoot("effects", "pcm.!default { type null }", out EffectsPixels);
        Plain = Shoot(Content.SandboxName, "pcm.!default { type hw card 77 }", out PlainPixels);
        SoundOff = Shoot(Content.SandboxName, "pcm.!default { type hw card 77 }", out _, sound: false, name: "off");
    }

    GameProcess.Result Shoot(string scene, string asoundrc, out Color32[] pixels, bool sound = true, string? name = null)
    {
        // ALSA reads the device from ~/.asoundrc: a temporary HOME picks it without touching the user's.
        var home = Path.Combine(Directory, (name ?? scene) + "-home");
        System.IO.Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc + "\n");
        var png = Path.Combine(Directory, (name ?? scene) + ".png");
        var run = GameProcess.Run(new[]
        {
            "--scene", scene, "--frames", Frame.ToString(), "--window", "540x960", "--seed", "5",
            "--screenshot", png, "--settings", GameProcess.SettingsFile(home, sound: sound), "--stats",
        }, environment: new Dictionary<string, string?> { ["HOME"] = home });
        pixels = (File.Exists(png) ? Images.Read(png, out _, out _) : null) ?? Array.Empty<Color32>();
        return run;
    }

    public string Directory { get; } = "";
    public GameProcess.Result? Effects { get; }
    public GameProcess.Result? Plain { get; }
    public GameProcess.Result? SoundOff { get; }
    public readonly Color32[] EffectsPixels = Array.Empty<Color32>();
    public readonly Color32[] PlainPixels = Array.Empty<Color32>();

    public void Dispose()
    {
        if (Directory.Length > 0 && System.IO.Directory.Exists(Directory)) System.IO.Directory.Delete(Directory, true);
    }
}

[Collection(nameof(EffectsScreenshotTests))]   // runs the game in child processes: in parallel with the other such classes
public class EffectsScreenshotTests : IClassFixture<EffectsShots>
{
    readonly EffectsShots shots;

    public EffectsScreenshotTests(EffectsShots shots) => this.shots = shots;

    /// <summary>Pixels in the open sky (under the HUD, above the horizon) that are warmer or greener than any sky.</summary>
    static int ConfettiPixels(Color32[] pixels)
    {
        var n = 0;
        for (var y = 120; y < 250; y++)
            for (var x = 0; x < 540; x++)
            {
                var c = pixels[y * 540 + x];
                if (Math.Max(c.R, c.G) > c.B + 25) n++;
            }
        return n;
    }

    [DisplayFact]
    public void Confetti_flies_in_the_sky_of_the_effects_sandbox_and_not_in_the_plain_one()
    {
        Assert.True(shots.Effects!.ExitCode == 0, $"exit {shots.Effects.ExitCode}: {shots.Effects.Stderr}");
        Assert.Equal(540 * 960, shots.EffectsPixels.Length);
        var withEffects = ConfettiPixels(shots.EffectsPixels);
        var without = ConfettiPixels(shots.PlainPixels);
        Assert.True(withEffects > 150, $"only {withEffects} confetti pixels in the sky");
        Assert.True(without < 10, $"{without} confetti-like pixels in the plain sandbox's sky");
    }

    [DisplayFact]
    public void Smoke_confetti_dust_and_their_sounds_add_nothing_to_what_a_steady_frame_allocates()
    {
        // The second half of the run, when every system's mesh and every clip's voices exist. The plain sandbox is
        // the baseline: the frame that writes the screenshot allocates a little in both.
        static long Bytes(GameProcess.Result r)
        {
            var stats = r.Stdout.Split('\n').Single(l => l.StartsWith("stats:", StringComparison.Ordinal));
            var m = System.Text.RegularExpressions.Regex.Match(stats, @"alloc/frame=(\d+)B");
            Assert.True(m.Success, stats);
            return long.Parse(m.Groups[1].Value);
        }
        Assert.Equal(Bytes(shots.Plain!), Bytes(shots.Effects!));
    }

    [DisplayFact]
    public void A_working_sound_device_opens_quietly_one_that_cannot_open_is_one_warning_and_sound_off_opens_none()
    {
        Assert.DoesNotContain("no sound device", shots.Effects!.Stderr);
        Assert.True(shots.Plain!.ExitCode == 0, $"exit {shots.Plain.ExitCode}: {shots.Plain.Stderr}");
        Assert.Single(shots.Plain.Stderr.Split('\n'), l => l.Contains("no sound device"));
        Assert.Contains("result: level=0 outcome=running", shots.Plain.Stdout);
        // Sound switched off in the settings: no device is opened, so there is nothing to warn about.
        Assert.True(shots.SoundOff!.ExitCode == 0, shots.SoundOff.Stderr);
        Assert.DoesNotContain("sound device", shots.SoundOff.Stderr);
    }
}
