using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Shelter.Bench.BigNumberBenchmarks).Assembly).Run(args);
