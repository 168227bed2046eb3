namespace TrainGame.Tests.Drawing;

/// <summary>A test that opens a window: skipped, with the reason shown, where there is no display.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "needs a display: DISPLAY is not set (CI runs these under xvfb-run)";
    }
}

/// <summary>A table of cases that open a window: skipped, with the reason shown, where there is no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "needs a display: DISPLAY is not set (CI runs these under xvfb-run)";
    }
}
