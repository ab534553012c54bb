using BenchmarkDotNet.Running;

// Named through a benchmark: the server's own Program is visible here too.
BenchmarkSwitcher.FromAssembly(typeof(Shelter.Bench.RoomBenchmarks).Assembly).Run(args);
