using BenchmarkDotNet.Running;

// Run with: dotnet run -c Release --project bench/Kelo.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

/// <summary>The benchmark entry point.</summary>
public partial class Program { }
