using System.Security.Cryptography;
using System.Text;
using Game.Road;
using LevelMaking;

namespace TrainGame.Tests;

/// <summary>
/// The endless levels as plans and text: the same seed and place give the same bytes (and the bytes of one level are
/// pinned, so a change of runtime, machine or generator shows), every one drawn passes the designed levels' checks,
/// the pressure rises with the place, and the names parse strictly.
/// </summary>
public sealed class EndlessLevelsTests
{
    /// <summary>SHA-256 of endless level 7:12's scene text. A deliberate change of the generator or writer updates it.</summary>
    const string Level7Of12 = "44967abde995a1440318842e412e4b0100fd578fc0591958bc697f4ffc83295c";

    static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void TheSameSeedAndPlaceGiveTheSameBytesAndOneLevelsBytesArePinned()
    {
        var first = EndlessLevels.SceneText(7, 12);
        Assert.Equal(first, EndlessLevels.SceneText(7, 12));
        Assert.Equal(Level7Of12, Hash(first));
        // The level names itself, for the result line and the card.
        Assert.Contains("\"endless\": \"7:12\"", first, StringComparison.Ordinal);
        Assert.NotEqual(first, EndlessLevels.SceneText(8, 12));
        Assert.NotEqual(first, EndlessLevels.SceneText(7, 13));
    }

    [Fact]
    public void TwoHundredSeedsAllDrawFairPlansAtEveryPressure()
    {
        var redraws = 0;
        foreach (var n in new[] { 1, 4, 10, 25, 50, 200 })
            for (var seed = 0; seed < 200; seed++)
            {
                var (plan, tries) = EndlessLevels.Draw(seed, n);
                redraws += tries;
                Assert.Empty(PlanChecks.Check([plan]));
                Assert.Equal((seed, n), plan.Endless);
            }
        // Fair by construction for the most part: a redraw is the exception, not the rule.
        Assert.True(redraws < 6 * 200, $"{redraws} redraws");
    }

    static double HazardsPer100(int n)
    {
        double sum = 0;
        for (var seed = 0; seed < 40; seed++)
        {
            var p = EndlessLevels.Plan(seed, n);
            sum += p.Items.Count(i => Facts.Of(i.Kind).Kind.IsHazard()) * 100.0 / p.Road.Length;
        }
        return sum / 40;
    }

    [Fact]
    public void ThePressureRisesWithThePlaceAndABreatherEases()
    {
        // Hazards per 100 units, road length, and moving traps, over 40 seeds each.
        var places = new[] { 1, 10, 25, 50 };
        var density = places.Select(HazardsPer100).ToArray();
        for (var i = 1; i < places.Length; i++)
            Assert.True(density[i] > density[i - 1], $"level {places[i]}: {density[i]:0.00} hazards per 100 units, not more than level {places[i - 1]}'s {density[i - 1]:0.00}");
        Assert.True(EndlessLevels.Plan(3, 50).Road.Length > EndlessLevels.Plan(3, 1).Road.Length);
        Assert.True(EndlessLevels.IsBreather(49));
        Assert.True(HazardsPer100(49) < HazardsPer100(50));
        Assert.Equal(0, Enumerable.Range(0, 40).Sum(s => EndlessLevels.Plan(s, 1).Count(RoadCatalogue.MovingTrap)));
        Assert.True(Enumerable.Range(0, 40).Sum(s => EndlessLevels.Plan(s, 50).Count(RoadCatalogue.MovingTrap)) > 10);
    }

    [Fact]
    public void APlaceBeforeTheFirstIsRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessLevels.Plan(1, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessLevels.SceneText(1, -3));
    }

    [Fact]
    public void TheDailySeedIsOneADayAndAnotherTheNext()
    {
        var day = new DateOnly(2027, 1, 3);
        Assert.Equal(EndlessLevels.DailySeed(day), EndlessLevels.DailySeed(new DateOnly(2027, 1, 3)));
        var year = Enumerable.Range(0, 366).Select(i => EndlessLevels.DailySeed(day.AddDays(i))).ToList();
        Assert.Equal(year.Count, year.Distinct().Count());
        Assert.All(year, s => Assert.True(s >= 0));
    }

    [Theory]
    [InlineData("7:12", 7, 12)]
    [InlineData("0:1", 0, 1)]
    [InlineData("2147483647:2147483647", int.MaxValue, int.MaxValue)]
    [InlineData("", null, null)]
    [InlineData("7", null, null)]
    [InlineData("7:", null, null)]
    [InlineData(":3", null, null)]
    [InlineData("a:b", null, null)]
    [InlineData("7:0", null, null)]
    [InlineData("7:-1", null, null)]
    [InlineData("-7:1", null, null)]
    [InlineData("7:3:1", null, null)]
    [InlineData(" 7:3", null, null)]
    [InlineData("+7:3", null, null)]
    [InlineData("2147483648:1", null, null)]
    [InlineData("1:99999999999", null, null)]
    public void NamesParseAsSeedColonPlaceAndNothingElse(string value, int? seed, int? n)
    {
        var ok = EndlessLevels.TryParse(value, out var s, out var k);
        Assert.Equal(seed != null, ok);
        if (ok) Assert.Equal((seed!.Value, n!.Value), (s, k));
    }
}
