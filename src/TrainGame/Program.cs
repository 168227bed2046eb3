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
        if (options.Headless && options.Screenshot != null)
        {
            stderr.WriteLine("TrainGame: --screenshot needs the window; --headless draws nothing");
            return 2;
        }
        var missing = NotAvailable(options);
        if (missing != null)
        {
            stderr.WriteLine($"TrainGame: {missing} is not available yet");
            return 2;
        }

        var host = new GameHost(options);
        var failed = host.Start(stderr);
        if (failed != null) return failed.Value;
        if (!options.Headless) return WindowRunner.Run(host, options, stdout, stderr);
        host.RunHeadless();
        return host.Finish(stdout);
    }

    static string? NotAvailable(Options o)
    {
        if (o.Autoplay) return "--autoplay";
        return null;
    }
}
