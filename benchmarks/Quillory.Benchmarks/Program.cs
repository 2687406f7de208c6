using BenchmarkDotNet.Running;

// dotnet run -c Release --project benchmarks/Quillory.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Quillory.Benchmarks.SaveBenchmarks).Assembly).Run(args);
