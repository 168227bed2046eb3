/*
 * Turns the argument array into an Options object and rejects command lines that contradict
 * themselves. TryParse walks the array once; small local readers take an option's value and move
 * the shared index past it, so the switch meets only options and stray words. A reader reports a
 * bad value by throwing ArgumentException, which the loop turns into the error text and a false
 * result. After the loop, a series of checks compares the options with one another. The help text
 * comes from the option table, which the switch does not consult, so a new option must be added to
 * both.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;

namespace TrainGame;

/// <summary>Parses the options of the executable. An error is one line giving the reason; the caller points to --help.</summary>
public static class CommandLine
{
    /// <summary>Every option with its one-line meaning, in the order --help prints them.</summary>
    public static readonly (string Option, string Meaning)[] OptionList =
    {
        ("--level N", "start at build index N instead of the stored progress (neither reads nor writes it)"),
        ("--headless", "no window and no audio; frames run with a fixed 1/60 s step on a virtual 540x960 screen"),
        ("--autoplay", "the built-in bot plays: collects passengers, misses hazards, goes on after a win (a demo in the window)"),
        ("--hold OFFSET|none", "with --autoplay: only tap to start, then hold the head OFFSET right of the centre (none: never drag), to see a level lost"),
        ("--show-touches", "draw a finger cursor where the player touches (on by default with --autoplay in the window; setting \"input.showtouches\")"),
        ("--frames N", "stop after N frames (a window then also steps a fixed 1/60 s a frame)"),
        ("--until-end", "stop when the level is won or failed (or after 10 minutes of game time without --frames)"),
        ("--screenshot FILE", "save a PNG of the last frame drawn (needs the window)"),
        ("--strip FIRST:STEP", "with --screenshot FILE: also save frame FIRST and every STEP-th after it as FILE-FRAME.png"),
        ("--window WxH", "open the window at that size (default 540x960; made to fit the screen)"),
        ("--scene FILE", "open a scene file, or a named sandbox scene, directly"),
        ("--endless SEED:N", "open endless level N (from 1) of the endless seed SEED (from 0) directly, e.g. --endless 7:12"),
        ("--write-level FILE", "with --endless: write that level's scene file to FILE and exit (--validate FILE checks it, --scene FILE plays it)"),
        ("--template-levels", "play the same levels served as templates by one scene's level manager (its own progress, \"Level Idx Pref\")"),
        ("--settings FILE", "use this settings file instead of the user's"),
        ("--stats", "at exit, print frame-time statistics and bytes allocated per frame"),
        ("--seed N", "seed the global random source"),
        ("--record FILE", "write the run's input to FILE"),
        ("--replay FILE", "play back the input recorded in FILE"),
        ("--validate [FILE...]", "check every scene and template (or the files given); exit 1 on any problem"),
        ("--layout FILE...", "run the edit-time layouts of these scene or template files (children placed along a path) and write them back"),
        ("--help, -h", "print this list and exit"),
    };

    public static string HelpText()
    {
        var sb = new StringBuilder("usage: TrainGame [options]\n");
        var width = 0;
        // The longest option sets the column: "--validate [FILE...]" has 20 characters, so
        // "--help, -h" with 10 gets 10 spaces of padding and the meanings line up.
        foreach (var (o, _) in OptionList) width = Math.Max(width, o.Length);
        foreach (var (o, m) in OptionList) sb.Append("  ").Append(o.PadRight(width)).Append("  ").Append(m).Append('\n');
        sb.Append("On exit it prints: result: level=N outcome=win|fail|running stars=S score=X frames=F, and endless=SEED:N after an endless level\n");
        return sb.ToString();
    }

    /// <summary>
    /// On false, options holds whatever was read before the failure, so a caller must look at the
    /// result before using it. On true, error is empty.
    /// </summary>
    public static bool TryParse(string[] args, out Options options, out string error)
    {
        options = new Options();
        error = "";
        // The comparison is ordinal, as in the switch: "--Level" does not count as a repeat of
        // "--level", it is an unknown option.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // A local function may not capture an out parameter, so these readers cannot set error
            // themselves; they throw, and the catch below fills it.
            string Value()
            {
                // Only a double dash marks the next option. "--level --headless" therefore reports
                // a missing value, while "--seed -5" and "--hold -1.5" get their negative numbers
                // through.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                // Leaves i on the value, so the loop's own i++ lands on the next option: for
                // "--level 3 --stats", i goes from 0 to 1 here and then to 2.
                return args[++i];
            }
            string PathValue()
            {
                var v = Value();
                if (PathProblem(v) is { } why) throw new ArgumentException($"{a} {LogText.Quote(v, 80)} {why}");
                return v;
            }
            int IntValue(int min)
            {
                var v = Value();
                // A number too large for an int fails TryParse and gets the same message as a
                // word. The minimum itself is accepted: "--level 0" passes, "--frames 0" does not.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new ArgumentException($"{a} needs a whole number of at least {min}, got {LogText.Quote(v)}");
                return n;
            }
            // A second value would silently replace the first: say which one is meant instead.
            var name = a == "-h" ? "--help" : a;
            // Values never reach this test, since the readers step over them; the "-2" of "--hold
            // -2" is not recorded as an option. A stray word without a dash skips it and ends in
            // the default case. With -h renamed, "-h --help" counts as a repeat.
            if (a.StartsWith('-') && !given.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }
            try
            {
                switch (a)
                {
                    // Parsing goes on after this, so a bad argument later in the line still makes
                    // the whole parse fail.
                    case "--help" or "-h": options.Help = true; break;
                    case "--level": options.Level = IntValue(0); break;
                    case "--headless": options.Headless = true; break;
                    case "--autoplay": options.Autoplay = true; break;
                    case "--show-touches": options.ShowTouches = true; break;
                    case "--frames": options.Frames = IntValue(1); break;
                    case "--until-end": options.UntilEnd = true; break;
                    case "--screenshot": options.Screenshot = PathValue(); break;
                    case "--strip": options.Strip = ParseStrip(Value()); break;
                    case "--hold":
                        {
                            var v = Value();
                            // Hold has three states: null when not given, NaN for "none",
                            // otherwise a finite offset. The IsFinite test below keeps NaN
                            // reserved for "none", because a typed "NaN" or "Infinity" is refused.
                            if (v == "none") options.Hold = float.NaN;
                            else if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) && float.IsFinite(h)) options.Hold = h;
                            else throw new ArgumentException($"--hold needs an offset or none, got {LogText.Quote(v)}");
                            break;
                        }
                    case "--window": options.Window = ParseSize(Value()); break;
                    case "--scene": options.Scene = PathValue(); break;
                    case "--template-levels": options.TemplateLevels = true; break;
                    case "--endless":
                        {
                            // The value may not look like an option, but "" or "-1:2" is still told the form.
                            if (i + 1 >= args.Length) throw new ArgumentException(EndlessForm);
                            // Steps the index as Value does but without its double-dash test, so
                            // even "--stats" is handed to the endless parser as the value.
                            var v = args[++i];
                            if (!LevelMaking.EndlessLevels.TryParse(v, out var seed, out var n)) throw new ArgumentException($"{EndlessForm} (got {LogText.Quote(v, 80)})");
                            options.Endless = (seed, n);
                            break;
                        }
                    case "--write-level": options.WriteLevel = PathValue(); break;
                    case "--settings": options.Settings = PathValue(); break;
                    case "--stats": options.Stats = true; break;
                    case "--seed":
                        {
                            // IntValue does not fit here: it demands a minimum, and a seed may be
                            // any int, negative ones included.
                            var v = Value();
                            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                                throw new ArgumentException($"--seed needs a whole number, got {LogText.Quote(v)}");
                            options.Seed = s;
                            break;
                        }
                    case "--record": options.Record = PathValue(); break;
                    case "--replay": options.Replay = PathValue(); break;
                    case "--validate":
                        // The flag is needed beside the list, because --validate without files is
                        // a valid request and leaves ValidateFiles empty.
                        options.Validate = true;
                        // Takes words up to the next double-dash argument or the end: "--validate
                        // a.json b.json --stats" adds two files and stops on b.json. A single-dash
                        // word such as "-h" is taken as a file name here.
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                        {
                            var f = args[++i];
                            if (PathProblem(f) is { } why) throw new ArgumentException($"--validate {LogText.Quote(f, 80)} {why}");
                            options.ValidateFiles.Add(f);
                        }
                        break;
                    case "--layout":
                        while (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) options.LayoutFiles.Add(args[++i]);
                        // No flag marks this option, so an empty list could not be told from
                        // --layout never having been given.
                        if (options.LayoutFiles.Count == 0) throw new ArgumentException("--layout needs at least one file");
                        break;
                    // Stray words end here too: in "--level 3 4" the 3 is consumed as the value
                    // and the 4 is reported as unknown.
                    default:
                        error = $"unknown option {LogText.Quote(a)}";
                        return false;
                }
            }
            catch (ArgumentException ex)
            {
                // The exceptions are built from a message alone; a parameter name given to
                // ArgumentException would be appended to Message and show in the user's line.
                error = ex.Message;
                return false;
            }
        }
        // These checks wait until the loop is done so that the order of options does not matter:
        // --hold may stand before --autoplay. "--hold none" is held to the rule too, since NaN is
        // not null. The first broken rule is the one reported.
        if (options.Hold != null && !options.Autoplay) { error = "--hold needs --autoplay"; return false; }
        if (options.Strip != null && options.Screenshot == null) { error = "--strip needs --screenshot"; return false; }
        // Level is compared with null, not zero, so an explicit "--level 0" conflicts as well.
        if (options.TemplateLevels && (options.Scene != null || options.Level != null)) { error = "--template-levels plays the stored template level; it cannot be given with --scene or --level"; return false; }
        // A recording names the level or scene it was made on; the template levels are neither.
        if (options.TemplateLevels && options.Record != null) { error = "--template-levels cannot be recorded (--record)"; return false; }
        if (options.Endless != null && (options.Scene != null || options.Level != null || options.TemplateLevels))
        {
            error = "--endless opens a generated level; it cannot be given with --scene, --level or --template-levels";
            return false;
        }
        // Since --endless has already excluded --scene, --level and --template-levels, requiring
        // it here rules those out for --write-level too.
        if (options.WriteLevel != null && options.Endless == null) { error = "--write-level needs --endless SEED:N (the level to write)"; return false; }
        if (options.Record != null && options.Replay != null) { error = "--record and --replay cannot be used together"; return false; }
        if (options.Level != null && options.Scene != null) { error = "--level and --scene cannot be used together (--level picks a level of the build list, --scene opens a file instead)"; return false; }
        if (options.Autoplay && options.Replay != null) { error = "--autoplay and --replay cannot be used together (a replay plays the input it recorded, the bot's included)"; return false; }
        return true;
    }

    /// <summary>The one line a malformed --endless value gets.</summary>
    public const string EndlessForm = "--endless expects SEED:N, e.g. --endless 7:12";

    static (int, int) ParseStrip(string v)
    {
        // "10:5" gives (10, 5), which means frames 10, 15, 20 and so on. "10" has one part and
        // "1:2:3" three, so both are refused; "10:" has two, but the empty one fails to parse.
        var parts = v.Split(':');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var step)
            && first >= 1 && step >= 1)
            return (first, step);
        throw new ArgumentException($"--strip needs FIRST:STEP (whole numbers of at least 1), got {LogText.Quote(v)}");
    }

    /// <summary>
    /// Why a path argument cannot name a file (empty, a NUL, a line break or other control character), or null.
    /// Checked before anything is opened or truncated.
    /// </summary>
    public static string? PathProblem(string path)
    {
        // Empty is tested before blank because an empty string would also pass the blank test and
        // get the wrong reason.
        if (path.Length == 0) return "is empty; it needs a file name";
        // Trim removes all white space, so a lone line break is answered here and not by the
        // control character test.
        if (path.Trim().Length == 0) return "is only spaces; it needs a file name";
        foreach (var c in path)
            if (char.IsControl(c)) return c == '\0' ? "contains a NUL character" : "contains a control character (a line break or the like)";
        // The slash is refused on every platform; the second test adds the backslash where that is
        // the separator, as on Windows.
        if (path.EndsWith('/') || path.EndsWith(Path.DirectorySeparatorChar)) return "ends in a folder separator; it needs a file name";
        return null;
    }

    static (int, int) ParseSize(string v)
    {
        // Either case of the letter separates the sides, so "540x960" and "540X960" both give
        // (540, 960).
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new ArgumentException($"--window needs WIDTHxHEIGHT (64 to 16384 each), got {LogText.Quote(v)}");
    }
}
