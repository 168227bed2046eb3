using System.Globalization;
using Game.Road;

namespace LevelMaking;

/// <summary>
/// Endless levels: level n of an endless seed, drawn from the same plan vocabulary as the designed levels (roads of
/// straights, turns and S-bends; stations, lone passengers, crates, blocks, narrow gaps, standing and moving traps,
/// bystanders) and written by the same writer, so they look and play like the designed ones. The pressure rises with
/// n up to level <see cref="FullPressureAt"/>: longer roads, more hazards per 100 units, narrower gaps, moving traps
/// from level <see cref="MovingTrapsFrom"/> on; one level in <see cref="BreatherEvery"/> is a breather. Every plan
/// passes the same checks as the designed levels: a draw that does not is drawn again from the next sub-seed.
/// Everything drawn comes from <see cref="SplitMix"/> and lands on a grid of hundredths, so a level's file is the
/// same bytes on every machine.
/// </summary>
public static class EndlessLevels
{
    public const int FullPressureAt = 50, BreatherEvery = 5, MovingTrapsFrom = 6;

    /// <summary>Draws tried before giving up (none has needed more than a few).</summary>
    public const int MaxDraws = 64;

    /// <summary>
    /// The plan of endless level <paramref name="n"/> (from 1) of <paramref name="seed"/>. Throws
    /// <see cref="NoFairLevelException"/> when no draw passes the checks (none is known to).
    /// </summary>
    public static LevelPlan Plan(int seed, int n) => Draw(seed, n).Plan;

    /// <summary>The plan and how many draws before it failed the checks.</summary>
    public static (LevelPlan Plan, int Redraws) Draw(int seed, int n)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1);
        var problems = new List<string>();
        for (var attempt = 0; attempt < MaxDraws; attempt++)
        {
            var plan = Candidate(seed, n, attempt);
            problems = PlanChecks.Check([plan]);
            if (problems.Count == 0) return (plan, attempt);
        }
        throw new NoFairLevelException($"endless level {Name(seed, n)}: no fair draw in {MaxDraws} ({problems[0]})");
    }

    /// <summary>The level's scene file (the same bytes on every machine).</summary>
    public static string SceneText(int seed, int n) => new LevelWriter(Plan(seed, n)).Write();

    /// <summary>The seed of a day's level: the same all that day, another the next.</summary>
    public static int DailySeed(DateOnly date) => (int)(Mix(date.DayNumber, 0, 0xDA11) >> 33);

    /// <summary>"SEED:N" (both whole numbers of plain digits; the seed from 0, n from 1).</summary>
    public static bool TryParse(string value, out int seed, out int n)
    {
        seed = n = 0;
        var colon = value.IndexOf(':');
        if (colon < 0) return false;
        if (!int.TryParse(value.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var s)) return false;
        if (!int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var k) || k < 1) return false;
        (seed, n) = (s, k);
        return true;
    }

    public static string Name(int seed, int n) => seed.ToString(CultureInfo.InvariantCulture) + ":" + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A 64-bit seed for one stream (road and items, scenery, a day) of one level.</summary>
    public static ulong Mix(int seed, int n, ulong stream)
    {
        var m = new SplitMix(((ulong)(uint)seed << 32 | (uint)n) ^ (stream * 0xD1B54A32D192ED03UL));
        m.NextULong();
        return m.NextULong();
    }

    /// <summary>How far the pressure has risen, 0 at level 1 to 1 from <see cref="FullPressureAt"/> on.</summary>
    public static float Pressure(int n) => Math.Min(n - 1, FullPressureAt - 1) / (float)(FullPressureAt - 1);

    /// <summary>Levels 4, 9, 14, …: a rest before each fifth.</summary>
    public static bool IsBreather(int n) => n % BreatherEvery == BreatherEvery - 1;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static LevelPlan Candidate(int seed, int n, int attempt)
    {
        var rng = new SplitMix(Mix(seed, n, 1 + (ulong)attempt));
        var d = Pressure(n);
        var breather = IsBreather(n);
        var road = DrawRoad(rng, d, breather);
        var length = road.Length;
        var first = LevelPlan.TrainStart + 15;
        var last = length - LevelPlan.EndingLength - 12;

        // Hazard slots down the road; some become stations or crates.
        var slots = new List<float>();
        var spacing = breather ? Lerp(23, 19, d) : Lerp(22, 16.5f, d);
        for (var at = first + rng.Range(6, 10); at <= last; at += spacing + rng.Range(0, 3)) slots.Add(MathF.Round(at, 1));
        var stations = length > 300 ? 3 : 2;
        var stationSlots = new HashSet<int>();
        for (var k = 0; k < stations; k++)
        {
            var i = (int)((k + 0.35f) / stations * slots.Count) + rng.Next(2);
            stationSlots.Add(Math.Min(i, slots.Count - 1));
        }

        // Each hazard with the offset of its open lane's middle, where lone passengers before it stand.
        var hazards = new List<(float At, Pattern Pattern, float Open)>();
        var plan = new LevelPlan
        {
            Number = n, Title = $"Seed {seed.ToString(CultureInfo.InvariantCulture)}", Idea = "", Road = road, Endless = (seed, n),
        };
        for (var i = 0; i < slots.Count; i++)
        {
            var at = slots[i];
            if (stationSlots.Contains(i))
            {
                plan.Station(at, rng.Chance(0.5) ? -1 : 1);
                continue;
            }
            if (!breather && d < 0.3f && rng.Chance(0.06))
            {
                plan.Crate(at, rng.Pick(-0.8, 0.0, 0.8));
                continue;
            }
            var pattern = PickPattern(rng, n, d, breather);
            var side = rng.Chance(0.5) ? -1f : 1f;
            switch (pattern)
            {
                case Pattern.Block:
                    plan.Block(at, 0.6 * side);
                    hazards.Add((at, pattern, -1.1f * side));
                    if (rng.Chance(0.2)) plan.Bystanders(at, (int)side);
                    break;
                case Pattern.Trap:
                    plan.Trap(at, 1.8 * side);
                    hazards.Add((at, pattern, -1.1f * side));
                    break;
                case Pattern.Gap:
                    {
                        // Narrower as the pressure rises, down to the narrowest a designed level has; off the centre
                        // as far as the outer block stays on the road.
                        var width = MathF.Round(Lerp(1.9f, 1.6f, d), 2);
                        var off = MathF.Min(0.5f, MathF.Floor((OnRoad - BlockHalf - width / 2) * 100f) / 100f);
                        plan.Gap(at, off * side, width);
                        hazards.Add((at, pattern, off * side));
                        break;
                    }
                case Pattern.MovingTrap:
                    plan.MovingTrap(at, side < 0 ? -3.6 : 1.6, 2, d > 0.5f && rng.Chance(0.5) ? 1.1 : 1.4);
                    hazards.Add((at, pattern, -1.1f * side));
                    break;
            }
        }

        // Lone passengers between hazards, in the lane the next one leaves open, clear of both.
        for (var i = 0; i + 1 < hazards.Count; i++)
        {
            if (!rng.Chance(breather ? 0.6 : 0.45)) continue;
            var from = hazards[i].At + 4;
            var room = hazards[i + 1].At - 4 - from;
            var count = Math.Min((int)(room / 2.2f) + 1, 4);
            if (count < 2) continue;
            plan.Lones(from, hazards[i + 1].Open, count);
        }
        if (!breather && d < 0.3f && rng.Chance(0.5)) plan.Crate(MathF.Round(last - rng.Range(0, 4), 1), rng.Pick(-0.8, 0.8));

        var moving = plan.Count(RoadCatalogue.MovingTrap);
        var gaps = hazards.Count(h => h.Pattern == Pattern.Gap);
        var idea = breather ? $"a breather: {hazards.Count} blocks and side traps, more room between them" : $"{hazards.Count} hazards on {length.ToString("0", CultureInfo.InvariantCulture)} units";
        if (!breather && gaps > 0) idea += $", {gaps} narrow gap{(gaps == 1 ? "" : "s")}";
        if (moving > 0) idea += $", {moving} moving trap{(moving == 1 ? "" : "s")}";
        return new LevelPlan { Number = n, Title = plan.Title, Idea = idea, Road = road, Endless = (seed, n) }.With(plan);
    }

    enum Pattern { Block, Trap, Gap, MovingTrap }

    /// <summary>How far off the centre a thing may stand on the road (as the checks have it).</summary>
    const float OnRoad = 2.1f;
    static float BlockHalf => Facts.Of(RoadCatalogue.Block).HalfWidth;

    /// <summary>
    /// Mostly things in the middle lane (a block, or a narrow gap off the centre), so a train held straight loses
    /// more cabins than it has; side traps and, later, moving traps between them.
    /// </summary>
    static Pattern PickPattern(SplitMix rng, int n, float d, bool breather)
    {
        var roll = rng.NextDouble();
        // A breather: blocks and side traps only, further apart.
        if (breather) return roll < 0.15 ? Pattern.Trap : Pattern.Block;
        var moving = n >= MovingTrapsFrom ? 0.06 + 0.12 * d : 0;
        var gap = 0.08 + 0.17 * d;
        if (roll < moving) return Pattern.MovingTrap;
        if (roll < moving + gap) return Pattern.Gap;
        if (roll < moving + gap + 0.15) return Pattern.Trap;
        return Pattern.Block;
    }

    /// <summary>
    /// A road heading on along +Z (never turned more than 80° off it, so it cannot cross itself): a lead straight,
    /// then straights, S-bends and turns, tighter with the pressure, and a last straight into the ending.
    /// </summary>
    static Road DrawRoad(SplitMix rng, float d, bool breather)
    {
        var target = Lerp(240, 355, breather ? d * 0.6f : d) + rng.Range(0, 12);
        var road = new Road();
        var total = rng.Range(40, 55);
        road.Straight(total);
        var heading = 0f;
        // Pieces until the last straight (at least 40 long) would reach the target.
        while (target - 40 - total >= 20)
        {
            var left = target - 40 - total;
            var roll = rng.NextDouble();
            if (roll < 0.25)
            {
                var len = MathF.Min(rng.Range(20, 35), left);
                road.Straight(len);
                total += len;
            }
            else if (roll < 0.6)
            {
                var len = MathF.Min(rng.Range(50, 80), left);
                road.Bend(len, (rng.Chance(0.5) ? -1 : 1) * rng.Range(15, 20 + 15 * d));
                total += len;
            }
            else
            {
                var len = MathF.Min(rng.Range(40, 60), left);
                var sign = heading > 20 ? -1 : heading < -20 ? 1 : rng.Chance(0.5) ? -1 : 1;
                var turn = sign * MathF.Min(rng.Range(25, 40 + 40 * d), 80 - sign * heading);
                road.Go(len, turn);
                heading += turn;
                total += len;
            }
        }
        road.Straight(target - total);
        return road;
    }

    static LevelPlan With(this LevelPlan plan, LevelPlan from)
    {
        plan.Items.AddRange(from.Items);
        plan.Verge.AddRange(from.Verge);
        return plan;
    }
}

/// <summary>An endless level none of whose draws passed the checks: what serves it falls back to another level.</summary>
public sealed class NoFairLevelException(string message) : InvalidOperationException(message);
