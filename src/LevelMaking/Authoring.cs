/*
 * Builds the generated content files and the Markdown difficulty table as strings, leaving the
 * saving to the caller. Files yields path and text pairs lazily: the world templates, a scene per
 * plan, the build list, then the template levels. Scenes, build list, template levels and table
 * all draw on Levels.All, so a changed plan shows in each of them. WithTable takes a readme's text
 * and returns it with a fresh table between the two markers.
 */
using System.Text;
using Game.Road;

namespace LevelMaking;

/// <summary>Everything the tool writes, by content path, so a test can compare it with the committed files.</summary>
public static class Authoring
{
    public const string TableStart = "<!-- levels:start (written by tools/LevelAuthor) -->";
    public const string TableEnd = "<!-- levels:end -->";

    public static IEnumerable<(string Path, string Text)> Files(string contentRoot)
    {
        foreach (var file in WorldTemplates.Files()) yield return file;
        foreach (var plan in Levels.All) yield return (LevelWriter.FileName(plan), new LevelWriter(plan).Write());
        yield return ("build.json", BuildList());
        foreach (var file in TemplateLevelFiles()) yield return file;
    }

    /// <summary>The template levels, a separate step after the scenes: each template is made from its scene's text.</summary>
    static IEnumerable<(string Path, string Text)> TemplateLevelFiles()
    {
        // The scene text is built again from the plan, not read from disk, so no scene file has to
        // be saved first.
        foreach (var plan in Levels.All)
            yield return (LevelTemplates.FileName(plan), LevelTemplates.FromScene(new LevelWriter(plan).Write(), plan.Number));
        yield return (LevelTemplates.ListPath, LevelTemplates.List(Levels.All));
        yield return (LevelTemplates.ScenePath, LevelTemplates.Scene(Levels.All[0]));
        yield return (LevelTemplates.LauncherPath, LevelTemplates.Launcher());
    }

    static string BuildList()
    {
        var scenes = new List<string> { Json.String("Scenes/Launcher.scene.json") };
        foreach (var plan in Levels.All) scenes.Add(Json.String(LevelWriter.FileName(plan)));
        // The separator carries four spaces because the literal indents only the first entry; the
        // blank last line ends the file with a newline.
        return $$"""
            {
              "scenes": [
                {{string.Join(",\n    ", scenes)}}
              ]
            }

            """;
    }

    /// <summary>The difficulty table: per level its length, what stands on the road and the best score.</summary>
    public static string Table()
    {
        var sb = new StringBuilder();
        sb.Append("| # | level | road | time | stations | passengers | crates | blocks | traps (moving) | max score | idea |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var p in Levels.All)
        {
            var travel = p.Road.Length - LevelPlan.TrainStart;
            // With 4 passengers per station, 3 stations and 5 lone passengers give 17.
            var passengers = p.Count(RoadCatalogue.Station) * Facts.Of(RoadCatalogue.Station).Passengers + p.Count(RoadCatalogue.Lone);
            var seats = p.MaxSeats;
            // The trap column adds both kinds: 3 standing and 2 moving print as "5 (2)".
            sb.Append($"| {p.Number} | {p.Title} | {p.Road.Length:0} | {travel / Facts.Train.Speed:0} s | {p.Count(RoadCatalogue.Station)} | {passengers} " +
                      $"({p.Count(RoadCatalogue.Lone)} alone) | {p.Count(RoadCatalogue.Crate)} | {p.Count(RoadCatalogue.Block)} | {p.Count(RoadCatalogue.Trap) + p.Count(RoadCatalogue.MovingTrap)} ({p.Count(RoadCatalogue.MovingTrap)}) " +
                      $"| {seats * 100} | {p.Idea}{(p.ExtraCabins > 0 ? $" (starts with {p.StartCabins} cabins)" : "")} |\n");
        }
        return sb.ToString();
    }

    public static string WithTable(string readme)
    {
        var a = readme.IndexOf(TableStart, StringComparison.Ordinal);
        var b = readme.IndexOf(TableEnd, StringComparison.Ordinal);
        // A missing end marker gives b = -1, so b < a catches that as well as reversed markers.
        if (a < 0 || b < a) return readme.TrimEnd() + "\n\n" + TableStart + "\n" + Table() + TableEnd + "\n";
        // Both markers are kept, so a later run finds them and replaces only the table.
        return readme[..(a + TableStart.Length)] + "\n" + Table() + readme[b..];
    }
}
