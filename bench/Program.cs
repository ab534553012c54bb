using BenchmarkDotNet.Running;

namespace Shelter.Bench;

// A named entry point: the server project's own Program class is visible here too.
public static class BenchProgram
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
}
