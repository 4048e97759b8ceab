using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Hexfront.Benchmarks -- --filter '*'
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
