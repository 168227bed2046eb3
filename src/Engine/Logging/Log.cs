/*
 * Sends messages at or above a minimum level to one process-wide sink, which is standard error
 * until replaced. The level methods all pass through Write, so the filter applies to whatever sink
 * is installed.
 */
namespace Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The one logger. Writes to stderr by default; tests swap the sink through <see cref="LogCapture"/>.
/// </summary>
public static class Log
{
    static Action<LogLevel, string> sink = WriteToConsole;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static Action<LogLevel, string> Sink
    {
        get => sink;
        // Assigning null brings the console back, so sink can be called without a null check.
        set => sink = value ?? WriteToConsole;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        // Relies on the enum being declared in rising severity.
        if (level < MinimumLevel) return;
        sink(level, message);
    }

    static void WriteToConsole(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
