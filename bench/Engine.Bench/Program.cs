using BenchmarkDotNet.Running;

namespace DeadshotOps.Bench;

public static class Program
{
    // dotnet run -c Release --project bench/Engine.Bench -- --filter '*'
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
