namespace TrainGame;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            stderr.WriteLine($"{CommandLine.Usage}  ({error})");
            return 2;
        }
        if (options.Validate) return ValidateCommand.Run(options.ValidateFiles, stdout);
        var missing = NotAvailable(options);
        if (missing != null)
        {
            stderr.WriteLine($"TrainGame: {missing} is not available yet");
            return 2;
        }

        var host = new GameHost(options);
        var failed = host.Start(stderr);
        if (failed != null) return failed.Value;
        host.RunHeadless();
        return host.Finish(stdout);
    }

    static string? NotAvailable(Options o)
    {
        if (o.Autoplay) return "--autoplay";
        if (o.Screenshot != null) return "--screenshot";
        if (o.Window != null) return "--window";
        if (!o.Headless) return "the window (run with --headless)";
        return null;
    }
}
