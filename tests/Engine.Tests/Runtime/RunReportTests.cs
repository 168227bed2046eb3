/*
 * Checks the line RunReport makes from its static state: figures are declared by name, the outcome
 * and level are set, and EngineLoop.Reset returns the values to their start while the figures stay
 * in the line.
 */
using Engine.Runtime;

namespace Engine.Tests.Runtime;

public sealed class RunReportTests : EngineTest
{
    [Fact]
    public void TheLineCarriesTheDeclaredFiguresInOrderAndAResetZeroesThemButKeepsThem()
    {
        var stars = RunReport.Declare("stars");
        var score = RunReport.Declare("score");
        // Declaring a name a second time hands back the figure made first, so callers share one
        // value.
        Assert.Same(stars, RunReport.Declare("stars"));
        RunReport.Outcome = Outcome.Win;
        RunReport.Level = 4;
        (stars.Value, score.Value) = (3, 5600);
        Assert.EndsWith("outcome=win stars=3 score=5600 frames=2980", RunReport.ResultLine(2980));
        Assert.StartsWith("result: level=4 ", RunReport.ResultLine(2980));

        // Taken before the reset, which wipes the values 3 and 5600.
        var saved = RunReport.SaveFigures();
        EngineLoop.Reset();
        Assert.EndsWith("outcome=running stars=0 score=0 frames=1", RunReport.ResultLine(1));
        RunReport.RestoreFigures(saved);
        Assert.Equal((3, 5600), (stars.Value, score.Value));
    }

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("a=b")]
    public void AFigureNameThatWouldBreakTheLineIsRefused(string name) =>
        Assert.Throws<ArgumentException>(() => RunReport.Declare(name));
}
