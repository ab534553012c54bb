/*
 * Checks the shell's enum numbers, sprite names, text lookups and small rules, mostly by calling
 * one static method and comparing its result with a literal. The count-up test differs: it runs a
 * routine on a headless host and steps the world by a fixed frame time. The game's statics and the
 * log sink are shared across the process, so the constructor resets the statics before a test and
 * Dispose puts both back after it. A test may therefore replace the sink or register a factory
 * without cleaning up itself.
 */
using System.Reflection;
using Kelvane.Zombie;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Data;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Shelter.Game.Tests.Frame.UI;

public sealed class ShellDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this reset runs before all
    /// of them.
    /// </summary>
    public ShellDataTests() => GameStatics.ResetAll();

    public void Dispose()
    {
        EngineLog.ResetSink();
        GameStatics.ResetAll();
    }

    [Fact]
    public void EventPopupAndSoundNumbersMatchTheGamesTables()
    {
        // The total and the highest number are checked together: 132 values ending at 131 leave no
        // room for an added member, and the numbers in between catch one that moved.
        Assert.Equal(132, Enum.GetValues<GameEvent>().Length);
        Assert.Equal((GameEvent)28, GameEvent.VideoAdsFinished);
        Assert.Equal((GameEvent)29, GameEvent.VideoAdsStarted);
        Assert.Equal((GameEvent)30, GameEvent.VideoAdsSkipped);
        Assert.Equal((GameEvent)42, GameEvent.ChangeGameState);
        Assert.Equal((GameEvent)51, GameEvent.CloseLuckyOverView);
        Assert.Equal((GameEvent)117, GameEvent.SwapBattleAndNormal);
        Assert.Equal((GameEvent)131, GameEvent.NoCallBack);

        Assert.Equal(46, Enum.GetValues<GamePopup>().Length);
        Assert.Equal(17, (int)GamePopup.NoInternet);
        Assert.Equal(26, (int)GamePopup.RateUs);
        Assert.Equal(45, (int)GamePopup.SeasonRule);

        Assert.Equal(73, Enum.GetValues<SoundFxName>().Length);
        Assert.Equal(11, (int)SoundFxName.ClickOnCrossButton);
        Assert.Equal(23, (int)SoundFxName.Openpopups);
        Assert.Equal("Openpopups", SoundEngine.ClipName(SoundFxName.Openpopups));
        Assert.Equal("openchest", SoundEngine.ClipName((SoundFxName)72));
        Assert.Equal(8, (int)ButtonState.battle);
        Assert.Equal(21, (int)SortingLayer.Ground);
    }

    [Fact]
    public void EverySpriteTheGameNamesIsRegisteredWithAnImage()
    {
        // Reflection picks up a newly added name without a change here. The cast means that the
        // public static fields of both classes must hold strings.
        var names = typeof(IconName).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(UiSprites).GetFields(BindingFlags.Public | BindingFlags.Static))
            .Select(f => (string)f.GetValue(null)!)
            .Distinct()
            .ToList();
        var missing = names.Where(n => !SpriteRegistry.Has(n)).ToList();
        Assert.Empty(missing);
        var root = GameAssets.Default.Root;
        // The name is passed as the message, so a failure says which sprite has no image file.
        Assert.All(SpriteRegistry.Entries.Keys, n => Assert.True(File.Exists(Path.Combine(root, SpriteRegistry.ImageFile(n))), n));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(root, "fonts"), "*.ttf"));
    }

    [Fact]
    public void TextsComeFromTheTableAndAMissingKeyShowsItselfLoggedOnce()
    {
        var warnings = new List<string>();
        EngineLog.Sink = (level, m) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(m);
            }
        };
        Assert.Equal("Sound on", Localization.Format("TID_SETTING_SOUND", Localization.Get("TID_SETTING_ON")));
        Assert.Equal("Coffee time! Production x2 for a while.", UIIngameNotificationMediator.CoffeeTimeText(2f));
        Assert.Contains("x4", UIIngameNotificationMediator.CoffeeTimeText(4f));
        // The missing key is asked for twice on purpose: the single warning below then proves that
        // the second miss was not logged again.
        Assert.Equal("TID_NOT_THERE", Localization.Get("TID_NOT_THERE"));
        Assert.Equal("TID_NOT_THERE", Localization.Get("TID_NOT_THERE"));
        Assert.Single(warnings, w => w.Contains("TID_NOT_THERE"));
        // With no arguments the placeholder stays in the text, where string.Format would throw.
        Assert.Equal("Wave {0}", Localization.Format("TID_POPUP_BATTLE_READY_HEADER", Array.Empty<object>()));
    }

    [Theory]
    [InlineData("TID_LUCKYWHEEL_3", 64)]
    [InlineData("TID_SETTING_ON", 64)]
    [InlineData("TID_NOT_THERE", 64)]
    [InlineData("TID_INVENTORY_NOTIFICATION_1", 64)]
    [InlineData("TID_LUCKYWHEEL_3", 20)]
    public void AWrittenTextIsTheFormattedOneOrNothingWhenItDoesNotFit(string key, int room)
    {
        // 3599 seconds is 59 minutes 59 seconds, one second short of an hour.
        var countDown = TimeSpan.FromSeconds(3599);
        var formatted = Localization.Format(key, ZombieMath.TimeSpanToString(countDown));
        Span<char> text = stackalloc char[room];
        var length = Localization.Write(text, key, new CountdownText(countDown));
        // The expected outcome follows from the formatted length, not from the row: a text longer
        // than the buffer must give -1, and one of exactly the buffer's length must still be
        // written.
        if (formatted.Length > room)
        {
            Assert.Equal(-1, length);
            return;
        }

        Assert.Equal(formatted, new string(text[..length]));
        // A second write into the same, already filled buffer must give the same length and
        // characters.
        Assert.Equal(formatted, new string(text[..Localization.Write(text, key, new CountdownText(countDown))]));
    }

    [Fact]
    public void GetInstanceMakesOnlyRegisteredGameTypes()
    {
        GameUtils.RegisterInstance(() => new KeyValue("a", "b"));
        Assert.IsType<KeyValue>(GameUtils.GetInstance(typeof(KeyValue).FullName!));
        // Three kinds of refusal follow: a framework type, a game type without a registered
        // factory, and a name that belongs to no type.
        Assert.Null(GameUtils.GetInstance("System.IO.FileInfo"));
        Assert.Null(GameUtils.GetInstance(typeof(GameUtils).FullName!));
        Assert.Null(GameUtils.GetInstance("Kelvane.Zombie.NoSuchStep"));
    }

    /// <summary>
    /// Zero is a multiple of twenty too, so its row shows that the rule needs more than a remainder
    /// test.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(40, true)]
    [InlineData(60, true)]
    [InlineData(0, false)]
    [InlineData(19, false)]
    [InlineData(21, false)]
    public void RateUsIsOfferedOnEveryTwentiethLogin(int logins, bool offered) =>
        Assert.Equal(offered, RateUsPopupMediator.IsOfferLogin(logins));

    /// <summary>
    /// A null x means that no row matches: ScaleFor returns null and the conditional access passes
    /// it on.
    /// </summary>
    [Theory]
    [InlineData(0.611f, 1.01f)]
    [InlineData(0.75f, 1.25f)]
    [InlineData(0.70f, null)]
    public void ResolutionFixTakesTheLastMatchingRow(float ratio, float? x) =>
        Assert.Equal(x, UILevelFixedResolutionIssue.ScaleFor(ratio)?.X);

    [Theory]
    [InlineData(-0.4f, 0.3f)]
    [InlineData(0.4f, 0.3f)]
    [InlineData(0f, 0.4f)]
    [InlineData(3f, 0.2f)]
    public void ScaleOnCenterTargets(float x, float scale) => Assert.Equal(scale, ScaleOnCenter.TargetScale(x), 4);

    /// <summary>
    /// SwipeOf gives start minus end, so a move from 0 to 10 yields -10; the test negates it to
    /// compare with the direction travelled. A hold of 0.3 s still counts, 0.34 s does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.3f, 10f)]
    [InlineData(0f, 10f, 0.34f, null)]
    [InlineData(0f, -10f, 0.1f, -10f)]
    public void SwipesMustBeQuickAndHorizontal(float startX, float endX, float held, float? swipe) =>
        Assert.Equal(swipe, SwipeListener.SwipeOf(new(startX, 0f), new(endX, 0f), held) is { } s ? -s : null);

    /// <summary>
    /// At 30 frames a second a frame lasts 0.033 s, longer than a 0.01 s step, so several counts
    /// must pass in one frame. One count per frame would take 1.67 s instead of 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(50, 0.01f, 30)]
    [InlineData(50, 0.01f, 60)]
    [InlineData(100, 0.05f, 60)]
    [InlineData(100, 0.05f, 144)]
    public void CountUpsLastTheirStepsTimesTheirCountAtAnyFrameRate(int steps, float stepSeconds, int fps)
    {
        // The battle's gas count (50 x 0.01 s) and the survivors' (100 x 0.05 s) must not stretch with the frame rate.
        using var host = new Shelter.Engine.Hosting.HeadlessHost();
        var scene = new Scene("Count");
        var runner = scene.Add(new Node("Runner")).AddComponent<Label>();
        host.LoadScene(scene, additive: true);
        var shown = new List<int>();
        runner.StartRoutine(AnimationUtils.CountSteps(steps, stepSeconds, shown.Add));
        var dt = 1f / fps;
        var elapsed = 0f;
        while ((shown.Count == 0 || shown[^1] < steps) && elapsed < 10f)
        {
            host.World.Step(dt);
            elapsed += dt;
        }

        Assert.Equal(steps, shown[^1]);
        // Equality with the sorted, distinct list means that the shown numbers rise strictly;
        // skipped numbers are allowed.
        Assert.Equal(shown.Order().Distinct(), shown);
        // The end may come up to one frame late. For 50 steps of 0.01 s at 30 frames a second the
        // range is about 0.499 to 0.534 s.
        Assert.InRange(elapsed, steps * stepSeconds - 0.001f, steps * stepSeconds + dt + 0.001f);
    }

    [Fact]
    public void AnEqualDiagonalIsNoSwipe() => Assert.Null(SwipeListener.SwipeOf(new(0f, 0f), new(5f, 5f), 0f));

    [Fact]
    public void DevSwitchesAreReadFromTheEnvironment()
    {
        var env = new Dictionary<string, string?> { [ShellDevOptions.OpenPopupVariable] = "26", [ShellDevOptions.ShowBannerVariable] = "hi" };
        var options = ShellDevOptions.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal(GamePopup.RateUs, options.OpenPopup);
        Assert.Equal("hi", options.Banner);
        Assert.False(options.DemoPlayer);
        // 99 lies beyond the last popup number, 45, so the switch reads as not set.
        env[ShellDevOptions.OpenPopupVariable] = "99";
        Assert.Null(ShellDevOptions.FromEnvironment(k => env.GetValueOrDefault(k)).OpenPopup);
    }
}
