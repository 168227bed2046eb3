using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace TrainGame.Endless;

/// <summary>
/// The proofs of earlier runs, so a level proved once is served at once after a restart: one line per level,
/// "SEED:N K HASH" (K the candidate proven, HASH the start of its text's SHA-256), under a first line naming the
/// game's build; a proof made by another build (another bot, another writer) is not trusted. The file is written
/// whole (a temporary file renamed over it); one that cannot be read as such is ignored, with one warning, and
/// written over by the next proof.
/// </summary>
public sealed class ProofCache
{
    public const string FileName = "endless-proofs.txt";
    const string Header = "endless-proofs 1 ";

    readonly string path;
    readonly string build;
    readonly object gate = new();
    readonly Dictionary<(int, int), (int K, string Hash)> proofs = new();

    public ProofCache(string path, string? build = null)
    {
        this.path = path;
        this.build = build ?? typeof(ProofCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        Read();
    }

    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..32];

    /// <summary>The candidate proven for (seed, n) in an earlier run, or null.</summary>
    public int? Proven(int seed, int n)
    {
        lock (gate) return proofs.TryGetValue((seed, n), out var p) ? p.K : null;
    }

    /// <summary>True when candidate <paramref name="k"/> with this text is the one proven before.</summary>
    public bool Holds(int seed, int n, int k, string text)
    {
        lock (gate) return proofs.TryGetValue((seed, n), out var p) && p.K == k && p.Hash == Hash(text);
    }

    public void Add(int seed, int n, int k, string text)
    {
        string content;
        lock (gate)
        {
            proofs[(seed, n)] = (k, Hash(text));
            var sb = new StringBuilder(Header).Append(build).Append('\n');
            foreach (var ((s, m), (kk, hash)) in proofs)
                sb.Append(CultureInfo.InvariantCulture, $"{s}:{m} {kk} {hash}\n");
            content = sb.ToString();
        }
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, content);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written costs a proof next time, nothing more.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    void Read()
    {
        string[] lines;
        try
        {
            if (!File.Exists(path)) return;
            lines = File.ReadAllLines(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"endless levels: the proofs file {LogText.Quote(path, 200)} cannot be read ({ex.Message}); levels are proved again.");
            return;
        }
        if (lines.Length == 0 || !lines[0].StartsWith(Header, StringComparison.Ordinal))
        {
            Log.Warning($"endless levels: the proofs file {LogText.Quote(path, 200)} is not one; it is ignored and written over.");
            return;
        }
        // Another build's proofs: quietly not trusted.
        if (lines[0][Header.Length..] != build) return;
        var read = new Dictionary<(int, int), (int, string)>();
        for (var i = 1; i < lines.Length; i++)
        {
            var parts = lines[i].Split(' ');
            if (parts.Length != 3 || !LevelMaking.EndlessLevels.TryParse(parts[0], out var seed, out var n)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var k) || parts[2].Length != 32)
            {
                Log.Warning($"endless levels: line {i + 1} of the proofs file {LogText.Quote(path, 200)} is not 'SEED:N K HASH'; the file is ignored and written over.");
                return;
            }
            read[(seed, n)] = (k, parts[2]);
        }
        foreach (var (key, value) in read) proofs[key] = value;
    }
}
