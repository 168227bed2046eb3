/*
 * Builds the text of the generated content files and the README's difficulty table from the level
 * plans, without writing anything itself. Files yields content-relative paths with their text,
 * which the caller joins to its content folder and saves. Table and WithTable work on strings, so
 * the README is read and written by the caller too.
 */
using System.Text;

namespace LevelAuthor;

/// <summary>Everything the tool writes, by content path, so a test can compare it with the committed files.</summary>
public static class Authoring
{
    /// <summary>
    /// WithTable finds the old table by these exact markers; after a change of text, a README with
    /// the former ones would get a second table appended.
    /// </summary>
    public const string TableStart = "<!-- levels:start (written by tools/LevelAuthor) -->";
    public const string TableEnd = "<!-- levels:end -->";

    public static IEnumerable<(string Path, string Text)> Files(string contentRoot)
    {
        // Runs when enumeration starts, before the first file is yielded, so files the caller
        // saves along the way do not alter these flags.
        var kit = new LevelWriter.Kit(
            Gameplay: File.Exists(Path.Combine(contentRoot, "Templates", "Gameplay", "Station.template.json")),
            CameraRig: File.Exists(Path.Combine(contentRoot, "Templates", "Camera", "CameraRig.template.json")));
        foreach (var file in WorldTemplates.Files()) yield return file;
        foreach (var plan in Levels.All) yield return (LevelWriter.FileName(plan), new LevelWriter(plan, kit).Write());
        yield return ("build.json", BuildList());
    }

    static string BuildList()
    {
        var sb = new StringBuilder("{\n  \"scenes\": [\n    \"Scenes/Launcher.scene.json\"");
        // Each entry brings its own leading comma, so the list stays valid JSON after the
        // launcher, which comes first.
        foreach (var plan in Levels.All) sb.Append(",\n    \"").Append(LevelWriter.FileName(plan)).Append('"');
        sb.Append("\n  ]\n}\n");
        return sb.ToString();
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
            // With 10 per station, 2 stations and 3 lone passengers give 23.
            var passengers = p.Count(Kind.Station) * PlanChecks.PerStation + p.Count(Kind.Lone);
            var seats = p.MaxSeats;
            sb.Append($"| {p.Number} | {p.Title} | {p.Road.Length:0} | {travel / PlanChecks.Speed:0} s | {p.Count(Kind.Station)} | {passengers} " +
                      $"({p.Count(Kind.Lone)} alone) | {p.Count(Kind.Crate)} | {p.Count(Kind.Block)} | {p.Count(Kind.Trap) + p.Count(Kind.MovingTrap)} ({p.Count(Kind.MovingTrap)}) " +
                      $"| {seats * 100} | {p.Idea}{(p.ExtraCabins > 0 ? $" (starts with {p.StartCabins} cabins)" : "")} |\n");
        }
        return sb.ToString();
    }

    public static string WithTable(string readme)
    {
        var a = readme.IndexOf(TableStart, StringComparison.Ordinal);
        var b = readme.IndexOf(TableEnd, StringComparison.Ordinal);
        // A missing end marker gives b = -1, which is below any found a, so this also covers a
        // half-marked README.
        if (a < 0 || b < a) return readme.TrimEnd() + "\n\n" + TableStart + "\n" + Table() + TableEnd + "\n";
        return readme[..(a + TableStart.Length)] + "\n" + Table() + readme[b..];
    }
}
