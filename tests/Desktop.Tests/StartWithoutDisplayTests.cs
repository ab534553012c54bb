/*
 * Checks that Program.Run, given a delegate that answers null to everything, ends with
 * NoDisplayExitCode and one line of advice, leaving no data folder behind.
 */
namespace Shelter.Desktop.Tests;

public sealed class StartWithoutDisplayTests
{
    [Fact]
    public void WithoutADisplayTheGameSaysSoInOneLineAndStartsNothing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The GUID makes the name new on each run, so finding no folder afterwards shows that Run
        // created none.
        var dataDir = Path.Combine(Path.GetTempPath(), "shelter-no-display-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();

        var code = Program.Run(new[] { "--data-dir", dataDir }, _ => null, error);

        Assert.Equal(Program.NoDisplayExitCode, code);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0], StringComparison.Ordinal);
        Assert.Contains("xvfb-run", lines[0], StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataDir));
    }
}
