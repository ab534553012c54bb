using System.Net.Http.Headers;
using System.Text;

namespace Shelter.Engine.Services;

/// <summary>A request whose visible state is set only on the main thread, when its transport is polled.</summary>
public class WebRequest : IWebRequest
{
    private byte[] _bytes = Array.Empty<byte>();
    private string? _text;

    /// <summary>Creates a pending request for <paramref name="message"/>.</summary>
    public WebRequest(WebRequestMessage message)
    {
        Message = message;
    }

    /// <inheritdoc />
    public WebRequestMessage Message { get; private set; }

    /// <inheritdoc />
    public object? Answer { get; private set; }

    /// <inheritdoc />
    public bool IsDone { get; private set; }

    /// <inheritdoc />
    public int StatusCode { get; private set; }

    /// <inheritdoc />
    public string? Error { get; private set; }

    /// <inheritdoc />
    public string Text => _text ??= Encoding.UTF8.GetString(_bytes);

    /// <inheritdoc />
    public byte[] Bytes => _bytes;

    /// <summary>True once <see cref="Abort"/> was called.</summary>
    public bool IsAborted { get; private set; }

    /// <inheritdoc />
    public virtual void Abort()
    {
        if (IsDone)
        {
            return;
        }

        IsAborted = true;
        Finish(0, Array.Empty<byte>(), "Request aborted");
    }

    /// <inheritdoc />
    public virtual void Release()
    {
    }

    /// <summary>
    /// Publishes the outcome; an HTTP status outside 2xx gets an error text unless one is given. A transport that
    /// decoded the body already (off the main thread) passes its <paramref name="text"/>, and what the message's
    /// reader made of it as <paramref name="answer"/>.
    /// </summary>
    public void Finish(int status, byte[] body, string? error, string? reason = null, string? text = null, object? answer = null)
    {
        if (IsDone)
        {
            return;
        }

        StatusCode = status;
        _bytes = body;
        _text = text;
        Answer = answer;
        Error = error ?? (status is >= 200 and < 300 ? null : $"HTTP/1.1 {status} {reason ?? ReasonOf(status)}".TrimEnd());
        IsDone = true;
    }

    /// <summary>Readies a request that ended and was released for another transfer, of <paramref name="message"/>.</summary>
    protected void Restart(WebRequestMessage message)
    {
        Message = message;
        Answer = null;
        _bytes = Array.Empty<byte>();
        _text = null;
        StatusCode = 0;
        Error = null;
        IsAborted = false;
        IsDone = false;
    }

    private static string ReasonOf(int status) => status switch
    {
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        408 => "Request Timeout",
        500 => "Internal Server Error",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        _ => "",
    };
}

/// <summary>Sends requests with <see cref="HttpClient"/>; answers become visible at the next poll.</summary>
public sealed class HttpWebTransport : IWebTransport, IDisposable
{
    private readonly HttpClient _client;
    private readonly List<HttpRequest> _pending = new();

    // Requests their callers released after a transfer that ran to its end, reused by the next sends (main thread).
    private readonly Stack<HttpRequest> _free = new();

    /// <summary>
    /// The largest answer read: many times the largest the game server gives (a pulled progress document of at most
    /// 1 MiB). A larger one fails like a broken connection instead of filling the game's memory.
    /// </summary>
    public const int MaxAnswerBytes = 32 * 1024 * 1024;

    /// <summary>Creates the transport; <paramref name="timeout"/> bounds every request (30 s by default).</summary>
    public HttpWebTransport(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _client = handler != null ? new HttpClient(handler) : new HttpClient();
        _client.Timeout = timeout ?? TimeSpan.FromSeconds(30);
        _client.MaxResponseContentBufferSize = MaxAnswerBytes;
    }

    /// <summary>Requests still in flight.</summary>
    public int PendingCount => _pending.Count;

    /// <inheritdoc />
    public IWebRequest Send(WebRequestMessage message)
    {
        var request = _free.TryPop(out var kept) ? kept.Reuse(message) : new HttpRequest(this, message);

        // The whole transfer, encoding and connection included, runs on the pool, not on the caller's frame: the
        // request is its own work item, so handing it over builds nothing more there.
        ThreadPool.UnsafeQueueUserWorkItem(request, preferLocal: false);
        _pending.Add(request);
        return request;
    }

    /// <inheritdoc />
    public void Poll()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var request = _pending[i];
            if (request.IsDone)
            {
                _pending.RemoveAt(i);
                continue;
            }

            if (!request.Arrived)
            {
                continue;
            }

            _pending.RemoveAt(i);
            var r = request.Outcome;
            request.Finish(r.Status, r.Body, r.Error, r.Reason, r.Text, r.Answer);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var request in _pending)
        {
            request.Abort();
        }

        _pending.Clear();
        _client.Dispose();
    }

    private async Task<Result> SendAsync(WebRequestMessage message, CancellationToken token)
    {
        var lent = message.LentForm;
        try
        {
            using var req = new HttpRequestMessage(new HttpMethod(message.Method), message.Url);
            if (lent != null)
            {
                req.Content = new ReadOnlyMemoryContent(lent.Content);
                req.Content.Headers.ContentType = new MediaTypeHeaderValue(FormBody.MediaType);
            }
            else if (message.Body != null)
            {
                req.Content = new ByteArrayContent(message.Body);
                if (message.ContentType != null)
                {
                    req.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(message.ContentType);
                }
            }
            else if (message.Form != null)
            {
                req.Content = new FormUrlEncodedContent(message.Form);
            }

            foreach (var (name, value) in message.Headers)
            {
                if (!req.Headers.TryAddWithoutValidation(name, value))
                {
                    req.Content?.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var resp = await _client.SendAsync(req, token).ConfigureAwait(false);
            var body = await resp.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);

            // Decoded (and read, when the sender asked for it) here, on the pool, so the answer costs the main thread
            // nothing.
            var status = (int)resp.StatusCode;
            var text = Encoding.UTF8.GetString(body);
            var answer = status is >= 200 and < 300 ? Read(message.Reader, text) : null;
            return new Result(status, body, null, resp.ReasonPhrase, text, answer);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new Result(0, Array.Empty<byte>(), "Request aborted", null, null, null);
        }
        catch (TaskCanceledException)
        {
            return new Result(0, Array.Empty<byte>(), "Request timeout", null, null, null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or FormatException)
        {
            return new Result(0, Array.Empty<byte>(), ex.Message, null, null, null);
        }
        finally
        {
            lent?.Return();
            message.Return();
        }
    }

    // A reader that throws leaves the reading to the sender, which meets the same fault on its own thread.
    private static object? Read(IWebAnswerReader? reader, string text)
    {
        if (reader == null)
        {
            return null;
        }

        try
        {
            return reader.Read(text);
        }
        catch (Exception)
        {
            return null;
        }
    }

    private sealed class HttpRequest : WebRequest, IThreadPoolWorkItem
    {
        private readonly HttpWebTransport _transport;
        private Result _outcome;
        private volatile bool _arrived;

        public HttpRequest(HttpWebTransport transport, WebRequestMessage message)
            : base(message)
        {
            _transport = transport;
        }

        public CancellationTokenSource Cancel { get; private set; } = new();

        /// <summary>True once the pool has set <see cref="Outcome"/>; read on the main thread.</summary>
        public bool Arrived => _arrived;

        public Result Outcome => _outcome;

        private bool _released;

        // Only a transfer that ran to its end is reused: an aborted one may still be under way on the pool.
        public override void Release()
        {
            if (_released || !IsDone || IsAborted || !_arrived)
            {
                return;
            }

            _released = true;
            _transport._free.Push(this);
        }

        public HttpRequest Reuse(WebRequestMessage message)
        {
            Restart(message);
            _outcome = default;
            _arrived = false;
            _released = false;
            if (!Cancel.TryReset())
            {
                Cancel.Dispose();
                Cancel = new CancellationTokenSource();
            }

            return this;
        }

        public override void Abort()
        {
            if (IsDone)
            {
                return;
            }

            Cancel.Cancel();
            base.Abort();
        }

        // Runs on the pool: the transfer, then the outcome published for the next poll.
        public void Execute() => _ = Run();

        private async Task Run()
        {
            try
            {
                _outcome = await _transport.SendAsync(Message, Cancel.Token).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                // Whatever went wrong ends the request as failed rather than leaving it waiting.
                _outcome = new Result(0, Array.Empty<byte>(), ex.Message, null, null, null);
            }

            _arrived = true;
        }
    }

    private readonly record struct Result(int Status, byte[] Body, string? Error, string? Reason, string? Text, object? Answer);
}

/// <summary>
/// A transport for tests: rules match requests and give scripted answers after a number of polls.
/// Later rules win over earlier ones. An unmatched request fails like an unreachable server.
/// </summary>
public sealed class ScriptedWebTransport : IWebTransport
{
    private readonly List<ScriptedRule> _rules = new();
    private readonly List<(WebRequest Request, ScriptedRule? Rule, int FramesLeft)> _pending = new();

    /// <summary>Every request sent, in order.</summary>
    public List<WebRequestMessage> Sent { get; } = new();

    /// <summary>The error unmatched requests end with.</summary>
    public string UnmatchedError { get; set; } = "Cannot connect to destination host";

    /// <summary>A rule for requests whose method matches and whose address contains <paramref name="urlContains"/>.</summary>
    public ScriptedRule On(string method, string urlContains) =>
        On(m => string.Equals(m.Method, method, StringComparison.OrdinalIgnoreCase) && m.Url.Contains(urlContains, StringComparison.Ordinal));

    /// <summary>A rule for requests matching <paramref name="match"/>.</summary>
    public ScriptedRule On(Func<WebRequestMessage, bool> match)
    {
        var rule = new ScriptedRule(match);
        _rules.Add(rule);
        return rule;
    }

    /// <summary>Removes every rule.</summary>
    public void ClearRules() => _rules.Clear();

    /// <inheritdoc />
    public IWebRequest Send(WebRequestMessage message)
    {
        message.KeepLentForm();
        Sent.Add(message);
        var request = new WebRequest(message);
        ScriptedRule? rule = null;
        for (var i = _rules.Count - 1; i >= 0; i--)
        {
            if (_rules[i].Match(message))
            {
                rule = _rules[i];
                break;
            }
        }

        _pending.Add((request, rule, rule?.DelayFrames ?? 0));
        return request;
    }

    /// <inheritdoc />
    public void Poll()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var (request, rule, left) = _pending[i];
            if (request.IsDone || rule is { Hangs: true })
            {
                if (request.IsDone)
                {
                    _pending.RemoveAt(i--);
                }

                continue;
            }

            if (left > 0)
            {
                _pending[i] = (request, rule, left - 1);
                continue;
            }

            _pending.RemoveAt(i--);
            if (rule == null)
            {
                request.Finish(0, Array.Empty<byte>(), UnmatchedError);
                continue;
            }

            var (status, body, error) = rule.Answer(request.Message);
            request.Finish(status, body, error);
        }
    }
}

/// <summary>A scripted answer.</summary>
public sealed class ScriptedRule
{
    private Func<WebRequestMessage, (int Status, byte[] Body, string? Error)> _answer =
        _ => (200, Array.Empty<byte>(), null);

    internal ScriptedRule(Func<WebRequestMessage, bool> match)
    {
        Match = match;
    }

    internal Func<WebRequestMessage, bool> Match { get; }

    internal int DelayFrames { get; private set; }

    internal (int Status, byte[] Body, string? Error) Answer(WebRequestMessage message) => _answer(message);

    internal bool Hangs { get; private set; }

    /// <summary>Answers with <paramref name="status"/> and <paramref name="text"/> after <paramref name="afterFrames"/> extra polls.</summary>
    public ScriptedRule Reply(int status, string text, int afterFrames = 0)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        _answer = _ => (status, bytes, null);
        DelayFrames = afterFrames;
        Hangs = false;
        return this;
    }

    /// <summary>Answers with whatever <paramref name="respond"/> returns for the request.</summary>
    public ScriptedRule Reply(Func<WebRequestMessage, (int Status, string Text)> respond, int afterFrames = 0)
    {
        _answer = m =>
        {
            var (status, text) = respond(m);
            return (status, Encoding.UTF8.GetBytes(text), null);
        };
        DelayFrames = afterFrames;
        Hangs = false;
        return this;
    }

    /// <summary>Fails with a network error.</summary>
    public ScriptedRule Fail(string error, int afterFrames = 0)
    {
        _answer = _ => (0, Array.Empty<byte>(), error);
        DelayFrames = afterFrames;
        Hangs = false;
        return this;
    }

    /// <summary>Never answers (until aborted).</summary>
    public ScriptedRule Hang()
    {
        Hangs = true;
        return this;
    }
}
