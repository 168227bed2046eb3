using System.Text;
using LevelMaking;

// Writes the shipped levels, the world's templates, the build list and the README's difficulty table from the
// plans in Levels.cs. Run from anywhere in the repository: dotnet run --project tools/LevelAuthor
// (-- --held first prints what a player who never steers gets on each level).
if (args.Contains("--held"))
{
    // What a player who never steers gets, level by level, held at a few offsets.
    foreach (var p in Levels.All)
    {
        Console.Write($"{p.Number,2} {p.Title,-16}");
        foreach (var off in new[] { 0f, -1.2f, -0.6f, 0.6f, 1.2f })
        {
            var (hits, fails, seats) = PlanChecks.Held(p, off);
            Console.Write($" {off,4}: {(fails ? "fail" : $"{seats * 100,5}")} ({hits} hits)");
        }
        Console.WriteLine();
    }
    args = args.Where(a => a != "--held").ToArray();
}
var repo = args.Length > 0 ? args[0] : FindRepository();
var content = Path.Combine(repo, "src", "TrainGame", "Content");
// The plans measure the templates of the repository they are written into.
Facts.ContentRoot = content;
var problems = PlanChecks.Check(Levels.All);
if (problems.Count > 0)
{
    foreach (var p in problems) Console.Error.WriteLine(p);
    return 1;
}

foreach (var (path, text) in Authoring.Files(content)) Write(Path.Combine(content, path), text);
var readme = Path.Combine(repo, "src", "TrainGame", "README.md");
Write(readme, Authoring.WithTable(File.ReadAllText(readme)));
Console.WriteLine($"wrote {Levels.All.Count} levels into {content}");
return 0;

static void Write(string path, string text)
{
    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
    File.WriteAllText(path, text, new UTF8Encoding(false));
}

static string FindRepository()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "TrainGame.sln"))) return dir.FullName;
    throw new InvalidOperationException("Run inside the repository or give its folder.");
}
