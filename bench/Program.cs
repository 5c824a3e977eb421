using BenchmarkDotNet.Running;

namespace Dunmarrow.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // BenchmarkDotNet's out-of-process runs look for a project file named after the assembly (Dunmarrow.Bench),
        // which this project (Bench.csproj) is not: run in process unless asked otherwise.
        if (Array.IndexOf(args, "--inProcess") < 0)
        {
            args = [.. args, "--inProcess"];
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
