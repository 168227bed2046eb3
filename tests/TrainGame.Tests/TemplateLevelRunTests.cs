using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Settings;
using Game.Level;

namespace TrainGame.Tests;

/// <summary>
/// The template levels (--template-levels) through the real command line, in process: the same levels as the
/// build list's, won and failed the same way, with their own stored progress.
/// </summary>
public sealed class TemplateLevelRunTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "templatelevels-" + Guid.NewGuid().ToString("N"));
    string Settings => Path.Combine(dir, "settings.json");

    public TemplateLevelRunTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    static string Run(params string[] args)
    {
        var stdout = new StringWriter();
        var code = Program.Run(args, stdout, new StringWriter());
        Assert.Equal(0, code);
        return stdout.ToString().Trim().Split('\n')[^1].Trim();
    }

    /// <summary>One tap that starts the level at frame 10, then no steering at all.</summary>
    string TapReplay()
    {
        var path = Path.Combine(dir, "tap.input");
        using var rec = new InputRecorder(path, GameHost.RecordingProgram, 1);
        for (var f = 1; f <= 6000; f++)
            rec.Write(new InputFrame { DeltaTime = 1f / 60f, Pointer = new Vector2(270, 600), PointerHeld = f is >= 10 and < 14, ScreenSize = new Vector2(540, 960) });
        return path;
    }

    int Stored() => SettingsStore.Open(Settings).GetInt(LevelManager.SAVE_INDEX_PREF, -1);

    void Store(int index) => SettingsStore.Open(Settings).SetInt(LevelManager.SAVE_INDEX_PREF, index);

    // The result line without the level number, which the two ways count from different places.
    static string Outcome(string line) => line[line.IndexOf(" outcome=", StringComparison.Ordinal)..];

    [Fact]
    public void TheBotWinsTheFirstTemplateExactlyAsTheFirstLevelSceneAndTheWinIsStored()
    {
        var served = Run("--template-levels", "--headless", "--autoplay", "--until-end", "--seed", "3", "--settings", Settings);
        Assert.StartsWith("result: level=1 outcome=win stars=3 ", served);
        Assert.Equal(1, Stored());
        // The build list's progress is not touched.
        Assert.False(SettingsStore.Open(Settings).HasKey(LevelLoader.LevelProgressKey));
        var scene = Run("--level", "1", "--headless", "--autoplay", "--until-end", "--seed", "3", "--settings", Path.Combine(dir, "other.json"));
        Assert.Equal(Outcome(scene), Outcome(served));

        // The next run plays the second template.
        Assert.StartsWith("result: level=2 outcome=running", Run("--template-levels", "--headless", "--frames", "3", "--settings", Settings));
    }

    [Fact]
    public void TheTemplateLevelsSceneOpenedOnItsOwnPlaysThePlacedLevelAndStoresNothing()
    {
        var scene = Path.Combine(Content.Root, "Scenes", "TemplateLevels.scene.json");
        var direct = Run("--scene", scene, "--headless", "--autoplay", "--until-end", "--seed", "3", "--settings", Settings);
        var first = Run("--level", "1", "--headless", "--autoplay", "--until-end", "--seed", "3", "--settings", Path.Combine(dir, "other.json"));
        // The same win, a frame sooner: no launcher scene comes first.
        static string Played(string line) => Outcome(line)[..line[line.IndexOf(" outcome=", StringComparison.Ordinal)..].IndexOf(" frames=", StringComparison.Ordinal)];
        Assert.Equal(Played(first), Played(direct));
        Assert.Contains("outcome=win", direct, StringComparison.Ordinal);
        Assert.False(File.Exists(Settings) && SettingsStore.Open(Settings).HasKey(LevelManager.SAVE_INDEX_PREF));
    }

    [Fact]
    public void AnUnsteeredTrainFailsATemplateAsItFailsItsSceneAndTheFailStoresNothing()
    {
        var tap = TapReplay();
        var count = Levels().Count;
        // From the hardest down: the first template an unsteered train cannot finish.
        for (var i = count - 1; i >= 2; i--)
        {
            Store(i);
            var served = Run("--template-levels", "--headless", "--until-end", "--replay", tap, "--seed", "1", "--settings", Settings);
            if (!served.Contains("outcome=fail", StringComparison.Ordinal)) continue;
            Assert.StartsWith($"result: level={i + 1} outcome=fail ", served);
            Assert.Equal(i, Stored());
            var scene = Run("--level", (i + 1).ToString(CultureInfo.InvariantCulture), "--headless", "--until-end", "--replay", tap, "--seed", "1", "--settings", Path.Combine(dir, "other.json"));
            Assert.Equal(Outcome(scene), Outcome(served));
            return;
        }
        Assert.Fail("no template level fails when the train is not steered");
    }

    static List<string> Levels()
    {
        var list = Engine.SceneData.DataAssets.Load<LevelListData>(Path.Combine(Content.Root, "Levels", "LevelList.asset.json"));
        return list.levelList.Select(t => t!.Path).ToList();
    }
}
