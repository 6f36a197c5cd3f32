using BenchmarkDotNet.Running;

namespace Tidefinder.Bench;

public static class Program
{
    /// <summary>
    /// "frame" runs the whole-frame benchmark of the real game, "startup" launches the game against a bare
    /// window ("startup first" with an empty art cache each time), "draw" times the game's drawing against
    /// the bare window's; anything else goes to BenchmarkDotNet.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args)
        {
            case [FrameBenchmark.Argument]:
                return FrameBenchmark.Run();
            case [DrawBenchmark.Argument]:
                return DrawBenchmark.Run();
            case [StartupBenchmark.Argument]:
                return StartupBenchmark.Run(firstLaunch: false);
            case [StartupBenchmark.Argument, StartupBenchmark.FirstLaunchArgument]:
                return StartupBenchmark.Run(firstLaunch: true);
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
