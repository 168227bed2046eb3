using Game.Road;

namespace LevelMaking;

/// <summary>
/// What makes a plan fair before a single file is written: the ride lasts 30 to 60 s, nothing stands where the
/// train starts or inside the ending, everything on the road stays within it, and every hazard leaves the head a
/// way past (a lane of the head's reach where the train, 0.9 wide, touches nothing). And steering matters: from
/// <see cref="StarsNeedSteeringFrom"/> on, a train held in the middle of the road meets a hazard (so it cannot
/// win three stars), and from <see cref="FailWithoutSteeringFrom"/> on it meets more than it has cabins.
/// </summary>
public static class PlanChecks
{
    static float HeadReach => Facts.Train.HeadReach;
    const float TrainHalfWidth = RoadCatalogue.HeadHalfWidth;

    public static List<string> Check(IEnumerable<LevelPlan> plans)
    {
        var problems = new List<string>();
        var numbers = new HashSet<int>();
        foreach (var p in plans)
        {
            var name = p.EndlessName is { } endless ? $"endless level {endless}" : $"level {p.Number} ({p.Title})";
            if (!numbers.Add(p.Number)) problems.Add($"{name}: the number is used twice");
            var seconds = (p.Road.Length - LevelPlan.TrainStart) / Facts.Train.Speed;
            if (seconds < 30 || seconds > 60) problems.Add($"{name}: the ride takes {seconds:0} s, not 30 to 60");
            var first = LevelPlan.TrainStart + 15;
            var last = p.Road.Length - LevelPlan.EndingLength - 12;
            foreach (var item in p.Items)
            {
                if (item.At < first || item.At > last)
                    problems.Add($"{name}: {item.Kind} at {item.At} lies outside {first}..{last:0}");
                if (StandsOnRoad(item.Kind) && Math.Abs(item.Side) > 2.1f)
                    problems.Add($"{name}: {item.Kind} at {item.At} stands {item.Side} off the centre, off the road");
            }
            // Hazards standing side by side must leave one common lane open, wide enough to aim for.
            var groups = Groups(p).ToList();
            foreach (var group in groups)
                if (Lane(group) is not { } lane || lane.Hi - lane.Lo < MinLane)
                    problems.Add($"{name}: the hazards at {string.Join(", ", group.Select(g => g.At))} leave no lane {MinLane} wide");
            // From one hazard's lane to the next one's, the head needs room to slide over.
            for (var i = 1; i < groups.Count; i++)
            {
                if (Lane(groups[i - 1]) is not { } a || Lane(groups[i]) is not { } b) continue;
                var shift = Math.Max(0, Math.Max(a.Lo - b.Hi, b.Lo - a.Hi));
                var room = groups[i][0].At - groups[i - 1][0].At;
                if (room < MinRoom + shift * RoomPerUnit)
                    problems.Add($"{name}: from the hazard at {groups[i - 1][0].At} to the one at {groups[i][0].At} the head must move {shift:0.0} in {room} units");
            }
            // A lone passenger beside a hazard stands where the train can take it safely.
            foreach (var lone in p.Items.Where(i => i.Kind == RoadCatalogue.Lone))
                foreach (var group in groups.Where(g => Math.Abs(g[0].At - lone.At) < 3f))
                    if (!Clear(group, lone.Side, TrainHalfWidth + 0.15f))
                        problems.Add($"{name}: the lone passenger at {lone.At} stands in the way of the hazard at {group[0].At}");
            // An endless level comes after every designed one: steering decides it.
            var rank = p.Endless != null ? int.MaxValue : p.Number;
            if (rank >= StarsNeedSteeringFrom && Held(p, 0f).Hits == 0)
                problems.Add($"{name}: a train held in the middle of the road meets nothing and wins three stars");
            if (rank >= FailWithoutSteeringFrom && !Held(p, 0f).Fails)
                problems.Add($"{name}: a train held in the middle of the road reaches the end ({Held(p, 0f).Hits} hits); it must fail");
        }
        return problems;
    }

    /// <summary>The first level on which steering decides the stars, and the first on which not steering fails.</summary>
    public const int StarsNeedSteeringFrom = 3, FailWithoutSteeringFrom = 7;

    /// <summary>
    /// A ride with the head held at <paramref name="offset"/> the whole way, as the count of seats and cabins goes:
    /// every station boards in full, lone passengers in the train's path board, and every hazard whose span (a
    /// moving trap: its whole sweep) it overlaps costs a cabin, or the level at one cabin. Kind to the train
    /// (cabins come at once, a cut costs one), so a plan that fails here fails in play.
    /// </summary>
    public static (int Hits, bool Fails, int Seats) Held(LevelPlan p, float offset)
    {
        var train = Facts.Train;
        var cabins = p.StartCabins;
        var seats = cabins * train.SeatsPerCabin;
        var hits = 0;
        var loneReach = TrainHalfWidth + Facts.Of(RoadCatalogue.Lone).HalfWidth;
        foreach (var item in p.Items.OrderBy(i => i.At))
        {
            var kind = Facts.Of(item.Kind).Kind;
            if (kind.IsHazard())
            {
                var (lo, hi) = SureExtent(item);
                if (!(offset + TrainHalfWidth > lo && offset - TrainHalfWidth < hi)) continue;
                hits++;
                if (cabins <= 1) return (hits, true, 0);
                cabins--;
                seats = Math.Max(seats - train.SeatsPerCabin, 0);
                continue;
            }
            if (item.Kind == RoadCatalogue.Station) seats += Facts.Of(item.Kind).Passengers;
            else if (item.Kind == RoadCatalogue.Lone && Math.Abs(item.Side - offset) < loneReach) seats++;
            else continue;
            cabins = Math.Clamp(Math.Max(cabins, 1 + seats / train.SeatsPerCabin), 1, train.MaxCabins);
        }
        return (hits, false, seats);
    }

    /// <summary>Narrowest lane (of head positions) a hazard may leave: a narrow gap's.</summary>
    public const float MinLane = 0.6f;
    /// <summary>Road between two hazards when the head stays in its lane, and more per unit it must move.</summary>
    public const float MinRoom = 10f;
    public const float RoomPerUnit = 5f;

    /// <summary>Hazards standing at one distance (within 1.5 units), in road order.</summary>
    static IEnumerable<List<Placement>> Groups(LevelPlan p)
    {
        var hazards = p.Items.Where(i => Facts.Of(i.Kind).Kind.IsHazard()).OrderBy(i => i.At).ToList();
        for (var i = 0; i < hazards.Count;)
        {
            var group = hazards.Skip(i).TakeWhile(h => h.At - hazards[i].At < 1.5f).ToList();
            yield return group;
            i += group.Count;
        }
    }

    /// <summary>The widest run of head positions within its reach that clears every hazard of the group.</summary>
    static (float Lo, float Hi)? Lane(List<Placement> group)
    {
        (float Lo, float Hi)? best = null;
        float? runStart = null;
        const float step = 0.05f;
        for (var x = -HeadReach; x <= HeadReach + step / 2; x += step)
        {
            var clear = Clear(group, x, TrainHalfWidth);
            if (clear && runStart == null) runStart = x;
            var last = x + step > HeadReach + step / 2;
            if ((!clear || last) && runStart is { } s)
            {
                var hi = clear ? x : x - step;
                if (best == null || hi - s > best.Value.Hi - best.Value.Lo) best = (s, hi);
                runStart = null;
            }
        }
        return best;
    }

    static bool Clear(List<Placement> group, float x, float halfWidth)
    {
        foreach (var h in group)
        {
            var (lo, hi) = Extent(h);
            if (x + halfWidth > lo && x - halfWidth < hi) return false;
        }
        return true;
    }

    /// <summary>The span a hazard covers whenever the train comes (a moving trap: what its bar covers at both ends of its sweep).</summary>
    public static (float Lo, float Hi) SureExtent(Placement h)
    {
        var half = Facts.Of(h.Kind).HalfWidth;
        return (h.Side + h.Sweep - half, h.Side + half);
    }

    /// <summary>The sideways span a hazard covers (a moving trap: all of its sweep).</summary>
    public static (float Lo, float Hi) Extent(Placement h)
    {
        var half = Facts.Of(h.Kind).HalfWidth;
        return (h.Side - half, h.Side + h.Sweep + half);
    }

    /// <summary>Things that stand on the road itself (a station stands beside it, a trap may reach over its edge).</summary>
    static bool StandsOnRoad(RoadKind kind) => Facts.Of(kind).Kind is ThingKind.Passenger or ThingKind.Breakable or ThingKind.Solid;
}
