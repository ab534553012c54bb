namespace Shelter.Engine.Services;

/// <summary>
/// What to send: method, address, headers and either a form or a raw body. A sender that sends the same request
/// over and over may reuse one message: it takes it (<see cref="TryTake"/>) and the transport hands it back
/// (<see cref="Return"/>) once it no longer reads it; a transport that keeps what was sent keeps the message for good.
/// </summary>
public sealed class WebRequestMessage
{
    private int _out;
    private bool _kept;

    /// <summary>"GET", "POST", ...</summary>
    public string Method { get; set; } = "GET";

    /// <summary>The absolute address.</summary>
    public string Url { get; set; } = "";

    /// <summary>Request headers in order.</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();

    /// <summary>Form fields, sent url-encoded when set and no <see cref="Body"/> is given.</summary>
    public List<KeyValuePair<string, string>>? Form { get; set; }

    /// <summary>A raw body.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The body's content type.</summary>
    public string? ContentType { get; set; }

    /// <summary>
    /// A form body its sender reuses, sent instead of <see cref="Form"/> and <see cref="Body"/>; the transport
    /// returns it once it no longer reads it.
    /// </summary>
    public FormBody? LentForm { get; set; }

    /// <summary>
    /// Reads a successful answer's text into what the sender wants, on the transport's thread, so the main thread
    /// does not pay for it (<see cref="IWebRequest.Answer"/>); null to leave the reading to the sender.
    /// </summary>
    public IWebAnswerReader? Reader { get; set; }

    /// <summary>
    /// Takes the message for a new transfer, emptied but for its headers' capacity; false while a transport still
    /// reads it, and always once a transport kept it.
    /// </summary>
    public bool TryTake()
    {
        if (Volatile.Read(ref _kept) || Interlocked.CompareExchange(ref _out, 1, 0) != 0)
        {
            return false;
        }

        Method = "GET";
        Url = "";
        Headers.Clear();
        Form = null;
        Body = null;
        ContentType = null;
        LentForm = null;
        Reader = null;
        return true;
    }

    /// <summary>Hands the message back to its sender once the transport no longer reads it; safe from any thread.</summary>
    public void Return() => Volatile.Write(ref _out, 0);

    /// <summary>A fresh message already taken by its sender, for one it means to reuse.</summary>
    public static WebRequestMessage Taken() => new() { _out = 1 };

    /// <summary>The form fields, however they are carried (for tests and tools).</summary>
    public List<KeyValuePair<string, string>> FormFields()
    {
        if (Form != null)
        {
            return Form;
        }

        if (LentForm != null)
        {
            return FormBody.Decode(LentForm.Content.Span);
        }

        return Body != null && ContentType == FormBody.MediaType ? FormBody.Decode(Body) : new List<KeyValuePair<string, string>>();
    }

    /// <summary>
    /// Turns a lent form into a body of the message's own and returns the lent one, for transports that keep
    /// what was sent: the message is theirs from now on, its sender never reuses it.
    /// </summary>
    public void KeepLentForm()
    {
        Volatile.Write(ref _kept, true);
        if (LentForm is not { } lent)
        {
            return;
        }

        Body = lent.Content.ToArray();
        ContentType = FormBody.MediaType;
        LentForm = null;
        lent.Return();
    }

    /// <summary>Builds a GET.</summary>
    public static WebRequestMessage Get(string url) => new() { Method = "GET", Url = url };

    /// <summary>Builds a POST of form fields.</summary>
    public static WebRequestMessage PostForm(string url, IEnumerable<KeyValuePair<string, string>> form) =>
        new() { Method = "POST", Url = url, Form = form.ToList() };

    /// <summary>Builds a POST of a text body.</summary>
    public static WebRequestMessage PostText(string url, string body, string contentType = "application/json") =>
        new() { Method = "POST", Url = url, Body = System.Text.Encoding.UTF8.GetBytes(body), ContentType = contentType };

    /// <summary>The form encoded as application/x-www-form-urlencoded.</summary>
    public string EncodeForm()
    {
        if (Form == null)
        {
            return "";
        }

        return string.Join("&", Form.Select(kv => Uri.EscapeDataString(kv.Key) + "=" + Uri.EscapeDataString(kv.Value)));
    }
}

/// <summary>
/// A request in flight. Its state changes only when the transport is polled on the main thread, so
/// reading it from game code is race-free. A routine can yield it to wait until <see cref="IsDone"/>.
/// </summary>
public interface IWebRequest
{
    /// <summary>What was sent.</summary>
    WebRequestMessage Message { get; }

    /// <summary>True once an answer, an error or an abort is in.</summary>
    bool IsDone { get; }

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    int StatusCode { get; }

    /// <summary>Null on success; otherwise a text such as "HTTP/1.1 404 Not Found" or the network error.</summary>
    string? Error { get; }

    /// <summary>The answer's body as text ("" before the answer).</summary>
    string Text { get; }

    /// <summary>The answer's body.</summary>
    byte[] Bytes { get; }

    /// <summary>
    /// What <see cref="WebRequestMessage.Reader"/> made of a successful answer on the transport's thread; null when
    /// the message had no reader or the transport did not read it.
    /// </summary>
    object? Answer { get; }

    /// <summary>Cancels the request; it ends with the error "Request aborted".</summary>
    void Abort();

    /// <summary>
    /// Says the caller no longer reads this request, once it is done: the transport may reuse it for a later one.
    /// </summary>
    void Release();
}

/// <summary>Reads a successful answer's text on the transport's thread; it must touch no main-thread state.</summary>
public interface IWebAnswerReader
{
    /// <summary>What the sender wants of <paramref name="text"/>; whatever it returns is the request's answer.</summary>
    object? Read(string text);
}

/// <summary>Sends web requests; the world polls it once a frame.</summary>
public interface IWebTransport
{
    /// <summary>Starts a request; a <see cref="WebRequestMessage.LentForm"/> is returned once the transport no longer reads it.</summary>
    IWebRequest Send(WebRequestMessage message);

    /// <summary>Publishes finished requests; called on the main thread once a frame.</summary>
    void Poll();
}
