namespace TrainGame;

public static class Program
{
    /// <summary>Exit code of a run whose own output (the result line, a warning) could not be written.</summary>
    public const int OutputFailed = 74;

    public static int Main(string[] args)
    {
        // The logger writes to Console.Error: it goes through the same guard as the result line.
        var stdout = new GuardedWriter(Console.Out);
        var stderr = new GuardedWriter(Console.Error);
        Console.SetOut(stdout);
        Console.SetError(stderr);
        return Run(args, stdout, stderr);
    }

    /// <summary>Runs the game; writing <paramref name="stdout"/> or <paramref name="stderr"/> never fails the run, the exit code says so.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = stdout as GuardedWriter ?? new GuardedWriter(stdout);
        var e = stderr as GuardedWriter ?? new GuardedWriter(stderr);
        var code = RunGuarded(args, o, e);
        o.TryFlush();
        e.TryFlush();
        return code == 0 && (o.Failed || e.Failed || (Console.Error as GuardedWriter)?.Failed == true) ? OutputFailed : code;
    }

    static int RunGuarded(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"TrainGame: {error} (see --help)");
            return 2;
        }
        if (options.Help)
        {
            stdout.Write(CommandLine.HelpText());
            return 0;
        }
        if (options.Validate) return ValidateCommand.Run(options.ValidateFiles, stdout);
        if (options.LayoutFiles.Count > 0) return LayoutCommand.Run(options.LayoutFiles, stdout, stderr);
        if (options.Headless && options.Screenshot != null)
        {
            stderr.WriteLine("TrainGame: --screenshot needs the window; --headless draws nothing (see --help)");
            return 2;
        }
        if (OutputPaths.Refusal(options) is { } refusal)
        {
            stderr.WriteLine($"TrainGame: {refusal}");
            return 2;
        }
        if (options.WriteLevel != null) return EndlessScenes.WriteLevel(options.Endless!.Value, options.WriteLevel, stdout, stderr);
        var host = new GameHost(options);
        // Ctrl+C, or a terminal or service manager ending the game, finishes the run like its last frame; caught
        // before loading, so a signal during start-up ends the run there.
        using var signals = host.CatchStopSignals();
        var failed = host.Start(stderr);
        if (failed != null) return failed.Value;
        if (!options.Headless) return WindowRunner.Run(host, options, stdout, stderr);
        host.InstallInput(null);
        if (options.Frames == null && !options.UntilEnd && options.Replay == null)
            stderr.WriteLine("TrainGame: running headless with no --frames or --until-end; Ctrl+C ends the run.");
        host.RunHeadless();
        return host.Finish(stdout, stderr);
    }
}
