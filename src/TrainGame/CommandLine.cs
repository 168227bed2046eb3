using System.Globalization;

namespace TrainGame;

/// <summary>Parses the options of the executable. Errors are one line, for the usage message.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: TrainGame [--level N] [--headless] [--autoplay] [--frames N] [--until-end] [--screenshot FILE] " +
        "[--window WxH] [--scene FILE] [--settings FILE] [--stats] [--seed N] [--record FILE | --replay FILE] [--validate [FILE...]]";

    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int IntValue(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, got '{v}'");
                return n;
            }
            try
            {
                switch (a)
                {
                    case "--level": options.Level = IntValue(0); break;
                    case "--headless": options.Headless = true; break;
                    case "--autoplay": options.Autoplay = true; break;
                    case "--frames": options.Frames = IntValue(1); break;
                    case "--until-end": options.UntilEnd = true; break;
                    case "--screenshot": options.Screenshot = Value(); break;
                    case "--window": options.Window = ParseSize(Value()); break;
                    case "--scene": options.Scene = Value(); break;
                    case "--settings": options.Settings = Value(); break;
                    case "--stats": options.Stats = true; break;
                    case "--seed":
                        {
                            var v = Value();
                            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                                throw new ArgumentException($"--seed needs a whole number, got '{v}'");
                            options.Seed = s;
                            break;
                        }
                    case "--record": options.Record = Value(); break;
                    case "--replay": options.Replay = Value(); break;
                    case "--validate":
                        options.Validate = true;
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.ValidateFiles.Add(args[++i]);
                        break;
                    default:
                        error = $"unknown option '{a}'";
                        return false;
                }
            }
            catch (ArgumentException ex)
            {
                error = ex.Message;
                return false;
            }
        }
        if (options.Record != null && options.Replay != null) { error = "--record and --replay cannot be used together"; return false; }
        return true;
    }

    static (int, int) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--window needs WIDTHxHEIGHT (64 to 16384 each), got '{v}'");
    }
}
