using LevelMaking;

namespace TrainGame.Tests;

/// <summary>
/// The authoring tool's fairness rules about steering: the shipped plans keep them, a plan a train can ride held
/// in the middle is refused from the level where steering must decide the stars, and the held ride counts seats,
/// cabins and hits as the game does.
/// </summary>
public sealed class PlanChecksTests
{
    static LevelPlan Plan(int number) => new()
    {
        Number = number, Title = "Test", Idea = "a test",
        Road = new Road().Straight(250),
    };

    [Fact]
    public void TheShippedPlansAreFair() => Assert.Empty(PlanChecks.Check(Levels.All));

    [Theory]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    [InlineData(PlanChecks.FailWithoutSteeringFrom, true, true)]
    public void APlanWhoseMiddleIsClearIsRefusedWhereSteeringMustDecide(int number, bool noStars, bool mustFail)
    {
        // Blocks and traps off to the sides, a moving trap whose bar leaves the middle at one end of its sweep.
        var plan = Plan(number).Station(50, 1).Block(80, 1.4).Trap(110, -2).MovingTrap(140, -3.6, 2).Block(170, -1.4);
        var problems = PlanChecks.Check(new[] { plan });
        Assert.Equal(noStars, problems.Any(p => p.Contains("meets nothing", StringComparison.Ordinal)));
        Assert.Equal(mustFail, problems.Any(p => p.Contains("it must fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheHeldRideBoardsLosesACabinAHitAndFailsAtTheLastCabin()
    {
        // 3 cabins (30 seats); a station makes 40 seats and 5 cabins; each hit costs a cabin and its seats.
        var plan = Plan(8).Station(50, 1).Block(80, 0.6).Block(100, -0.6).Lone(110, 0).Trap(130, 1.8);
        Assert.Equal((3, false, 11), PlanChecks.Held(plan, 0f));
        // Held at the right edge only the block on that side and the trap are met; the lone passenger is missed.
        Assert.Equal((2, false, 20), PlanChecks.Held(plan, 1.2f));
        for (var at = 140; at <= 200; at += 20) plan.Block(at, 0.6);
        Assert.True(PlanChecks.Held(plan, 0f).Fails);
    }
}
