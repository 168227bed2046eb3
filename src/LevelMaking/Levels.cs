namespace LevelMaking;

/// <summary>
/// The shipped levels, in play order: the first ones teach (a gentle road, stations, crates that shatter), the
/// middle ones add one idea each (bends, lone passengers, solid blocks, standing and moving traps, narrow gaps,
/// stations where greed costs a cabin) and the last ones test them together, one with a long train. From level 3 on
/// something stands in the middle lane, so a player who never steers loses a star; from level 7 on there is more
/// of it than such a train has cabins. The pressure rises with breathers between: 6 and 9 have fewer hazards
/// than the levels around them. Distances are units from the road's start (the train starts at 20 and runs 6 units
/// a second); sideways offsets are units right of the centre; the head steers within ±1.5 of it.
/// </summary>
public static class Levels
{
    public static IReadOnlyList<LevelPlan> All { get; } = new[]
    {
        new LevelPlan { Number = 1, Title = "First Ride", Idea = "a straight road: two stations board by themselves, crates shatter harmlessly",
            Road = new Road().Straight(70).Go(40, 12).Straight(40).Go(40, -12).Straight(40) }
            .Station(55, -1).Crate(80, 0).Crate(105, -1).Station(135, 1).Crate(160, 0.8),

        new LevelPlan { Number = 2, Title = "Easy Bends", Idea = "gentle bends; a line of lone passengers in the middle of the road",
            Road = new Road().Straight(50).Bend(70, 30).Straight(30).Bend(70, -30).Straight(50) }
            .Station(50, 1).Crate(75, -0.8).Lones(95, 0, 4).Crate(125, 0.8).Station(150, -1).Crate(175, 0).Crate(190, -1),

        new LevelPlan { Number = 3, Title = "Pick Them Up", Idea = "lone passengers on either side: steer to fetch them, and round the first blue block",
            Road = new Road().Straight(40).Go(50, 45).Straight(30).Go(60, -70).Straight(30).Go(40, 25).Straight(40) }
            .Lones(50, -1.2, 4).Station(75, 1).Lones(100, 1.2, 4).Block(125, 0.6).Lones(145, -1.2, 5).Station(175, -1).Lones(200, 0.8, 3).Block(222, -0.6),

        new LevelPlan { Number = 4, Title = "Solid Blocks", Idea = "blue blocks in the middle lane: hitting one knocks it away and costs a cabin",
            Road = new Road().Straight(60).Bend(80, 25).Straight(40).Bend(80, -25).Straight(50) }
            .Station(55, -1).Block(80, -0.6).Bystanders(80, -1).Lones(95, 1, 3).Block(120, 0.6).Bystanders(121, 1).Crate(135, -0.8).Station(155, 1).Block(180, -0.6).Lones(195, 1.1, 3).Block(220, 0.6).Crate(240, 0.8),

        new LevelPlan { Number = 5, Title = "Standing Traps", Idea = "striped traps cut the train where they touch it; go round them",
            Road = new Road().Straight(50).Go(50, -40).Straight(40).Go(60, 60).Straight(40).Go(40, -20).Straight(40) }
            .Station(50, 1).Trap(75, -1.8).Lones(75, 1.2, 3).Crate(95, 1).Trap(115, 1.8).Lones(120, -1.2, 3).Station(145, -1).Block(170, 0.6).Trap(190, -1.8)
            .Lones(200, 1.1, 4).Trap(230, 1.8).Block(250, -0.6),

        new LevelPlan { Number = 6, Title = "Winding Road", Idea = "a breather: tighter bends with a few blocks and traps on them",
            Road = new Road().Straight(40).Go(45, 70).Go(45, -70).Straight(25).Go(50, -80).Go(50, 80).Straight(30).Bend(60, 30).Straight(30) }
            .Station(45, -1).Crate(65, 0).Block(85, 0.6).Bystanders(85, 1).Lones(95, -1.1, 3).Station(120, 1).Trap(145, -1.8).Lones(160, 1, 4).Block(185, -0.6).Bystanders(186, -1).Crate(205, 1).Station(225, -1).Trap(250, 1.8).Lones(265, -1, 3),

        new LevelPlan { Number = 7, Title = "Moving Traps", Idea = "traps that slide to and fro between blocks; one lane always stays clear",
            Road = new Road().Straight(60).Bend(80, 20).Straight(50).Go(60, 50).Straight(40).Go(40, -50).Straight(40) }
            .Station(55, 1).Block(68, -0.6).MovingTrap(80, -3.6, 2).Lones(85, 1.2, 3).Block(100, 0.6).MovingTrap(125, 1.6, 2).Lones(130, -1.2, 3).Block(141, -0.6)
            .Station(155, -1).Trap(180, 1.8).Block(190, 0.6).MovingTrap(206, -3.6, 2, 1.1).Lones(210, 1.2, 4).Block(240, -0.6).MovingTrap(265, 1.6, 2, 1.1)
            .Block(278, 0.6).Trap(300, -1.8).Block(320, 0.6),

        new LevelPlan { Number = 8, Title = "Narrow Gaps", Idea = "pairs of blocks leave a gap just wide enough: aim for it",
            Road = new Road().Straight(60).Bend(80, -25).Straight(40).Go(50, 40).Straight(50).Go(40, -40).Straight(40) }
            .Station(50, -1).Gap(80, 0, 1.9).Lones(90, 0, 3).Gap(115, -0.5, 1.6).Station(135, 1).Gap(162, 0.5, 1.6).Crate(175, 0.6).Trap(197, -1.8)
            .Gap(220, 0.5, 1.6).Lones(230, 0.5, 4).Gap(255, -0.5, 1.6).Block(275, 0.6).Gap(295, -0.5, 1.6).Block(315, 0.6),

        new LevelPlan { Number = 9, Title = "Greedy Stations", Idea = "a breather of stations, with a hazard just past each: stay for every passenger and lose a cabin",
            Road = new Road().Straight(50).Go(50, 35).Straight(40).Bend(80, -30).Straight(40).Go(50, -35).Straight(40) }
            .Station(50, 1).Block(66, 0.6).Lones(75, -1.2, 3).Station(100, -1).Trap(116, -1.8).Crate(130, 0.8).Block(145, 0.6).Station(160, 1).Block(175, 0.6).Lones(182, -1, 3)
            .Trap(200, 1.8).Station(215, -1).Trap(231, -1.8).Lones(240, 1.2, 3).Block(255, 0.6).Gap(275, -0.5, 1.6).Block(292, 0.6).Trap(310, -1.8),

        new LevelPlan { Number = 10, Title = "Slalom", Idea = "blocks and traps left and right in quick turns, on bends",
            Road = new Road().Straight(50).Bend(60, 30).Bend(60, -30).Straight(30).Go(50, 60).Straight(30).Go(50, -60).Straight(40) }
            .Station(45, -1).Block(70, -0.6).Block(88, 0.6).Trap(104, -1.8).Lones(106, 1.2, 2).Block(121, 0.6).Crate(133, -0.6).Station(145, 1)
            .Trap(162, 1.8).Block(179, -0.6).MovingTrap(196, 1.6, 2).Lones(201, -1.2, 3).Block(213, 0.6).Gap(232, -0.5, 1.6).Station(250, -1).Trap(268, -1.8)
            .Block(285, 0.6).Trap(302, -1.8).Block(319, 0.6).Crate(330, 0),

        new LevelPlan { Number = 11, Title = "Long Train", Idea = "the train starts long: every bend and trap must clear the whole body", ExtraCabins = 4,
            Road = new Road().Straight(60).Go(50, 40).Straight(40).Go(60, -80).Straight(30).Go(50, 40).Straight(60) }
            .Crate(55, 0).Trap(75, -1.8).Lones(80, 1.2, 3).Block(95, 0.6).Station(105, -1).Block(118, -0.6).MovingTrap(136, 1.6, 2).Block(150, 0.6).Trap(170, 1.8)
            .Lones(175, -1.2, 3).Block(186, -0.6).Gap(205, 0.5, 1.6).Station(220, 1).Block(232, 0.6).Trap(248, -1.8).Block(264, 0.6).MovingTrap(282, -3.6, 2).Trap(298, 1.8)
            .Block(314, -0.6),

        new LevelPlan { Number = 12, Title = "Grand Tour", Idea = "everything at once: the final test",
            Road = new Road().Straight(45).Bend(60, 30).Straight(25).Go(50, 70).Straight(25).Go(55, -100).Straight(20).Go(30, 30).Straight(40) }
            .Station(45, 1).Crate(65, -0.8).Block(70, 0.6).Lones(84, -1.2, 3).Trap(97, -1.8).Block(113, 0.6).Station(130, 1).Block(146, -0.6).Gap(168, 0.5, 1.6)
            .Lones(176, -1, 3).Block(183, 0.6).MovingTrap(200, -3.6, 2).Station(225, -1).Trap(241, -1.8).Crate(255, 1).Block(272, -0.6).Lones(282, 1.2, 3)
            .MovingTrap(296, 1.6, 2, 1.1).Gap(310, 0.5, 1.6).Block(322, -0.6),
    };
}
