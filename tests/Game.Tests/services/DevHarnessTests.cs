using Kelvane.HTTP;
using Kelvane.Zombie.DevTests;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Services;

// Synchronous on purpose: the service registry is per thread, so set-up, test and clean-up share one.
public sealed class DevHarnessTests : IDisposable
{
    private readonly DevHarness harness = DevHarness.Start();

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(true, "Message From Server : True", 1)]
    [InlineData(false, "Message From Server Failed: ", 0)]
    public void The_server_check_notes_a_yes_in_the_scratch_preferences_only(bool online, string line, int preference)
    {
        if (!online)
        {
            HTTPRequestManager.Configure(null);
        }

        harness.Add<TestData>();
        harness.Run(0.5f);

        Assert.Contains(harness.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(preference, Preferences.GetInt(TestData.CanPushDataToServerKey));
        Assert.StartsWith(harness.Folder, harness.Host.DataPath, StringComparison.Ordinal);
    }

    [Fact]
    public void The_start_checks_log_what_they_compute()
    {
        harness.Add<SaveDataTest>();
        harness.Add<TestDictionary>();
        harness.Add<Test>();
        harness.Run(0.1f);

        Assert.Contains("Player Data : 100", harness.Log);
        Assert.True(File.Exists(Path.Combine(harness.Host.DataPath, "testdata.sgs")));
        var key = harness.Log.IndexOf("Key : 0.02");
        Assert.Equal("Chest Type : 0", harness.Log[key + 1]);
        Assert.Single(harness.Log, l => l.StartsWith("Key : ", StringComparison.Ordinal));
        Assert.Contains("Diamond : 1000", harness.Log);
    }

    [Fact]
    public void The_wave_stepper_starts_over_after_wave_thirty()
    {
        Preferences.SetInt(TestNextWave.NextWaveKey, 31);
        var stepper = harness.Add<TestNextWave>();
        harness.Run(0.05f);
        Assert.Equal("32", stepper.nextWave);

        stepper.Btn_OnClick();

        Assert.Equal((1, "2", 1), (stepper.currentWave, stepper.nextWave, Preferences.GetInt(TestNextWave.NextWaveKey)));
    }

    [Fact]
    public void An_arc_through_its_peak_reaches_the_target_and_none_exists_below_either_end()
    {
        Assert.True(BallisticArc.Solve(new(0, 0), 5f, new(10, 2), 6f, out var velocity, out var gravity));
        var time = 10f / 5f;
        Assert.Equal(2f, velocity.Y * time - 0.5f * gravity * time * time, 3);
        Assert.False(BallisticArc.Solve(new(0, 0), 5f, new(10, 8), 6f, out _, out _));
    }
}
