using BenchmarkDotNet.Running;

// Run all: dotnet run -c Release --project bench/Kelo.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Kelo.Benchmarks.SkinningBenchmarks).Assembly).Run(args);
