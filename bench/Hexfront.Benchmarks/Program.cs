using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Hexfront.Benchmarks -- --filter '*'
// or, for the timed turns with many units: ... -- scale --units 1000,2000
// or, to write the AI benchmarks' map for `simulate --map`: ... -- benchmap FILE
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "scale") return ScaleRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "benchmap") return AIBenchMap.Write(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
