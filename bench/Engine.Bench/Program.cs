using BenchmarkDotNet.Running;

namespace Engine.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // Rewrites the stand-in level after its generator changed: --write-level-fixture bench/Engine.Bench/Levels
        if (args is ["--write-level-fixture", var dir])
        {
            LevelLoadBench.WriteFixture(Path.GetFullPath(dir));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
