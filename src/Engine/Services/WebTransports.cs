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
    public WebRequestMessage Message { get; }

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

    /// <summary>Publishes the outcome; an HTTP status outside 2xx gets an error text unless one is given.</summary>
    public void Finish(int status, byte[] body, string? error, string? reason = null)
    {
        if (IsDone)
        {
            return;
        }

        StatusCode = status;
        _bytes = body;
        _text = null;
        Error = error ?? (status is >= 200 and < 300 ? null : $"HTTP/1.1 {status} {reason ?? ReasonOf(status)}".TrimEnd());
        IsDone = true;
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
    private readonly List<Pending> _pending = new();

    /// <summary>Creates the transport; <paramref name="timeout"/> bounds every request (30 s by default).</summary>
    public HttpWebTransport(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        _client = handler != null ? new HttpClient(handler) : new HttpClient();
        _client.Timeout = timeout ?? TimeSpan.FromSeconds(30);
    }

    /// <summary>Requests still in flight.</summary>
    public int PendingCount => _pending.Count;

    /// <inheritdoc />
    public IWebRequest Send(WebRequestMessage message)
    {
        var request = new HttpRequest(message);
        var token = request.Cancel.Token;

        // The whole transfer, encoding and connection included, runs on the pool, not on the caller's frame.
        var task = Task.Run(() => SendAsync(message, token));
        _pending.Add(new Pending(request, task));
        return request;
    }

    /// <inheritdoc />
    public void Poll()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var p = _pending[i];
            if (p.Request.IsDone)
            {
                _pending.RemoveAt(i);
                continue;
            }

            if (!p.Task.IsCompleted)
            {
                continue;
            }

            _pending.RemoveAt(i);
            var r = p.Task.Result;
            p.Request.Finish(r.Status, r.Body, r.Error, r.Reason);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var p in _pending)
        {
            p.Request.Abort();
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
            return new Result((int)resp.StatusCode, body, null, resp.ReasonPhrase);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return new Result(0, Array.Empty<byte>(), "Request aborted", null);
        }
        catch (TaskCanceledException)
        {
            return new Result(0, Array.Empty<byte>(), "Request timeout", null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or UriFormatException or FormatException)
        {
            return new Result(0, Array.Empty<byte>(), ex.Message, null);
        }
        finally
        {
            lent?.Return();
        }
    }

    private sealed class HttpRequest : WebRequest
    {
        public HttpRequest(WebRequestMessage message)
            : base(message)
        {
        }

        public CancellationTokenSource Cancel { get; } = new();

        public override void Abort()
        {
            if (IsDone)
            {
                return;
            }

            Cancel.Cancel();
            base.Abort();
        }
    }

    private readonly record struct Pending(HttpRequest Request, Task<Result> Task);

    private readonly record struct Result(int Status, byte[] Body, string? Error, string? Reason);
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
