/*
 * Writes a small scene holding the result card under an inactive win panel, then follows the card
 * frame by frame once the panel is shown. Load must run first: it sets the score and star totals,
 * activates the panel and fills the card and shine fields that Watch and the tests read. Watch
 * records which stars are at full size and which shines are visible, and the tests compare the
 * frame numbers at which those change. The last test steps the frames itself to measure
 * allocations and count UI entries.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Runtime;
using Engine.SceneData;
using Engine.Scenes;
using Engine.Ui;
using Game.Effects;
using Game.Hud;
using Game.Level.Ui;
using Game.Options;

namespace TrainGame.Tests.Sandbox;

/// <summary>The result card as the win screen places it: a band of light sweeps over each star as it lands.</summary>
public sealed class ResultCardShineTests : IDisposable
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// A fresh name for each test instance keeps runs from sharing a scene file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "card-shine-" + Guid.NewGuid().ToString("N"));
    SceneObject panel = null!;
    CardUI card = null!;
    ShinyShader[] shines = [];

    public ResultCardShineTests()
    {
        Directory.CreateDirectory(dir);
        EngineLoop.Reset();
        EngineLoop.IsPlaying = true;
        PlayerInput.Source = new ScriptedInput(new Vector2(540, 960));
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        // A file still held open must not fail the test, so an IOException on clean-up is ignored.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    void Load(int stars)
    {
        Content.Setup();
        var path = Path.Combine(dir, "card.scene.json");
        File.WriteAllText(path, """
            { "format": 1, "objects": [
              { "id": "canvas", "name": "Card Canvas", "components": [ { "type": "Canvas", "fields": { "referenceResolution": [1080, 1600], "scaleMode": "Expand" } }, { "type": "RectTransform" } ] },
              { "id": "panel", "name": "Win Panel", "parent": "canvas", "active": false, "components": [ { "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] },
              { "id": "card", "parent": "panel", "template": "Templates/Hud/ResultCard.template.json" } ] }
            """);
        Assert.Empty(SceneFiles.Validate(path));
        SceneManager.LoadNow(new BuildEntry("Card", path));
        // The panel is the canvas's only child, so index 0 reaches it while it is still inactive.
        panel = SceneManager.FindObject("Card Canvas")!.Transform.GetChild(0).Owner;
        EngineLoop.RunFrames(2, Dt);
        // The totals are set before the panel goes active, so they are in place when the card is
        // first shown.
        UIManager.totalScore = 3700;
        UIManager.totalStar = stars;
        panel.SetActive(true);
        card = panel.GetComponentInChildren<CardUI>()!;
        shines = card.stars.Select(s => s.starCore!.GetComponentInChildren<ShinyShader>(includeInactive: true)!).ToArray();
        Assert.All(shines, Assert.NotNull);
    }

    /// <summary>Per frame, for the next <paramref name="frames"/>: which stars are at full size and which shines show.</summary>
    List<(bool[] Landed, bool[] Shining)> Watch(int frames)
    {
        var seen = new List<(bool[], bool[])>();
        for (var f = 0; f < frames; f++)
        {
            EngineLoop.RunFrame(Dt);
            // Landed means a scale of exactly one, so a star still growing does not count.
            seen.Add((card.stars.Select(s => s.starCore!.LocalScale == Vector3.One).ToArray(), shines.Select(s => s.Owner.ActiveInHierarchy).ToArray()));
        }
        return seen;
    }

    /// <summary>
    /// Gives the index of the first matching frame, or -1 when no frame matches.
    /// </summary>
    static int First(List<(bool[] Landed, bool[] Shining)> seen, Func<(bool[] Landed, bool[] Shining), bool> when) => seen.FindIndex(s => when(s));

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void EachEarnedStarShinesInTurnFromItsLandingAndEveryShineEndsHidden(int stars)
    {
        Load(stars);
        var seen = Watch(150);
        var starts = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var landed = First(seen, s => s.Landed[i]);
            var shone = First(seen, s => s.Shining[i]);
            if (i >= stars)
            {
                // An unearned star must do neither: with two stars, the third gives -1 for both.
                Assert.Equal((-1, -1), (landed, shone));
                continue;
            }
            // The sweep starts on the frame the star lands, never before.
            Assert.True(landed >= 0, $"star {i + 1} never landed");
            Assert.Equal(landed, shone);
            starts.Add(shone);
            var last = seen.FindLastIndex(s => s.Shining[i]);
            // Both end frames count: shining from frame 80 to 106 is 27 frames, or 0.45 s.
            Assert.InRange((last - shone + 1) * Dt, 0.4f, 0.5f);
            Assert.Equal(1f, shines[i].edgeStart, 4);
        }
        // Equality with the sorted list allows ties, so the next check against the distinct values
        // rules out two stars shining from the same frame.
        Assert.Equal(starts.Order(), starts);
        Assert.Equal(starts.Distinct(), starts);
        Assert.All(shines, s => Assert.False(s.Owner.ActiveSelf));
    }

    [Fact]
    public void WithReducedMotionTheStarsStillLandButNoneShines()
    {
        // Set before Load, so the option is already on when the card is shown.
        PlayerOptions.SetReducedMotion(true);
        Load(3);
        var seen = Watch(150);
        Assert.True(seen[^1].Landed.All(l => l));
        Assert.DoesNotContain(seen, s => s.Shining.Any(x => x));
    }

    [Fact]
    public void ACardShownAgainShinesWithoutAllocatingAndEachShineIsOneMoreUiEntryOnlyWhileItShows()
    {
        Load(3);
        // The first showing plays out unmeasured, which keeps first-use allocations out of the
        // total and leaves the shines hidden for the plain entry count.
        Watch(150);
        UiDrawList.Build();
        var plain = UiDrawList.Count;
        panel.SetActive(false);
        EngineLoop.RunFrame(Dt);
        panel.SetActive(true);
        var bytes = 0L;
        var shone = 0;
        for (var f = 0; f < 150; f++)
        {
            // The thread's counter is read right around the frame and the UI build, so the test's
            // own counting and asserts below stay out of the sum.
            var before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.RunFrame(Dt);
            UiDrawList.Build();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            var showing = shines.Count(s => s.Owner.ActiveInHierarchy);
            shone = Math.Max(shone, showing);
            Assert.Equal(plain + showing, UiDrawList.Count);
        }
        Assert.True(shone > 0);
        Assert.Equal(plain, UiDrawList.Count);
        Assert.Equal(0L, bytes);
    }
}
