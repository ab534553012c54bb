/*
 * Tests the request framework from Send to callback: how URL, headers and form are built, how
 * answers are mapped, and how failures are reported, with codes 10, 20, 30 and 40 for an invalid
 * form, a time-out, a transport error and an answer that cannot be mapped. LoopbackGame supplies a
 * local server and a headless host; tests that need chosen answers swap in the host's scripted
 * transport or ThreadReadingTransport. Callbacks arrive as frames are stepped, so a typical test
 * sends, watches the request through Outcome, steps the host and then asserts.
 */
using Kelvane.HTTP;
using Kelvane.Zombie;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Services;

namespace Shelter.Game.Tests.Frame.Http;

public sealed class RequestFrameworkTests : IDisposable
{
    private readonly LoopbackGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void RequestsTravelToBaseAddressPlusRouteWithFieldsInOrderAndMapTheAnswer()
    {
        // Watching after Send works because the result is delivered on a later frame.
        var version = Outcome.Watch(new AppVersionRequest().Send());
        // The gas value travels as text: 1.5E+45 is beyond the range of a float and must arrive
        // unchanged.
        var check = new CheckTheHighestDataRequest("player-1", "device-1", 7, "1.5E+45");
        var highest = Outcome.Watch(check.Send());
        game.RunUntil(() => version.Done && highest.Done);

        Assert.Equal(1.2f, version.Answer!.message!.latestVersion);
        Assert.True(highest.Answer!.message!.isHighest);
        var sent = game.Web.To("checkTheHighestData").Single();
        Assert.Equal(game.Server.BaseAddress + "checkTheHighestData", sent.Url);
        Assert.Equal("POST", sent.Method);
        Assert.Equal(new[] { "userID=player-1", "deviceID=device-1", "level=7", "gas=1.5E+45" },
            sent.Form!.Select(f => f.Key + "=" + f.Value));
        Assert.Equal("GET", game.Web.To("appVersion/android").Single().Method);

        // A second send of the same object adds its fields once and makes a second transfer.
        var again = Outcome.Watch(check.Send());
        game.RunUntil(() => again.Done);
        Assert.Equal(2, game.Web.To("checkTheHighestData").Count());
        Assert.Equal(4, game.Web.To("checkTheHighestData").Last().Form!.Count);
    }

    [Fact]
    public void TheDeviceDescriptionSendsItsFourFieldsInOrder()
    {
        var outcome = Outcome.Watch(new DeviceInfoRequest().Send());
        game.RunUntil(() => outcome.Done);

        Assert.Equal("Device info stored", outcome.Answer?.message);
        Assert.Equal(new[] { "sys_os", "sys_version", "sys_name", "sys_uid" },
            game.Web.To("deviceInfo").Single().Form!.Select(f => f.Key));
        Assert.Equal("Android", game.Web.To("deviceInfo").Single().Form![0].Value);
    }

    [Fact]
    public void QueuesReportTheFirstFailureAndStopASequenceThere()
    {
        EngineServices.Web = game.Host.Web;
        game.Host.Web.On("GET", "appVersion").Reply(200, "{}");
        game.Host.Web.On("GET", "synchronize/ping").Fail("Cannot resolve destination host");
        string? sequenceFailure = null;
        var sequenceDone = false;
        // The number in the failure text counts from 1: ping is the second request, and as it
        // fails the third is not sent, which leaves two messages.
        new SequenceRequest()
            .AddToSequence(new AppVersionRequest())
            .AddToSequence(new PingRequest())
            .AddToSequence(new AppVersionRequest())
            .Success(() => sequenceDone = true)
            .Failure((_, reason) => sequenceFailure = reason)
            .Run();
        game.Host.Step(6);

        Assert.Equal("Queue 2:: Cannot resolve destination host", sequenceFailure);
        Assert.False(sequenceDone);
        Assert.Equal(2, game.Host.Web.Sent.Count);

        var done = 0;
        var always = 0;
        var requests = new[] { new AppVersionRequest(), new AppVersionRequest() };
        // The queue attaches to the requests but does not send them; the loop below does. Done
        // runs once for both together, and Always stays at 0 in this all-success case.
        new PromiseQueue().Done(() => done++).Always(() => always++).Queue(requests);
        foreach (var request in requests)
        {
            request.Send();
        }

        game.Host.Step(3);
        Assert.Equal((1, 0), (done, always));
    }

    [Fact]
    public void FormInvalidReachesAFailureCallbackAttachedAfterSend()
    {
        // A POST without fields is refused before it reaches the transport. The failure waits for
        // a frame, which gives Watch time to attach.
        var empty = new TestRequest(HTTPMethods.POST, "deviceInfo");
        var outcome = Outcome.Watch(empty.Send());

        game.Host.Step(2);

        Assert.Equal((10, "Form invalid"), outcome.Failure);
        Assert.Null(outcome.Answer);
        Assert.Empty(game.Web.Sent);
    }

    [Fact]
    public void TimeOutIsRealTimeAndCutsOffATransferThatNeverAnswers()
    {
        using var silent = new SilentListener();
        // The custom root sends this to the silent listener, an address SettlingTransport does not
        // wait for, so frames keep running while the transfer hangs.
        var request = new TestRequest(HTTPMethods.GET, "anything", silent.BaseAddress);
        var outcome = Outcome.Watch(request.Send());

        // At quarter speed a limit measured in scaled time would take four times as long. The
        // failure falls between 5.9 and 6.1 seconds, so the limit ignores TimeScale.
        game.Host.World.TimeScale = 0.25f;
        game.Host.RunSeconds(5.9f);
        Assert.False(outcome.Done);

        game.Host.RunSeconds(0.2f);
        Assert.Equal((20, "Time out"), outcome.Failure);
        // Further frames show that the cut-off transfer does not call back a second time.
        game.Host.Step(2);
        Assert.Equal(1, outcome.Calls);
    }

    /// <summary>
    /// Each body comes with status 200, so the failure arises in mapping: text that is not JSON, a
    /// null in place of an object, words where a number belongs, and a code too large for a 32-bit
    /// integer, whose maximum is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("<html><body>Bad gateway</body></html>")]
    [InlineData("null")]
    [InlineData("{\"statusCode\":\"success\",\"code\":200,\"message\":{\"latestVersion\":\"not a number\"}}")]
    [InlineData("{\"statusCode\":\"success\",\"code\":99999999999,\"message\":null}")]
    public void AnAnswerThatCannotBeMappedIsAFailure(string body)
    {
        EngineServices.Web = game.Host.Web;
        game.Host.Web.On("GET", "appVersion").Reply(200, body);
        var outcome = Outcome.Watch(new AppVersionRequest().Send());

        game.Host.Step(3);

        Assert.Equal(40, outcome.Failure?.Code);
        Assert.Null(outcome.Answer);
        Assert.Equal(1, outcome.Calls);
    }

    [Fact]
    public void AnAnswerOfAnotherShapeFromTheRealServerIsAFailure()
    {
        // The device description's "message" is a text, not the version object.
        var request = new TestRequest(HTTPMethods.POST, "deviceInfo");
        // All four fields are given so that the server accepts the request and the mismatch lies
        // in the answer's shape.
        request.AddField("sys_os", "Android").AddField("sys_version", "1").AddField("sys_name", "n").AddField("sys_uid", "device-1");
        var outcome = Outcome.Watch(request.Send());
        game.RunUntil(() => outcome.Done);

        Assert.Equal(40, outcome.Failure?.Code);
    }

    [Fact]
    public void MappingIgnoresCaseAndUnknownKeysAndAThrowingSuccessCallbackIsLoggedNotCalledTwice()
    {
        EngineServices.Web = game.Host.Web;
        // The keys differ in case from statusCode, message and latestVersion, and "extra" has no
        // counterpart; neither may stop the mapping.
        game.Host.Web.On("GET", "appVersion").Reply(200, "{\"STATUSCODE\":\"success\",\"extra\":[1,2],\"Message\":{\"LatestVersion\":1.5}}");
        var errors = new List<string>();
        Kelvane.Debugger.LogErrorTarget = m => errors.Add(m?.ToString() ?? "");
        try
        {
            var calls = 0;
            var always = 0;
            AppVersionResponse? seen = null;
            new AppVersionRequest().Send()
                .Success(r =>
                {
                    calls++;
                    seen = r;
                    // Thrown inside the callback to show that the framework logs the exception,
                    // still runs Always, and neither repeats Success nor lets the error escape
                    // from Step.
                    throw new InvalidOperationException("boom");
                })
                .Always(() => always++);

            game.Host.Step(3);

            Assert.Equal(1, calls);
            Assert.Equal(1, always);
            Assert.Equal("success", seen!.statusCode);
            Assert.Equal(1.5f, seen.message!.latestVersion);
            Assert.Contains(errors, e => e.Contains("boom", StringComparison.Ordinal));
        }
        finally
        {
            Kelvane.Debugger.LogErrorTarget = Shelter.Engine.EngineLog.Error;
        }
    }

    [Fact]
    public void ATransportErrorCarriesTheTransportsText()
    {
        // The server holds no data for this player and answers 404; the status line becomes the
        // reason under code 30.
        var pull = Outcome.Watch(new PlayerDataRequest("nobody", "device-1").Send());
        game.RunUntil(() => pull.Done);

        Assert.Equal((30, "HTTP/1.1 404 Not Found"), pull.Failure);
    }

    [Theory]
    [InlineData(HTTPMethods.PUT)]
    [InlineData(HTTPMethods.PATCH)]
    [InlineData(HTTPMethods.DELETE)]
    public void EveryMethodGoesOutAsItselfWithTheFrameworksHeaders(HTTPMethods method)
    {
        EngineServices.Web = game.Host.Web;
        game.Host.Web.On(method.ToString(), "things").Reply(200, "{}");
        HTTPRequestManager.SetToken("secret-token");
        var request = new TestRequest(method, "things");
        request.AddField("a", 1);
        var outcome = Outcome.Watch(request.Send());
        game.Host.Step(3);

        var sent = game.Host.Web.Sent.Single();
        Assert.Equal(method.ToString(), sent.Method);
        Assert.Equal("a=1", sent.EncodeForm());
        Assert.Contains(new KeyValuePair<string, string>("X-HTTP-Method-Override", method.ToString()), sent.Headers);
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Basic secret-token"), sent.Headers);
        Assert.NotNull(outcome.Answer);
    }

    [Fact]
    public void NoAuthorizationHeaderWithoutATokenOrForRequestsThatNeedNone()
    {
        EngineServices.Web = game.Host.Web;
        // Two different reasons for a missing header: this request leaves while no token is set,
        // the next one with a token set but of a kind that does not carry it.
        new AppVersionRequest().Send();
        HTTPRequestManager.SetToken("t");
        new CheckTheHighestDataRequest("u", "d", 1, "0").Send();

        Assert.DoesNotContain(game.Host.Web.Sent[0].Headers, h => h.Key == "Authorization");
        Assert.DoesNotContain(game.Host.Web.Sent[1].Headers, h => h.Key == "Authorization");
        Assert.Contains(game.Host.Web.Sent[1].Headers, h => h.Key == "X-HTTP-Method-Override" && h.Value == "POST");
    }

    /// <summary>
    /// A slash inside an id becomes %2F, and an id of just two dots becomes %2E%2E; left raw, a URL
    /// parser would resolve ".." as a step up and reach another route. "c?d#e" becomes "c%3Fd%23e",
    /// so no query or fragment starts inside an id.
    /// </summary>
    [Theory]
    [InlineData("../appVersion", "android", "playerdata/..%2FappVersion/android")]
    [InlineData("..", "x", "playerdata/%2E%2E/x")]
    [InlineData("a b", "c?d#e", "playerdata/a%20b/c%3Fd%23e")]
    public void IdsAreEscapedSoTheyCannotChangeTheRoute(string player, string device, string route)
    {
        var pull = Outcome.Watch(new PlayerDataRequest(player, device).Send());
        game.RunUntil(() => pull.Done);

        Assert.Equal(game.Server.BaseAddress + route, game.Web.Sent.Single().Message.Url);
        Assert.NotNull(pull.Failure);
    }

    [Fact]
    public void QueryValuesAreEscapedInOrderAndADuplicateKeyIsRefused()
    {
        EngineServices.Web = game.Host.Web;
        var request = new TestRequest(HTTPMethods.GET, "find");
        // The text "a&b=c" must stay one value, hence "a%26b%3Dc" in the URL; the boolean is
        // written as "True".
        request.AddQueryParams("q", "a&b=c").AddQueryParams("n", 2).AddQueryParams("ok", true);
        request.Send();

        Assert.EndsWith("find?q=a%26b%3Dc&n=2&ok=True", game.Host.Web.Sent.Single().Url, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => request.AddQueryParams("q", "again"));
    }

    [Fact]
    public void OfflineEveryRequestFailsOnTheNextFrame()
    {
        HTTPRequestManager.Configure(null);
        var outcome = Outcome.Watch(new AppVersionRequest().Send());
        // Send does not call back by itself, so callbacks attached after it are not missed; the
        // failure comes with the next frame, under the same code as a transport error.
        Assert.False(outcome.Done);

        game.Host.Step();

        Assert.Equal(30, outcome.Failure?.Code);
        Assert.Empty(game.Web.Sent);
    }

    [Fact]
    public void ARequestSentOverAndOverMapsItsFirstAnswerOnTheMainThreadAndTheLaterOnesOnTheTransportsThread()
    {
        // The first mapping of a type builds the serializer's tables and with them default hash codes, which each
        // thread deals out in its own sequence: on the main thread it keeps the game's hash-set order as it was.
        var transport = new ThreadReadingTransport();
        EngineServices.Web = transport;
        var request = new ThreadNotingRequest();
        // Attached once; the recorders stay on the request and run again for each later send,
        // which brings Calls to 4 in the end.
        var outcome = Outcome.Watch(request);
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<(string? Status, bool OnMain)>();
        foreach (var status in new[] { "first", "second", "third" })
        {
            transport.Body = "{\"statusCode\":\"" + status + "\"}";
            request.Send();
            game.Host.Step(3);
            seen.Add((outcome.Answer!.statusCode, outcome.Answer.MappedOn == main));
        }

        Assert.Equal(new (string?, bool)[] { ("first", true), ("second", false), ("third", false) }, seen);

        // An answer the transport's thread cannot map is mapped again on the main one and fails there as before.
        transport.Body = "null";
        request.Send();
        game.Host.Step(3);
        Assert.Equal(40, outcome.Failure?.Code);
        Assert.Equal(4, outcome.Calls);
    }

    public sealed class ThreadNotingAnswer : BaseResponse
    {
        private string? status;

        /// <summary>
        /// Set by the statusCode setter, which the serializer calls while mapping, so it holds the
        /// id of the thread that did the mapping. It stays 0 if the answer has no statusCode.
        /// </summary>
        public int MappedOn { get; private set; }

        public string? statusCode
        {
            get => status;
            set
            {
                status = value;
                MappedOn = Environment.CurrentManagedThreadId;
            }
        }
    }

    private sealed class ThreadNotingRequest : BaseRequest<ThreadNotingAnswer, ThreadNotingRequest>
    {
        public override string Route => "again";

        public override HTTPMethods Method => HTTPMethods.GET;

        /// <summary>
        /// Opts in to mapping on the transport's thread, which takes effect from the second answer
        /// on.
        /// </summary>
        protected override bool MapsAnswerOffTheMainThread => true;

        protected override void BeforeSend()
        {
        }
    }

    /// <summary>Answers at once, reading the answer with the message's reader on a thread of its own.</summary>
    private sealed class ThreadReadingTransport : IWebTransport
    {
        public string Body { get; set; } = "{}";

        public IWebRequest Send(WebRequestMessage message)
        {
            var request = new WebRequest(message);
            var text = Body;
            object? answer = null;
            if (message.Reader is { } reader)
            {
                var thread = new Thread(() =>
                {
                    try
                    {
                        // A body that cannot be parsed leaves answer null; the catch is needed
                        // because an unhandled exception on this thread would end the process.
                        answer = reader.Read(text);
                    }
                    catch (System.Text.Json.JsonException)
                    {
                    }
                });
                thread.Start();
                // Waiting here keeps Finish on the calling thread and makes answer visible to it
                // before it is read.
                thread.Join();
            }

            // Passes the raw text along with the mapped object, so the framework can still map on
            // the main thread when answer is null.
            request.Finish(200, System.Text.Encoding.UTF8.GetBytes(text), null, null, text, answer);
            return request;
        }

        public void Poll()
        {
        }
    }

    /// <summary>
    /// A request whose method, route and root a test picks freely; with a null root it goes to the
    /// configured address. It maps to AppVersionResponse, which is what makes a server answer of
    /// another shape fail.
    /// </summary>
    private sealed class TestRequest : BaseRequest<AppVersionResponse, TestRequest>
    {
        private readonly HTTPMethods method;
        private readonly string route;
        private readonly string? root;

        public TestRequest(HTTPMethods method, string route, string? root = null)
        {
            this.method = method;
            this.route = route;
            this.root = root;
        }

        public override string Route => route;

        public override HTTPMethods Method => method;

        public override string? CustomRoot => root;

        protected override void BeforeSend()
        {
        }
    }
}

/// <summary>Records what reached a request's callbacks.</summary>
public sealed class Outcome<T>
{
    public T? Answer { get; set; }
    /// <summary>
    /// Null until a failure arrives. An Answer from an earlier send is not cleared by it, so after
    /// a repeated send both can be set.
    /// </summary>
    public (int Code, string Reason)? Failure { get; set; }
    /// <summary>
    /// Counts successes and failures together, so a value of 1 shows that one callback ran and not
    /// both.
    /// </summary>
    public int Calls { get; set; }
    public bool Done => Calls > 0;
}

/// <summary>
/// The non-generic companion lets the compiler infer T and U from the request passed to Watch.
/// </summary>
public static class Outcome
{
    /// <summary>Attaches success and failure recorders to a request that was just sent.</summary>
    public static Outcome<T> Watch<T, U>(BaseRequest<T, U> request)
        where T : BaseResponse, new()
        where U : BaseRequest<T, U>
    {
        var outcome = new Outcome<T>();
        request.Success(answer =>
            {
                outcome.Calls++;
                outcome.Answer = answer;
            })
            .Failure((code, reason) =>
            {
                outcome.Calls++;
                outcome.Failure = (code, reason);
            });
        return outcome;
    }
}
