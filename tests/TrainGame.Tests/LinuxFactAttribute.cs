namespace TrainGame.Tests;

/// <summary>A test of Linux facilities (named pipes, /dev/full, signals): skipped, with the reason shown, elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "uses Linux facilities (mkfifo, /dev/full, kill)";
    }
}

/// <summary>The table form of <see cref="LinuxFactAttribute"/>.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "uses Linux facilities (mkfifo, /dev/full, kill)";
    }
}
