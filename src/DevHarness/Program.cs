/*
 * Turns the command-line names into components on one shared harness, runs it once and prints its
 * log. Names are checked before the harness starts, so one bad name ends the program with nothing
 * run.
 */
using Kelvane.Zombie.DevTests;
using Shelter.Engine;

// Runs the named test components (all that do something when they start, without names) and prints what they log.
var starters = new Dictionary<string, Func<DevHarness, Component>>(StringComparer.OrdinalIgnoreCase)
{
    ["TestData"] = h => h.Add<TestData>(),
    ["TestData1"] = h => h.Add<TestData1>(),
    ["FluryTest"] = h => h.Add<FluryTest>(),
    ["SaveDataTest"] = h => h.Add<SaveDataTest>(),
    ["Test"] = h => h.Add<Test>(),
    ["TestDictionary"] = h => h.Add<TestDictionary>(),
    ["TestDouble"] = h => h.Add<TestDouble>(),
    ["TestClick"] = h => h.Add<TestClick>(),
    ["TestTransform"] = h => h.Add<TestTransform>(),
    ["TestNextWave"] = h => h.Add<TestNextWave>(),
    ["MovementTesting"] = h => h.Add<MovementTesting>(),
    ["MovingAroundTesting"] = h => h.Add<MovingAroundTesting>(),
};

var names = args.Length > 0 ? args : starters.Keys.ToArray();
// The table ignores case, so "testdata" passes and finds TestData; a name given twice also passes,
// and its starter is called twice.
var unknown = names.Where(n => !starters.ContainsKey(n)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine("Unknown test components: " + string.Join(", ", unknown) + ". Known: " + string.Join(", ", starters.Keys));
    return 2;
}

using var harness = DevHarness.Start();
foreach (var name in names)
{
    starters[name](harness);
}

// Comes after the loop, so the chosen components share this single run and their lines land in one
// log.
harness.Run(2f);
foreach (var line in harness.Log)
{
    Console.WriteLine(line);
}

return 0;
