using BenchmarkDotNet.Running;

namespace Dunmarrow.Bench;

/// <summary>Runs the benchmarks chosen on the command line (for example --filter '*Jobs*' --job short).</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        // In process: the generated-project toolchain cannot find this project, whose file name (Bench.csproj)
        // differs from its assembly name.
        if (Array.IndexOf(args, "--inProcess") < 0)
        {
            args = [.. args, "--inProcess"];
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
