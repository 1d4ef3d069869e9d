using BenchmarkDotNet.Running;

namespace Homeroom.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet's --filter), or asks which.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
