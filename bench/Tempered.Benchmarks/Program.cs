using BenchmarkDotNet.Running;

namespace Tempered.Benchmarks;

public static class Program
{
    // dotnet run -c Release --project bench/Tempered.Benchmarks -- --filter *Physics*
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
