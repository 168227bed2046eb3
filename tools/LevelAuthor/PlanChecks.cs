namespace LevelAuthor;

/// <summary>
/// What makes a plan fair before a single file is written: the ride lasts 30 to 60 s, nothing stands where the
/// train starts or inside the ending, everything on the road stays within it, and every hazard leaves the head a
/// way past (a lane of the head's reach where the train, 0.9 wide, touches nothing).
/// </summary>
public static class PlanChecks
{
    public const float Speed = 6f;
    public const float HeadReach = 1.5f;
    public const float TrainHalfWidth = 0.45f;
    public const int PerStation = 10;
    public const int StartSeats = 30;
    public const int FakeStationSeats = 320;

    public static List<string> Check(IEnumerable<LevelPlan> plans)
    {
        var problems = new List<string>();
        var numbers = new HashSet<int>();
        foreach (var p in plans)
        {
            var name = $"level {p.Number} ({p.Title})";
            if (!numbers.Add(p.Number)) problems.Add($"{name}: the number is used twice");
            var seconds = (p.Road.Length - LevelPlan.TrainStart) / Speed;
            if (seconds < 30 || seconds > 60) problems.Add($"{name}: the ride takes {seconds:0} s, not 30 to 60");
            var first = LevelPlan.TrainStart + 15;
            var last = p.Road.Length - LevelPlan.EndingLength - 12;
            foreach (var item in p.Items)
            {
                if (item.At < first || item.At > last)
                    problems.Add($"{name}: {item.Kind} at {item.At} lies outside {first}..{last:0}");
                if (item.Kind is Kind.Lone or Kind.Crate or Kind.Block && Math.Abs(item.Side) > 2.1f)
                    problems.Add($"{name}: {item.Kind} at {item.At} stands {item.Side} off the centre, off the road");
            }
            // Hazards standing within a train's length of each other must leave one common lane open.
            foreach (var group in Groups(p))
                if (!HasLane(group))
                    problems.Add($"{name}: the hazards at {string.Join(", ", group.Select(g => g.At))} leave no way past");
        }
        return problems;
    }

    static IEnumerable<List<Placement>> Groups(LevelPlan p)
    {
        var hazards = p.Items.Where(i => i.Kind is Kind.Block or Kind.Trap or Kind.MovingTrap).OrderBy(i => i.At).ToList();
        for (var i = 0; i < hazards.Count; i++)
            yield return hazards.Where(h => h.At >= hazards[i].At && h.At - hazards[i].At < 1.5f).ToList();
    }

    /// <summary>True when some head position within its reach clears every hazard of the group.</summary>
    static bool HasLane(List<Placement> group)
    {
        for (var x = -HeadReach; x <= HeadReach + 1e-3f; x += 0.05f)
        {
            var clear = true;
            foreach (var h in group)
            {
                var (lo, hi) = Extent(h);
                if (x + TrainHalfWidth > lo && x - TrainHalfWidth < hi) { clear = false; break; }
            }
            if (clear) return true;
        }
        return false;
    }

    /// <summary>The sideways span a hazard covers (a moving trap: all of its sweep).</summary>
    public static (float Lo, float Hi) Extent(Placement h) => h.Kind switch
    {
        Kind.Block => (h.Side - 0.8f, h.Side + 0.8f),
        Kind.Trap => (h.Side - 1.5f, h.Side + 1.5f),
        _ => (h.Side - 1.5f, h.Side + h.Sweep + 1.5f),
    };
}
