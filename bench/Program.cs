using BenchmarkDotNet.Running;

namespace Dunmarrow.Bench;

/// <summary>Runs the benchmarks chosen on the command line (for example --filter '*Jobs*').</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
