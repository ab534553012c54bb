/*
 * Drives SoakPlayer from fixed seeds in the normal test run and from environment variables for the
 * long run. The short tests play a bounded number of frames, and a broken invariant is expected to
 * surface as an exception from Play. Equal seeds must also give equal logs, which is what makes a
 * failing seed repeatable. LongRun can add a local server and a later starting point, and ends by
 * printing the progress reached through SoakProgress.
 */
using System.Globalization;
using Shelter.Game.Tests.Data.Load;
using Shelter.Server;

namespace Shelter.Game.Tests.Soak;

/// <summary>
/// The seeded soak player on a few seeds (bounded, in every test run), and the long run of tools/soak.sh, which sets
/// <see cref="SeedVariable"/> and <see cref="FramesVariable"/>.
/// </summary>
public sealed class SoakTests
{
    public const string SeedVariable = "SHELTER_SOAK_SEED";
    public const string FramesVariable = "SHELTER_SOAK_FRAMES";
    public const string StartVariable = "SHELTER_SOAK_START";
    public const string LogVariable = "SHELTER_SOAK_LOG";
    public const string OnlineVariable = "SHELTER_SOAK_ONLINE";
    public const long CiFrames = 12_000;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ASeededPlayerBreaksNoInvariant(int seed)
    {
        using var player = new SoakPlayer(seed);
        player.Play(CiFrames);
    }

    [Fact]
    public void TheSameSeedPlaysTheSameRunThroughRestartsAndMinimises()
    {
        using var first = new SoakPlayer(3);
        first.Play(4_000);
        using var second = new SoakPlayer(3);
        second.Play(4_000);

        // Guards the comparison below: equal logs say nothing about restarts if none happened. If
        // a change in play moves these events out of the first 4,000 frames, this fails first.
        Assert.True(first.Restarts > 0 && new[] { "minimise", "killed", "clock moved" }.All(kind => first.Log.Any(l => l.Contains(kind, StringComparison.Ordinal))),
            "seed 3 no longer restarts, minimises, is killed and has its clock moved in its first frames");
        Assert.Equal(first.Log, second.Log);
    }

    /// <summary>The long run: skipped unless tools/soak.sh asks for it.</summary>
    [Fact]
    public async Task LongRun()
    {
        var seed = Environment.GetEnvironmentVariable(SeedVariable);
        // Without a seed the test returns at once and is reported as passed.
        if (string.IsNullOrEmpty(seed))
        {
            return;
        }

        // Both numbers are parsed before the folder and server are created, so malformed text
        // throws with nothing to clean up.
        var frames = long.Parse(Environment.GetEnvironmentVariable(FramesVariable) ?? "100000", CultureInfo.InvariantCulture);
        var n = int.Parse(seed, CultureInfo.InvariantCulture);
        var online = Environment.GetEnvironmentVariable(OnlineVariable) == "1";
        var serverFolder = Path.Combine(Path.GetTempPath(), "shelter-soak-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(serverFolder);
        var server = online ? await LocalGameServer.StartAsync(Path.Combine(serverFolder, "server.db")) : null;
        using var player = Environment.GetEnvironmentVariable(StartVariable) == "played"
            ? SoakPlayer.PastTheTutorial(n, server?.BaseAddress)
            : new SoakPlayer(n, new Device { Server = server?.BaseAddress });
        try
        {
            player.Play(frames);
        }
        finally
        {
            if (server != null)
            {
                // The server stops before its folder is deleted, because its database file lives
                // there.
                await server.DisposeAsync();
            }

            Directory.Delete(serverFolder, recursive: true);
            if (Environment.GetEnvironmentVariable(LogVariable) == "1")
            {
                Console.WriteLine(string.Join(Environment.NewLine, player.Log.Select(l => "Soak log " + l)));
            }
        }

        // Reached only when Play returned normally; the log above is printed even when it threw.
        Console.WriteLine($"Soak seed {seed}: {player.Frames} frames, {player.Step} steps, {player.Restarts} restarts, no invariant broken.");
        Console.WriteLine("Soak seed " + seed + " reached: " + string.Join("; ", SoakProgress.Of(player.Run).Select(p => p.Key + " " + p.Value)));
    }
}
