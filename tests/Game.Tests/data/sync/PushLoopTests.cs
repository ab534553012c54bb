/*
 * Checks when progress is pushed to the server, what each push carries and what it costs. Some
 * tests run AutoSynchronizeCommand on a simulated game with a loopback server and read the
 * messages it received. Others call ProgressPusher or PlayerSynchronizeRequest directly and put
 * their own transport into EngineServices.Web, then step frames so that requests leave and answers
 * arrive. The rules covered are the timing, one push at a time, when the force flag is removed,
 * and the reuse of forms and requests without overwriting one still in flight.
 */
using System.Globalization;
using System.Text;
using Kelvane.Big;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Game.Tests.Frame.Http;

namespace Shelter.Game.Tests.Data.Sync;

public sealed class PushLoopTests : IDisposable
{
    private readonly LoopbackGame game = new();
    private readonly SyncFixture fixture;
    private readonly BattleGameBridge battle = new();
    private readonly GooglePlayService social = new();

    public PushLoopTests()
    {
        fixture = new SyncFixture();
        fixture.Player.OtherInfo.timeStartGame = KelvaneDateTime.NowTime;
        // Registered under its interface, and kept in a field so that a test can log in on the
        // same instance.
        ServiceLocator.Set<ISocialService>(social);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// A player who is logged in waits 12 seconds for the first push, any other 27. With 12, pushes
    /// leave at 12, 28, 76 and 108. The slots at 44 and 60 fall into the battle from 29 to 62, and
    /// the one at 92 into the leaderboard push. A skipped slot does not shift the ones after it.
    /// </summary>
    [Theory]
    [InlineData(true, 12f)]
    [InlineData(false, 27f)]
    public void PushesLeaveAfterTheFirstWaitThenEverySixteenSecondsSkippingBattlesAndLeaderboardPushes(bool loggedIn, float first)
    {
        if (loggedIn)
        {
            social.Login(null);
        }

        StartLoop();
        Assert.Single(game.Web.To("deviceInfo"));
        game.Host.RunSeconds(first + 17f);
        battle.IsFighting = true;
        game.Host.RunSeconds(33f);
        battle.IsFighting = false;
        game.Host.RunSeconds(14f);
        fixture.Player.Detail.isPushingLeaderboard = true;
        game.Host.RunSeconds(16f);
        fixture.Player.Detail.isPushingLeaderboard = false;
        game.Host.RunSeconds(16f);

        var seconds = PushTimes();
        var expected = new[] { first, first + 16, first + 64, first + 96 };
        Assert.Equal(expected.Length, seconds.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            // The tolerance of 0.05 seconds is three frames at 60 frames a second.
            Assert.InRange(seconds[i], expected[i] - 0.05f, expected[i] + 0.05f);
        }

        Assert.Equal(1, EngineServices.Preferences.GetInt(AutoSynchronizeCommand.SendDeviceInfoKey));
    }

    [Fact]
    public void TheFormCarriesIdentitiesAndTheForceFlagWhichGoesAfterAStoredForcedPush()
    {
        social.Login(null);
        Preferences.SetInt(PlayerSynchronizeRequest.ForcePushKey, 1);
        Preferences.SetString(PlayerSynchronizeRequest.FacebookIdKey, "fb-secret-id");
        Preferences.SetString(PlayerSynchronizeRequest.FacebookEmailKey, "player@example.org");
        // Marks the device info as already sent, which is why no deviceInfo request is expected
        // below.
        Preferences.SetInt(AutoSynchronizeCommand.SendDeviceInfoKey, 1);
        var lines = new List<string>();
        // The log target is static, so it is swapped only for the run and restored even if the run
        // throws.
        var logTarget = Kelvane.Debugger.LogTarget;
        Kelvane.Debugger.LogTarget = m => lines.Add(m?.ToString() ?? "");
        try
        {
            StartLoop();
            // Long enough for exactly two pushes, at 12 and 28 seconds.
            game.Host.RunSeconds(29f);
        }
        finally
        {
            Kelvane.Debugger.LogTarget = logTarget;
        }

        Assert.Empty(game.Web.To("deviceInfo"));
        var pushes = game.Web.To("playerdata").ToList();
        Assert.Equal(2, pushes.Count);
        // The order of the fields is checked along with their names. facebookId and email are
        // present because their preferences were set above.
        Assert.Equal(new[] { "data", "deviceId", "facebookId", "email", "forceUpdate", "userId", "lastTimePlayed" },
            pushes[0].FormFields().Select(f => f.Key));
        Assert.Equal("True", Field(pushes[0], "forceUpdate"));
        // The success answer to the first push removed the flag, so the second push is an ordinary
        // one.
        Assert.Equal("False", Field(pushes[1], "forceUpdate"));
        Assert.Equal("player-1", Field(pushes[0], "userId"));
        Assert.False(Preferences.HasKey(PlayerSynchronizeRequest.ForcePushKey));

        // Each push adds the play time since the one before.
        var played = pushes.Select(p => double.Parse(Between(Field(p, "data"), "\"TotalTimePlayed\":\"", "\""), CultureInfo.InvariantCulture)).ToList();
        // The pushes are 16 seconds apart; the margin allows for frame rounding.
        Assert.InRange(played[1] - played[0], 15.9, 16.1);

        Assert.NotEmpty(lines);
        // The log lines must exist but must not contain the ID, the email or the progress
        // document.
        Assert.DoesNotContain(lines, l => l.Contains("fb-secret-id", StringComparison.Ordinal) ||
                                          l.Contains("player@example.org", StringComparison.Ordinal) ||
                                          l.Contains("\"Detail\"", StringComparison.Ordinal));
    }

    [Fact]
    public void PushesGoOutOneAtATimeAndTheForceFlagStaysUntilAReadableStoredAnswer()
    {
        EngineServices.Web = game.Host.Web;
        // The status is 200 but the body is not JSON, as when something between game and server
        // answers. The 30-frame delay keeps the first push in flight during the calls below.
        var rule = game.Host.Web.On("POST", "playerdata").Reply(200, "<html>proxy error</html>", afterFrames: 30);
        Preferences.SetInt(PlayerSynchronizeRequest.ForcePushKey, 1);
        var confirmed = 0;

        var first = ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards);
        Assert.NotNull(first);
        // The two entry points treat a busy pusher differently: a loop push gives null and is
        // dropped, while PushNow waits and is sent once the first push has ended.
        Assert.Null(ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards));
        ProgressPusher.PushNow(fixture.Player, fixture.Rooms, fixture.Cards, _ => confirmed++);
        Assert.Single(game.Host.Web.Sent);

        // Covers the 30 frames of delay and a few more, so the first answer has arrived and the
        // waiting push has left.
        game.Host.Step(33);
        Assert.Equal(2, game.Host.Web.Sent.Count);
        Assert.True(Preferences.HasKey(PlayerSynchronizeRequest.ForcePushKey));

        rule.Reply(200, "{\"statusCode\":\"error\",\"code\":409,\"message\":\"later one stored\"}");
        game.Host.Step(33);
        // Only PushNow was given this callback. It has run without a success answer, so being
        // called does not mean that the progress was stored; the force flag is still there.
        Assert.Equal(1, confirmed);
        Assert.True(Preferences.HasKey(PlayerSynchronizeRequest.ForcePushKey));

        rule.Reply(200, "{\"statusCode\":\"success\",\"code\":200,\"message\":\"Progress stored\"}");
        ProgressPusher.PushNow(fixture.Player, fixture.Rooms, fixture.Cards, _ => confirmed++);
        game.Host.Step(3);
        Assert.Equal(2, confirmed);
        Assert.False(Preferences.HasKey(PlayerSynchronizeRequest.ForcePushKey));
    }

    [Fact]
    public void APushWrittenWhileTheKeptFormIsStillOutGetsItsOwnAndNeitherIsOverwritten()
    {
        var web = new HoldingTransport();
        EngineServices.Web = web;

        // Sent and handed back: the next push writes into the same form.
        Send();
        Send();
        // The transport returned the form at once, so the second push could write into the same
        // object.
        Assert.Same(web.Sent[0].Form, web.Sent[1].Form);

        web.Hold = true;
        Send();
        var held = web.Sent[2];
        Assert.Same(web.Sent[0].Form, held.Form);

        // Changed while the third form is still held, so writing into that form would replace its
        // gas value and be caught below.
        fixture.Player.Detail.gas = new BigDouble(9.5, 300);
        new PlayerSynchronizeRequest(fixture.Player, fixture.Rooms, fixture.Cards).Send();
        // No frame is stepped between sending and this build, so the expected text describes the
        // same moment as the push.
        var document = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);
        game.Host.Step(2);
        var next = web.Sent[3];
        Assert.NotSame(held.Form, next.Form);
        // Wire is the text copied when the push was sent, so equality with the live form shows
        // that nothing has written into it since.
        Assert.Equal(held.Wire, Encoding.ASCII.GetString(held.Form.Content.Span));
        Assert.Contains("\"Gas\":\"1.5E+45\"", FormBody.Decode(held.Form.Content.Span)[0].Value, StringComparison.Ordinal);
        var fields = FormBody.Decode(next.Form.Content.Span);
        Assert.Equal(("data", document), (fields[0].Key, fields[0].Value));
        // No Facebook ID or email was set in this test, so those two fields are left out instead
        // of being sent empty.
        Assert.Equal(new[] { "data", "deviceId", "forceUpdate", "userId", "lastTimePlayed" }, fields.Select(f => f.Key));
    }

    [Fact]
    public void TheLoopsPushesShareOneRequestEachCarryingItsSlotsProgressAndAnUnsentSlotBuildsNothing()
    {
        var web = new HoldingTransport();
        EngineServices.Web = web;
        var first = ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards);
        game.Host.Step(2);
        fixture.Player.Detail.gas = new BigDouble(9.5, 300);
        var second = ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards);
        var document = ProgressDocument.Build(fixture.Player, fixture.Cards, fixture.Rooms);
        game.Host.Step(2);

        // Both calls return the same request object, so a caller must not treat a returned request
        // as belonging to one push only.
        Assert.Same(first, second);
        // Decoded from the copied text, because the shared form holds only the latest push by now.
        var pushes = web.Sent.Select(s => FormBody.Decode(Encoding.ASCII.GetBytes(s.Wire))).ToList();
        Assert.Equal(2, pushes.Count);
        Assert.All(pushes, p => Assert.Equal(new[] { "data", "deviceId", "forceUpdate", "userId", "lastTimePlayed" }, p.Select(f => f.Key)));
        Assert.Equal(document, pushes[1][0].Value);
        Assert.NotEqual(pushes[0][0].Value, pushes[1][0].Value);
        // The last field, lastTimePlayed, may stay equal but must not go backwards from one push
        // to the next.
        Assert.InRange(long.Parse(pushes[1][^1].Value, CultureInfo.InvariantCulture), long.Parse(pushes[0][^1].Value, CultureInfo.InvariantCulture), long.MaxValue);

        // With no transport (as offline), a slot's push fails the frame after without building anything (developer
        // logging off, as in a normal start).
        EngineServices.Web = null;
        GlobalSettings.allowCheat = false;
        // One push without a transport runs before measuring, so one-time allocations are not
        // counted in the five that follow.
        ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards);
        game.Host.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 5; i++)
        {
            Assert.Same(first, ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards));
            game.Host.Step(2);
        }

        // Read before allowCheat is restored and the result is asserted, so neither can add to the
        // count. The counter covers the current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GlobalSettings.allowCheat = true;
        Assert.Equal(0, allocated);
        Assert.False(ProgressPusher.IsPushing);
    }

    [Fact]
    public void ALoopPushOverTheHttpTransportCostsTheMainThreadNothingFromTheSecondOn()
    {
        using var http = new HttpWebTransport(TimeSpan.FromSeconds(10));
        EngineServices.Web = http;
        // The same few frames a push whatever the machine's load: the transfer is waited for on the wall clock.
        void Push()
        {
            ProgressPusher.PushFromLoop(fixture.Player, fixture.Rooms, fixture.Cards);
            game.Host.Step(1);
            // The deadline keeps a transfer that never finishes from hanging the test.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (http.PendingCount > 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(1);
                http.Poll();
            }

            // These frames let the request take its answer, after which the pusher is free for the
            // next push.
            game.Host.Step(2);
        }

        // Developer logging off, as in a normal start: the message with its headers and the transport's request with
        // its cancellation source are the first push's (488 B a push when each was new); the form and the document
        // are the push loop's own; the answer is mapped on the pool from the second push on (136 B on the main
        // thread before).
        GlobalSettings.allowCheat = false;
        // The first push creates what later ones reuse, so only the second is measured.
        Push();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Push();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        GlobalSettings.allowCheat = true;
        // Confirms that the measured push ran to its end; otherwise the zero below could cover
        // only part of one.
        Assert.False(ProgressPusher.IsPushing);
        Assert.Equal(0, allocated);

        // The reused request still reaches the server and reads its answer: a forced push that was stored clears the flag.
        Preferences.SetString(PlayerSynchronizeRequest.ForcePushKey, "1");
        Push();
        Assert.False(Preferences.HasKey(PlayerSynchronizeRequest.ForcePushKey));
    }

    private void Send()
    {
        // A new request is made each time, so a form shared between two sends is not explained by
        // a shared request. Two frames let it leave and, unless held, finish.
        new PlayerSynchronizeRequest(fixture.Player, fixture.Rooms, fixture.Cards).Send();
        game.Host.Step(2);
    }

    /// <summary>Answers at once and hands the form back, or, while holding, keeps both.</summary>
    private sealed class HoldingTransport : IWebTransport
    {
        public bool Hold { get; set; }

        /// <summary>
        /// Form is the live object, which a later push may rewrite; Wire is its content copied at
        /// the time of sending.
        /// </summary>
        public List<(FormBody Form, string Wire)> Sent { get; } = new();

        public IWebRequest Send(WebRequestMessage message)
        {
            var form = message.LentForm!;
            Sent.Add((form, Encoding.ASCII.GetString(form.Content.Span)));
            var request = new WebRequest(message);
            // While Hold is set the form is not returned and the request stays unfinished, so the
            // sender must regard both as still in use.
            if (!Hold)
            {
                form.Return();
                request.Finish(200, Encoding.UTF8.GetBytes("{\"statusCode\":\"success\",\"code\":200,\"message\":\"ok\"}"), null);
            }

            return request;
        }

        /// <summary>
        /// Nothing to do: a request is either finished inside Send or meant to stay open.
        /// </summary>
        public void Poll()
        {
        }
    }

    /// <summary>
    /// Wires the command by hand. The runner gets a view that is already part of the first scene
    /// before PostConstruct is called, so the loop advances with the host's frames.
    /// </summary>
    private void StartLoop()
    {
        var view = new Node("Context");
        game.Host.World.Scenes[0].Add(view);
        var runner = new Kelvane.Zombie.RoutineRunner { contextView = view };
        runner.PostConstruct();
        var command = new AutoSynchronizeCommand
        {
            playerModel = fixture.Player,
            routineRunner = runner,
            battleGameBridge = battle,
            roomViewModeList = fixture.Rooms,
        };
        command.Execute();
    }

    /// <summary>
    /// Turns the frame in which each push was sent into seconds at 60 frames a second, so frame 720
    /// gives 12.
    /// </summary>
    private List<float> PushTimes() =>
        game.Web.Sent.Where(s => s.Message.Url.EndsWith("/playerdata", StringComparison.Ordinal))
            .Select(s => s.Frame / 60f).ToList();

    /// <summary>
    /// Throws when the field is missing, which fails the test at that point.
    /// </summary>
    private static string Field(WebRequestMessage message, string name) => message.FormFields().First(f => f.Key == name).Value;

    /// <summary>
    /// Returns the text after the first start marker up to the next end marker. Both markers are
    /// expected to be present.
    /// </summary>
    private static string Between(string text, string start, string end)
    {
        var from = text.IndexOf(start, StringComparison.Ordinal) + start.Length;
        return text[from..text.IndexOf(end, from, StringComparison.Ordinal)];
    }
}
