using Game.Road;

namespace TrainGame.Bot;

/// <summary>
/// Chooses where the head should slide to. The road ahead is cut into slices along it and lanes across the steering
/// range; every cell costs what the head would meet there (a hazard very much, a passenger or a station's reach
/// less than nothing), and the cheapest path through the cells that the head can actually follow (it slides at most
/// <see cref="MaxSlidePerUnit"/> sideways per unit forward) is found by dynamic programming from the head's lane.
/// The goal is that path's lane <see cref="LeadTime"/> ahead, so the smoothing lag is planned for. Replanned every
/// frame; nothing is allocated once the buffers fit.
/// </summary>
public sealed class SteeringPlanner
{
    public float LookAhead = 30f;
    public float SliceLength = 0.5f;
    public int Lanes = 25;
    /// <summary>Sideways travel per unit forward that the plan may ask for (below what the smoothing can do, for a margin).</summary>
    public float MaxSlidePerUnit = 0.5f;
    public float HeadHalfWidth = RoadCatalogue.HeadHalfWidth;
    public float HeadHalfLength = 0.8f;
    /// <summary>Clearance kept from hazards, sideways and along.</summary>
    public float Margin = 0.3f;
    public float LeadTime = 0.3f;

    public const float HazardCost = 10000f, PassengerReward = 100f, StationReward = 25f, SlideCost = 0.2f;

    float[] cell = Array.Empty<float>();
    float[] total = Array.Empty<float>();
    int[] back = Array.Empty<int>();
    int slices, lanes;

    /// <summary>The offset the head should slide toward, inside the steering range.</summary>
    public float Plan(IRoadView view, List<RoadThing> things)
    {
        var range = view.SteerRange;
        lanes = Math.Max(Lanes, 2);
        if (!(range.Y > range.X)) return range.X;
        slices = Math.Max((int)MathF.Ceiling(LookAhead / SliceLength), 1) + 1;
        var n = slices * lanes;
        if (cell.Length < n)
        {
            cell = new float[n];
            total = new float[n];
            back = new int[n];
        }
        Array.Clear(cell, 0, n);
        var step = (range.Y - range.X) / (lanes - 1);
        var length = Math.Max(view.RoadLength, 1e-3f);
        var head = view.HeadPercent;
        foreach (var t in things) Mark(t, (float)((t.Percent - head) * length), range.X, step);
        var start = Math.Clamp((int)MathF.Round((view.HeadOffset - range.X) / step), 0, lanes - 1);
        var reach = Math.Max((int)MathF.Floor(MaxSlidePerUnit * SliceLength / step + 1e-4f), 1);
        Solve(start, reach, step);
        var lead = Math.Clamp((int)MathF.Round(view.Speed * LeadTime / SliceLength), 1, slices - 1);
        var lane = LaneAt(lead);
        // Staying in the head's own lane keeps it exactly where it is, not snapped to the lane's middle.
        return lane == start ? Math.Clamp(view.HeadOffset, range.X, range.Y) : range.X + step * lane;
    }

    /// <summary>The lane of the cheapest path at <paramref name="slice"/> (after <see cref="Plan"/>).</summary>
    int LaneAt(int slice)
    {
        var last = slices - 1;
        var lane = 0;
        for (var l = 1; l < lanes; l++)
            if (total[last * lanes + l] < total[last * lanes + lane]) lane = l;
        for (var s = last; s > slice; s--) lane = back[s * lanes + lane];
        return lane;
    }

    void Mark(in RoadThing t, float along, float min, float step)
    {
        float halfAlong, halfAcross, value;
        switch (t.Kind)
        {
            case ThingKind.Solid or ThingKind.Trap:
                halfAlong = t.Depth * 0.5f + HeadHalfLength + Margin;
                halfAcross = t.Width * 0.5f + HeadHalfWidth + Margin;
                value = HazardCost;
                break;
            case ThingKind.Passenger:
                // The head must really touch it: no margin, a little less than contact.
                halfAlong = t.Depth * 0.5f + HeadHalfLength;
                halfAcross = MathF.Max(t.Width * 0.5f + HeadHalfWidth - 0.1f, 0.05f);
                value = -PassengerReward;
                break;
            case ThingKind.Station:
                halfAlong = t.Depth * 0.5f;
                halfAcross = t.Width * 0.5f;
                value = -StationReward;
                break;
            default:
                return;
        }
        var s0 = Math.Max((int)MathF.Ceiling((along - halfAlong) / SliceLength), 0);
        var s1 = Math.Min((int)MathF.Floor((along + halfAlong) / SliceLength), slices - 1);
        if (s1 < s0) return;
        // A reward counts once per thing whatever its length; a hazard costs in full wherever it stands.
        if (value < 0) value /= s1 - s0 + 1;
        for (var l = 0; l < lanes; l++)
        {
            var apart = MathF.Abs(min + step * l - t.Offset);
            if (apart >= halfAcross) continue;
            // A reward is worth more nearer its middle, so the head aims at the passenger, not at its edge.
            var v = value < 0 ? value * (1f - 0.5f * apart / halfAcross) : value;
            for (var s = s0; s <= s1; s++) cell[s * lanes + l] += v;
        }
    }

    void Solve(int start, int reach, float step)
    {
        for (var l = 0; l < lanes; l++) total[l] = l == start ? cell[l] : float.PositiveInfinity;
        for (var s = 1; s < slices; s++)
        {
            var row = s * lanes;
            var prev = row - lanes;
            for (var l = 0; l < lanes; l++)
            {
                var best = float.PositiveInfinity;
                var from = l;
                var lo = Math.Max(l - reach, 0);
                var hi = Math.Min(l + reach, lanes - 1);
                for (var k = lo; k <= hi; k++)
                {
                    var c = total[prev + k] + SlideCost * step * Math.Abs(l - k);
                    // Ties keep the lane, then go toward the centre of the range.
                    if (c < best || (c == best && Math.Abs(k - l) < Math.Abs(from - l))) { best = c; from = k; }
                }
                total[row + l] = best + cell[row + l];
                back[row + l] = from;
            }
        }
    }
}
