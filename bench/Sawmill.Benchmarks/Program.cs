using BenchmarkDotNet.Running;
using Sawmill.Soak;

namespace Sawmill.Benchmarks;

internal static class Program
{
    /// <summary>
    /// The benchmarks (BenchmarkDotNet's switcher: <c>--filter</c>, <c>--list</c>), or <c>soak ...</c>: many seeds
    /// of the random player on the whole game, which names the first seed that fails.
    /// </summary>
    private static int Main(string[] args)
    {
        if (args is ["soak", .. var rest]) return SoakCommand.Run(rest, Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
