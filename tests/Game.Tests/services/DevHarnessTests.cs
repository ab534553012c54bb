/*
 * Runs the developer test components in a harness world and checks what they leave behind. A
 * typical test prepares preferences or services, adds a component, runs the world for some seconds
 * and then reads the harness log, the scratch preferences or the component's fields. Preparation
 * comes before Add, so that the component meets it when it starts. The test framework creates a
 * new instance, and with it a new harness, for each test case. RecordingRoutines replaces the
 * battle routine runner where stops have to be counted.
 */
using System.Collections;
using System.Text.Json;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.DevTests;
using Shelter.Engine;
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
        // The offline case removes the HTTP configuration before the component is added, so its
        // request fails; the preference must then read 0.
        if (!online)
        {
            HTTPRequestManager.Configure(null);
        }

        harness.Add<TestData>();
        harness.Run(0.5f);

        Assert.Contains(harness.Log, l => l.StartsWith(line, StringComparison.Ordinal));
        Assert.Equal(preference, Preferences.GetInt(TestData.CanPushDataToServerKey));
        // Guards the developer's own data: the world's data path must lie inside the harness
        // folder.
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
        // The chest type has to be the line right after the key line, so the key's position is
        // looked up first. The Single check below rules out a second key line.
        var key = harness.Log.IndexOf("Key : 0.02");
        Assert.Equal("Chest Type : 0", harness.Log[key + 1]);
        Assert.Single(harness.Log, l => l.StartsWith("Key : ", StringComparison.Ordinal));
        Assert.Contains("Diamond : 1000", harness.Log);
    }

    [Fact]
    public void The_wave_stepper_starts_over_after_wave_thirty()
    {
        // Stored before the component is added: the stepper then shows the stored wave plus one,
        // 31 giving "32". The click goes back to wave 1, with "2" as the next, and stores 1.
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
        // Start (0, 0), lateral speed 5, target (10, 2), peak 6. The 10 units take 2 s, and the
        // height after that time, velocity times t minus half gravity times t squared, must be 2.
        // With the target at height 8 the peak of 6 lies below it, and Solve returns false.
        Assert.True(BallisticArc.Solve(new(0, 0), 5f, new(10, 2), 6f, out var velocity, out var gravity));
        var time = 10f / 5f;
        Assert.Equal(2f, velocity.Y * time - 0.5f * gravity * time * time, 3);
        Assert.False(BallisticArc.Solve(new(0, 0), 5f, new(10, 8), 6f, out _, out _));
    }

    [Fact]
    public void The_story_sample_logs_one_story_four_times_with_five_empty_lines_each()
    {
        harness.Add<TestData1>();
        harness.Run(0.05f);

        var json = Assert.Single(harness.Log, l => l.StartsWith("{\"Config\"", StringComparison.Ordinal));
        var stories = JsonDocument.Parse(json).RootElement.GetProperty("Config");
        Assert.Equal(4, stories.GetArrayLength());
        Assert.All(stories.EnumerateArray(), story =>
        {
            Assert.Equal(default(Kelvane.Zombie.StoryName).ToString(), story.GetProperty("Name").GetString());
            Assert.Equal(5, story.GetProperty("Data").GetArrayLength());
            // GetProperty throws on a missing name, so Message must be written out as an explicit
            // null.
            Assert.All(story.GetProperty("Data").EnumerateArray(), unit => Assert.Equal(JsonValueKind.Null, unit.GetProperty("Message").ValueKind));
        });
    }

    [Fact]
    public void The_wave_stepper_stops_the_running_battle_before_it_steps()
    {
        var routines = new RecordingRoutines();
        var controller = new BattleController { battleRoutineRunner = routines, battleRoot = new Node("BattleRoot") };
        // Both services are registered before the stepper's click, which has to find a running
        // battle. The same recorder serves the controller and the registry, so stops from either
        // side are counted together.
        ServiceLocator.Set<IBattleController>(controller);
        ServiceLocator.Set<IBattleRoutineRunner>(routines);
        var stepper = harness.Add<TestNextWave>();
        harness.Run(0.05f);

        stepper.Btn_OnClick();

        // The click must clear the battle root, stop two routines by handle or name, stop the rest
        // once and take the controller out of the registry.
        Assert.Null(controller.battleRoot);
        Assert.Equal(2, routines.Stopped);
        Assert.Equal(1, routines.StoppedAll);
        Assert.False(ServiceLocator.IsSet<IBattleController>());
    }

    [Fact]
    public void Key_a_throws_a_body_on_an_arc_that_reaches_the_target_and_removes_itself_below_the_floor()
    {
        var thrower = harness.Add<TestParobalMovement>();
        var target = new Node("Target") { LocalPosition = new(6f, 0f) };
        thrower.target = target;
        harness.Run(0.05f);

        // The key is pressed between two runs, and a single frame of 1/60 s is enough for the body
        // to appear.
        harness.Host.World.Input.KeyDown(Key.A);
        harness.Run(1f / 60f);
        var body = Assert.Single(GameWorld.Current.FindObjectsOfType<BallisticMotion>());
        Assert.True(body.gravity > 0f);

        // Lateral speed 3 covers the 6 units in 2 s; the arc then passes the target's height.
        harness.Run(2f);
        // Half a unit of tolerance at speed 3 is about 0.17 s, or ten frames of 1/60 s, which
        // absorbs the frame already run and rounding of the steps.
        Assert.InRange(body.Node.LocalPosition.X, 5.5f, 6.5f);
        Assert.InRange(body.Node.LocalPosition.Y, -1f, 1f);
        // Long enough for the body to fall below the floor, where its motion component must be
        // gone from the world.
        harness.Run(20f);
        Assert.Empty(GameWorld.Current.FindObjectsOfType<BallisticMotion>());
    }

    /// <summary>
    /// Counts stop requests without running anything. The three StopCoroutine overloads share one
    /// counter, so Stopped tells how many stops came in but not which kind. The start methods
    /// return a default handle and do not advance the enumerator.
    /// </summary>
    private sealed class RecordingRoutines : IBattleRoutineRunner
    {
        public int Stopped { get; private set; }

        public int StoppedAll { get; private set; }

        public RoutineHandle StartCoroutine(IEnumerator method) => default;

        public RoutineHandle StartCoroutine(string method) => default;

        public void StopCoroutine(string method) => Stopped++;

        public void StopCoroutine(IEnumerator routine) => Stopped++;

        public void StopCoroutine(RoutineHandle routine) => Stopped++;

        public void StopAll() => StoppedAll++;

        /// <summary>
        /// An iterator that ends at once, so waiting on it takes no time.
        /// </summary>
        public IEnumerator TimeScaleIndependentWaitForSeconds(float seconds)
        {
            yield break;
        }

        public BattleWait NewWait() => new(null);
    }
}
