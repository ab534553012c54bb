using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(SyncBenchmarks).Assembly).Run(args);
