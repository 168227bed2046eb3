/*
 * Swaps the global log sink for one that stores lines in a list, and puts the former sink back on
 * Dispose. Messages below Log.MinimumLevel are filtered out before they reach it.
 */
namespace Engine.Logging;

/// <summary>Collects log lines while alive and restores the previous sink on dispose.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<LogLevel, string> previous;
    readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture()
    {
        previous = Log.Sink;
        Log.Sink = (level, message) => { lock (lines) lines.Add((level, message)); };
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;

    public IEnumerable<string> Errors => lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public bool Contains(string fragment) => lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Nested captures must be disposed innermost first, or a finished capture's sink gets
    /// reinstalled.
    /// </summary>
    public void Dispose() => Log.Sink = previous;
}
