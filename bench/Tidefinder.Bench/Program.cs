using BenchmarkDotNet.Running;

namespace Tidefinder.Bench;

public static class Program
{
    /// <summary>"frame" runs the whole-frame benchmark of the real game; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args)
    {
        if (args is [FrameBenchmark.Argument])
        {
            return FrameBenchmark.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
