using System.Numerics;
using System.Text;
using Game.Road;
using static LevelMaking.Json;

namespace LevelMaking;

/// <summary>
/// Turns a <see cref="LevelPlan"/> into its scene file: the header and road, the world, the train, cameras,
/// screens and progress points, what stands on the road, the ending, and the scenery around it (placed from the
/// level's seed, clear of the road, the stations and the ending). Objects are written one a line through
/// <see cref="Json"/>.
/// </summary>
public sealed class LevelWriter
{
    const string CameraRig = "Templates/Camera/CameraRig.template.json";

    /// <summary>
    /// The main camera sees this far: the fog has swallowed nearly everything beyond (exp² at 0.011: 7 % left at
    /// 150 units), and the stretches of scenery past it are not drawn at all.
    /// </summary>
    const float FarClip = 150f;

    /// <summary>Stations stand this far from the road's centre; their sensor reaches across the road.</summary>
    public const float StationOffset = 4.3f;
    /// <summary>Bystanders stand on the pavement this far from the centre, 0.7 beyond the curb.</summary>
    public const float BystanderOffset = 3.2f;
    const string BystandersTemplate = "Templates/Gameplay/Bystanders.template.json";

    /// <summary>The ring that closes on the first station of the first level.</summary>
    public const string StationFocusTemplate = "Templates/Gameplay/StationFocus.template.json";

    readonly LevelPlan plan;
    readonly StringBuilder sb = new();
    readonly List<Vector3> keepClear = new();
    int ids;

    public LevelWriter(LevelPlan plan) => this.plan = plan;

    public static string FileName(LevelPlan plan) => FileName(plan.Number);

    public static string FileName(int number) => $"Scenes/Levels/Level{number:00}.scene.json";

    static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        return c.AddIf(fields != null, "fields", fields);
    }

    static string[] Materials(string path) => new[] { path };

    public string Write()
    {
        var road = plan.Road;
        var length = road.Length;
        var train = Facts.Train;
        sb.Append("{\n");
        if (plan.EndlessName is { } endless)
        {
            sb.Append($"  // Endless level {endless}, {Json.String(plan.Title)}: {plan.Idea}.\n");
            sb.Append($"  // Road {N(length)} units, about {N((length - LevelPlan.TrainStart) / train.Speed)} s. Made by the endless level generator from its seed and place.\n");
        }
        else
        {
            sb.Append($"  // Level {plan.Number}, {Json.String(plan.Title)}: {plan.Idea}.\n");
            sb.Append($"  // Road {N(length)} units, about {N((length - LevelPlan.TrainStart) / train.Speed)} s. Written by tools/LevelAuthor: change the plan there and run it again.\n");
        }
        sb.Append("""
              "format": 1,
              "objects": [

            """);

        Line(new JsonObject
        {
            ["id"] = "header", ["name"] = "Level Header",
            // An endless level names itself ("SEED:N"), so what plays it can show which one it is.
            ["components"] = new[] { Component("LevelHeader", new JsonObject { ["roadSpline"] = "#road:SplinePath" }.AddIf(plan.EndlessName != null, "endless", plan.EndlessName)) },
        });
        Line(new JsonObject
        {
            ["id"] = "road", ["name"] = "Road",
            ["components"] = new[]
            {
                Component("SplinePath", new JsonObject { ["points"] = road.Points.Select(p => new JsonObject { ["position"] = p with { Y = 0 } }).ToList() }),
                Component("PathStrip", new JsonObject
                {
                    ["path"] = "#road:SplinePath", ["width"] = Road.HalfWidth * 2, ["edgeWidth"] = 0.35f, ["edgeHeight"] = 0.15f,
                    ["surfaceColor"] = "#596175", ["edgeColor"] = "#FFFFFF",
                }),
                Component("MeshFilter"),
                Component("MeshRenderer", new JsonObject { ["sharedMaterials"] = Materials("Materials/Levels/Road.material.json") }),
            },
        });

        // Pavements either side (one strip under the road, coarser than the road's: it is wider and flat), and the
        // road's paint: centre dashes and a zebra crossing before each station.
        Line(new JsonObject
        {
            ["id"] = "pavement", ["name"] = "Pavement",
            ["components"] = new[]
            {
                Component("PathStrip", new JsonObject
                {
                    ["path"] = "#road:SplinePath", ["width"] = PavementHalfWidth * 2, ["edgeWidth"] = 0.22f, ["edgeHeight"] = 0.07f, ["step"] = 1.5f,
                    ["lift"] = 0, ["surfaceColor"] = "#FFFFFF", ["edgeColor"] = "#C4C8D2",
                }),
                Component("MeshFilter"),
                Component("MeshRenderer", new JsonObject { ["sharedMaterials"] = Materials(WorldTemplates.Pavement) }),
            },
        });
        Line(new JsonObject
        {
            ["id"] = "markings", ["name"] = "Road Markings",
            ["components"] = new[]
            {
                Component("RoadMarkings", new JsonObject { ["path"] = "#road:SplinePath", ["crossings"] = Crossings().ToList() }),
                Component("MeshFilter"),
                Component("MeshRenderer", new JsonObject { ["sharedMaterials"] = Materials(WorldTemplates.PropsMaterial) }),
            },
        });

        var (min, max) = Bounds();
        var centre = (min + max) / 2;
        var size = max - min + new Vector3(140, 0, 140);
        Line(new JsonObject
        {
            ["id"] = "world", ["template"] = WorldTemplates.WorldTemplate,
            ["overrides"] = new JsonObject { ["#ground"] = new JsonObject { ["position"] = centre with { Y = -0.02f }, ["scale"] = size with { Y = 1 } } },
        });

        var trainOverrides = new JsonObject
        {
            ["#headRoot:PathFollower"] = new JsonObject { ["percent"] = road.PercentAt(LevelPlan.TrainStart) },
            ["#headRoot:TrainTarget"] = new JsonObject { ["emitter"] = "#ending/emitter:PassengerEmitter" },
        };
        // A long train is long from the first frame (cabins added after the start would grow in front of the player).
        if (plan.ExtraCabins > 0)
        {
            trainOverrides["#:PlayerTrain"] = new JsonObject { ["cabinCount"] = plan.StartCabins };
            trainOverrides["#trail:TrainSplineMesh"] = new JsonObject { ["cabinCount"] = plan.StartCabins };
        }
        Line(new JsonObject { ["id"] = "train", ["template"] = RoadCatalogue.TrainTemplate, ["overrides"] = trainOverrides });
        Line(new JsonObject
        {
            ["id"] = "seats", ["name"] = "Seats",
            ["components"] = new[] { Component("SeatManager", new JsonObject { ["playerTrain"] = "#train:PlayerTrain", ["figureLabel"] = "#seatLabel:SceneFigureLabel" }) },
        });
        Line(new JsonObject
        {
            ["id"] = "seatLabel", ["name"] = "Seat Label", ["parent"] = "train/head", ["position"] = new Vector3(0, 1.9f, 0.2f),
            ["components"] = new[]
            {
                Component("TextLabel", new JsonObject { ["text"] = "30", ["fontSize"] = 0.75f, ["color"] = "#FFFFFF" }),
                Component("SceneFigureLabel", new JsonObject { ["label"] = "#seatLabel:TextLabel" }),
            },
        });

        var start = road.Frame(LevelPlan.TrainStart).Position;
        var end = road.Frame(length - LevelPlan.EndingLength).Position;
        Line(new JsonObject { ["id"] = "progressStart", ["name"] = "Progress Start", ["position"] = start });
        Line(new JsonObject { ["id"] = "progressEnd", ["name"] = "Progress End", ["position"] = end });

        // The camera starts framed for the train's length (it blends over the train's camera range of cabins), as after growing.
        var lerp = train.CameraLerpRange;
        var mix = Math.Clamp((plan.StartCabins - lerp.X) / (float)(lerp.Y - lerp.X), 0f, 1f);
        var rig = new JsonObject
        {
            ["#agent:CameraAgent"] = new JsonObject { ["target"] = "#train/headRoot" },
            ["#main:Camera"] = new JsonObject { ["farClipPlane"] = FarClip },
        };
        if (mix > 0)
        {
            rig["#:CameraManager"] = new JsonObject { ["mixLerp"] = mix };
            rig["#mix:MixingCamera"] = new JsonObject { ["weights"] = new[] { 1 - mix, mix } };
        }
        Line(new JsonObject { ["id"] = "rig", ["template"] = CameraRig, ["overrides"] = rig });
        Line(new JsonObject
        {
            ["id"] = "screens", ["template"] = "Templates/Screens.template.json",
            ["overrides"] = new JsonObject
            {
                ["#progress:DistanceProgress"] = new JsonObject { ["trackObj"] = "#train/headRoot", ["startPos"] = "#progressStart", ["endPos"] = "#progressEnd" },
                ["#progress:NearEndProgress"] = new JsonObject { ["trackObjList"] = new[] { "#train/headRoot" }, ["startPos"] = "#progressStart", ["endPos"] = "#progressEnd" },
                // The start screen greets the level by its own name.
                ["#startTitle:Text"] = new JsonObject { ["text"] = plan.Title.ToUpperInvariant() },
                ["#startTitleShadow:Text"] = new JsonObject { ["text"] = plan.Title.ToUpperInvariant() },
            },
        });

        sb.Append("\n");
        Items();
        sb.Append("\n");
        EndingZone();
        sb.Append("\n");
        Scenery();
        // The last line carries no comma.
        sb.Length -= 2;
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
    }

    void Line(JsonObject o)
    {
        sb.Append("    ");
        Json.Write(sb, o);
        sb.Append(",\n");
    }

    /// <summary>The pavements reach this far from the road's centre (the lamps stand on them).</summary>
    const float PavementHalfWidth = 4.1f;

    /// <summary>A crossing a little before each station, where the road paint has room (nothing on the road beside it).</summary>
    IEnumerable<float> Crossings()
    {
        foreach (var s in plan.Items.Where(i => i.Kind == RoadCatalogue.Station).OrderBy(i => i.At))
        {
            var at = s.At - 9f;
            if (at < LevelPlan.TrainStart + 8f) continue;
            if (plan.Items.Any(i => i.Kind != RoadCatalogue.Station && MathF.Abs(i.At - at) < 5f)) continue;
            yield return at;
        }
    }

    (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in plan.Road.Points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min with { Y = 0 }, max with { Y = 0 });
    }

    void Items()
    {
        var road = plan.Road;
        var counts = new Dictionary<RoadKind, int>();
        foreach (var item in plan.Items.OrderBy(i => i.At))
        {
            counts[item.Kind] = counts.TryGetValue(item.Kind, out var c) ? c + 1 : 1;
            var id = $"{item.Kind.Name.ToLowerInvariant()}{counts[item.Kind]}";
            if (item.Kind == RoadCatalogue.Station)
            {
                var (pos, yaw) = road.Frame(item.At, item.Side * StationOffset);
                keepClear.Add(pos);
                Line(new JsonObject { ["id"] = id, ["template"] = item.Kind.Template, ["position"] = pos, ["rotation"] = Yaw(item.Side < 0 ? yaw : yaw + 180) });
                // The first level points its first station out.
                if (plan.Endless == null && plan.Number == 1 && counts[item.Kind] == 1)
                    Line(new JsonObject { ["id"] = "focus1", ["template"] = StationFocusTemplate, ["position"] = pos });
                continue;
            }
            var (p, heading) = road.Frame(item.At, item.Side);
            var placed = new JsonObject { ["id"] = id, ["template"] = item.Kind.Template, ["position"] = p, ["rotation"] = Yaw(heading) };
            if (item.Kind == RoadCatalogue.MovingTrap)
                placed["overrides"] = new JsonObject { ["#:TweenPosition"] = new JsonObject { ["offset"] = road.Right(item.At) * item.Sweep, ["time"] = item.Time } };
            Line(placed);
        }
        var n = 0;
        foreach (var (at, side) in plan.Verge.OrderBy(v => v.At))
        {
            var (pos, yaw) = road.Frame(at, side * BystanderOffset);
            keepClear.Add(pos);
            // Facing the road: a quarter turn in from the road's heading.
            Line(new JsonObject { ["id"] = $"bystanders{++n}", ["template"] = BystandersTemplate, ["position"] = pos, ["rotation"] = Yaw(side < 0 ? yaw + 90 : yaw - 90) });
        }
    }

    /// <summary>Bursts the unloading of a full train takes (the emitter's cycle, 0.22 s, apart: under 2 s).</summary>
    public const int UnloadBursts = 8;

    void EndingZone()
    {
        var road = plan.Road;
        var (end, yaw) = road.Frame(road.Length);
        keepClear.Add(end);
        Line(new JsonObject
        {
            ["id"] = "ending", ["template"] = RoadCatalogue.EndingTemplate, ["position"] = end, ["rotation"] = Yaw(yaw),
            ["overrides"] = new JsonObject
            {
                ["#:EndingNode"] = new JsonObject { ["endingCam"] = "#rig/ending" },
                // The unloading pours out in bursts: the most this level can bring home leaves in about eight of them.
                ["#emitter:PassengerEmitter"] = new JsonObject { ["countPerCycle"] = (plan.MaxSeats + UnloadBursts - 1) / UnloadBursts },
            },
        });
    }

    // ---- scenery ----

    const float SceneryFrom = -25f;
    const float ChunkLength = 50f;

    static int Chunk(float along) => Math.Max(0, (int)((along - SceneryFrom) / ChunkLength));

    void Scenery()
    {
        var road = plan.Road;
        var rng = plan.SceneryRandom();
        var from = SceneryFrom;
        var to = road.Length + 45f;
        // Baked in stretches of the road, so the stretches out of sight are culled whole.
        for (var c = 0; c <= Chunk(to + 10f); c++)
            Line(new JsonObject
            {
                ["id"] = $"scenery{c}", ["name"] = "Scenery",
                ["components"] = new[] { Component("StaticScenery", new JsonObject { ["shadowMat"] = WorldTemplates.Shadow }) },
            });

        foreach (var side in new[] { -1, 1 })
        {
            // The first row: houses and shops facing the road.
            for (var d = from; d < to;)
            {
                var kind = Pick(rng, "House", "Shop", "House", "Block");
                var width = kind == "Shop" ? 4.4f : kind == "Block" ? 3.6f : 3.0f;
                var along = d + width / 2;
                var lateral = 6.9f + (float)rng.NextDouble() * 1.2f;
                var built = TryBuilding(road, kind, rng.Next(WorldTemplates.BuildingVariants), along, lateral * side, side, width);
                // A shop opens onto a paved forecourt.
                if (built && kind == "Shop") Paving(road, along, PavementHalfWidth + 0.2f, lateral, width + 0.8f, side);
                // Between buildings, now and then a tree or a bush, or a car on its driveway.
                var gap = 1.4f + (float)rng.NextDouble() * 2.4f;
                var roll = rng.NextDouble();
                if (gap > 2.6f && roll < 0.4) TryCar(road, rng.Next(WorldTemplates.CarVariants), along + width / 2 + gap / 2, side);
                else if (gap > 2.6f) TryProp(road, roll < 0.8 ? "Tree" : "Bush", along + width / 2 + gap / 2, (lateral - 0.5f) * side, rng);
                // Now and then a white fence in front of a house.
                if (kind == "House" && rng.NextDouble() < 0.35) TryFence(road, along, (lateral - 2.3f) * side);
                d += width + gap;
            }
            // The second row: taller blocks and towers, with pines between.
            for (var d = from + (float)rng.NextDouble() * 6; d < to;)
            {
                var kind = rng.NextDouble() < 0.55 ? "Tower" : "Block";
                var lateral = 13.5f + (float)rng.NextDouble() * 4f;
                TryBuilding(road, kind, rng.Next(WorldTemplates.BuildingVariants), d, lateral * side, side, 3.6f);
                TryProp(road, rng.NextDouble() < 0.5 ? "Pine" : "TreeAutumn", d + 3.4f, (lateral - 2f + (float)rng.NextDouble() * 3f) * side, rng);
                d += 6.5f + (float)rng.NextDouble() * 3f;
            }
            // Far off, scattered trees where the fog begins.
            for (var d = from; d < to; d += 5f + (float)rng.NextDouble() * 5f)
                TryProp(road, Pick(rng, "Pine", "Tree", "Pine", "TreeAutumn"), d, (23f + (float)rng.NextDouble() * 16f) * side, rng);
            // Near the road: bushes and rocks on the verge.
            for (var d = from + 3f; d < to; d += 7f + (float)rng.NextDouble() * 8f)
                TryProp(road, rng.NextDouble() < 0.75 ? "Bush" : "Rock", d, (5.4f + (float)rng.NextDouble() * 1.2f) * side, rng);
        }
        // Lamps along the verge, alternating sides, their arms over the road.
        var lampSide = 1;
        for (var d = 8f; d < road.Length - 4f; d += 15f, lampSide = -lampSide)
        {
            var (p, yaw) = road.Frame(d, 3.75f * lampSide);
            if (Clear(road, p, 3.5f, 4f)) Place(WorldTemplates.PropPath("Lamp"), p, yaw - 90 * lampSide, 1f, d);
        }
        // Darker grass in patches.
        for (var i = 0; i < 14; i++)
        {
            var d = (float)rng.NextDouble() * road.Length;
            var lateral = (7f + (float)rng.NextDouble() * 22f) * (rng.Next(2) * 2 - 1);
            var (p, yaw) = road.Frame(d, lateral);
            if (road.DistanceTo(p) < 6f) continue;
            var w = 6f + (float)rng.NextDouble() * 10f;
            var l = 6f + (float)rng.NextDouble() * 12f;
            PlaceScaled(WorldTemplates.PropPath("GroundPatch"), p with { Y = -0.008f }, yaw, new Vector3(w, 0.01f, l), d);
        }
    }

    /// <summary>A parked car between two houses, nose to the road, on a paved driveway from the pavement.</summary>
    void TryCar(Road road, int variant, float along, int side)
    {
        const float carAt = 6.7f;
        var (p, yaw) = road.Frame(along, carAt * side);
        if (!Clear(road, p, carAt - 0.3f, 5.5f)) return;
        if (Vector3.Distance(p, road.Frame(road.Length).Position) < 12f) return;
        Paving(road, along, PavementHalfWidth + 0.2f, carAt + 1.3f, 1.7f, side);
        Place(WorldTemplates.CarPath(variant), p, yaw + 90 * side + 180, 1f, along);
    }

    /// <summary>A paved square beside the road from <paramref name="from"/> to <paramref name="to"/> off the centre.</summary>
    void Paving(Road road, float along, float from, float to, float alongWidth, int side)
    {
        if (to <= from) return;
        var (p, yaw) = road.Frame(along, (from + to) / 2 * side);
        if (!Clear(road, p, from, 4.5f)) return;
        PlaceScaled(WorldTemplates.PropPath("Paving"), p with { Y = 0.004f }, yaw, new Vector3(to - from, 1f, alongWidth), along);
    }

    bool TryBuilding(Road road, string kind, int variant, float along, float lateral, int side, float width)
    {
        var (p, yaw) = road.Frame(along, lateral);
        var depth = kind == "Shop" ? 3.2f : 3.4f;
        // Every corner keeps two units clear of the road (a bend brings the far side close too), and the
        // building keeps off the stations and the ending.
        var r = yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
        var right = new Vector3(forward.Z, 0, -forward.X);
        for (var i = 0; i < 4; i++)
        {
            var corner = p + forward * (width / 2 * (i < 2 ? 1 : -1)) + right * (depth / 2 * (i % 2 == 0 ? 1 : -1));
            if (road.DistanceTo(corner) < Road.HalfWidth + 2.4f) return false;
        }
        if (!Clear(road, p, 0f, 5f + MathF.Max(width, depth) / 2)) return false;
        if (Vector3.Distance(p, road.Frame(road.Length).Position) < 16f) return false;
        Place(WorldTemplates.BuildingPath(kind, variant), p, yaw + 90 * side, 1f, along);
        return true;
    }

    void TryProp(Road road, string name, float along, float lateral, Random rng)
    {
        var (p, yaw) = road.Frame(along, lateral);
        if (!Clear(road, p, 4.6f, 4.5f)) return;
        if (Vector3.Distance(p, road.Frame(road.Length).Position) < 10f) return;
        var scale = 0.85f + (float)rng.NextDouble() * 0.4f;
        Place(WorldTemplates.PropPath(name), p, yaw + rng.Next(360), scale, along);
    }

    void TryFence(Road road, float along, float lateral)
    {
        var (p, yaw) = road.Frame(along, lateral);
        if (!Clear(road, p, 4.6f, 4.5f)) return;
        Place(WorldTemplates.PropPath("Fence"), p, yaw, 1f, along);
    }

    bool Clear(Road road, Vector3 p, float fromRoad, float fromSpots)
    {
        if (road.DistanceTo(p) < fromRoad) return false;
        // Past the road's ends the nearest road point is an end; keep the ending's crowd and camera free.
        foreach (var k in keepClear)
            if (Vector3.Distance(p, k) < fromSpots) return false;
        return true;
    }

    void Place(string template, Vector3 p, float yaw, float scale, float along)
    {
        var placed = new JsonObject { ["id"] = $"s{++ids}", ["template"] = template, ["parent"] = $"scenery{Chunk(along)}", ["position"] = p with { Y = 0 }, ["rotation"] = Yaw(yaw) };
        Line(placed.AddIf(scale != 1f, "scale", new Vector3(scale)));
    }

    void PlaceScaled(string template, Vector3 p, float yaw, Vector3 scale, float along) =>
        Line(new JsonObject { ["id"] = $"s{++ids}", ["template"] = template, ["parent"] = $"scenery{Chunk(along)}", ["position"] = p, ["rotation"] = Yaw(yaw), ["scale"] = scale });

    static string Pick(Random rng, params string[] names) => names[rng.Next(names.Length)];
}
