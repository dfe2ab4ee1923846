/*
 * Uses the first argument to choose a command, which gets the remaining arguments and supplies the
 * exit code; otherwise BenchmarkDotNet receives all arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Korvane.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == WindowBenchmark.Verb)
        {
            return WindowBenchmark.Run(args[1..]);
        }

        if (args.Length > 0 && args[0] == SoakCommand.Verb)
        {
            return SoakCommand.Run(args[1..]);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
