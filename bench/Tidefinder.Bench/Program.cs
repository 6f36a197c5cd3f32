using BenchmarkDotNet.Running;

namespace Tidefinder.Bench;

public static class Program
{
    /// <summary>
    /// "frame" runs the whole-frame benchmark of the real game, "startup" launches the game against a bare
    /// window; anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args)
        {
            case [FrameBenchmark.Argument]:
                return FrameBenchmark.Run();
            case [StartupBenchmark.Argument]:
                return StartupBenchmark.Run();
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
