namespace TrainGame;

/// <summary>The parsed command line.</summary>
public sealed class Options
{
    public bool Help { get; set; }
    public int? Level { get; set; }
    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    /// <summary>With --autoplay: hold the head at this offset instead of steering (NaN: never drag).</summary>
    public float? Hold { get; set; }
    /// <summary>Set: the finger cursor is drawn whatever the setting says.</summary>
    public bool ShowTouches { get; set; }
    public int? Frames { get; set; }
    public bool UntilEnd { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>With a screenshot: also keep frames First, First+Step, … as FILE-FRAME.png.</summary>
    public (int First, int Step)? Strip { get; set; }
    public (int Width, int Height)? Window { get; set; }
    public string? Scene { get; set; }
    /// <summary>Play through the template levels' launcher instead of the build list's.</summary>
    public bool TemplateLevels { get; set; }
    public string? Settings { get; set; }
    /// <summary>An endless level to open directly: its seed and place (--endless SEED:N).</summary>
    public (int Seed, int N)? Endless { get; set; }
    /// <summary>With --endless: write that level's scene file here and exit.</summary>
    public string? WriteLevel { get; set; }
    public bool Stats { get; set; }
    public int? Seed { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public bool Validate { get; set; }
    public List<string> ValidateFiles { get; } = new();
    /// <summary>Files whose edit-time layouts to run and write back (--layout).</summary>
    public List<string> LayoutFiles { get; } = new();
}
