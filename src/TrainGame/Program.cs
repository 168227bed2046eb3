namespace TrainGame;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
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
        var host = new GameHost(options);
        var failed = host.Start(stderr);
        if (failed != null) return failed.Value;
        // Ctrl+C, or a terminal or service manager ending the game, finishes the run like its last frame.
        using var signals = host.CatchStopSignals();
        if (!options.Headless) return WindowRunner.Run(host, options, stdout, stderr);
        host.InstallInput(null);
        if (options.Frames == null && !options.UntilEnd && options.Replay == null)
            stderr.WriteLine("TrainGame: running headless with no --frames or --until-end; Ctrl+C ends the run.");
        host.RunHeadless();
        return host.Finish(stdout, stderr);
    }
}
