using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Shelter.Engine;
using Shelter.Engine.Services;

namespace Kelvane.HTTP;

/// <summary>
/// A request to the game server. The derived class names its route, method and form fields; the base sends
/// the transfer on <see cref="RequestGlobal"/>, waits for it frame by frame, maps the JSON answer onto
/// <typeparamref name="T"/> and calls exactly one of the success or failure callbacks, always on the main loop
/// and never before the frame after <see cref="Send"/>, so callbacks attached right after it are in place.
/// </summary>
public abstract class BaseRequest<T, U> : IRequest
    where T : BaseResponse, new()
    where U : BaseRequest<T, U>
{
    public const string CacheKeyPrefix = "game-api-cache ";
    public const string MethodOverrideHeader = "X-HTTP-Method-Override";
    public const string AuthorizationHeader = "Authorization";

    protected FailureDelegate? failure;
    protected SuccessDelegate<T>? success;
    protected AlwaysDelegate? always;
    protected List<KeyValuePair<string, string>>? form;
    protected OrderedDictionary<string, string>? headers;
    protected OrderedDictionary<string, string>? queryParams;
    protected bool alreadyCalledBeforeSend;
    private bool headersStale;

    public abstract string Route { get; }

    public abstract HTTPMethods Method { get; }

    public virtual bool RequireAuthorization => true;

    /// <summary>An address used instead of <see cref="HTTPRequestManager.root"/>; null for the game server.</summary>
    public virtual string? CustomRoot => null;

    /// <summary>Adds the form fields; run once per request object, before its first transfer.</summary>
    protected abstract void BeforeSend();

    /// <summary>Seconds of real time a transfer may take before it is cut off.</summary>
    public virtual int timeOut => 6;

    public virtual string? cacheName => null;

    /// <summary>The answer stored for <see cref="cacheName"/>; storing does nothing without a cache name.</summary>
    protected virtual string? cache
    {
        get => cacheName != null && Preferences.HasKey(CacheKeyPrefix + cacheName) ? Preferences.GetString(CacheKeyPrefix + cacheName) : null;
        set
        {
            if (cacheName != null && value != null)
            {
                Preferences.SetString(CacheKeyPrefix + cacheName, value);
            }
        }
    }

    public bool formValidated => form != null;

    public string Token => HTTPRequestManager.Token;

    /// <summary>The form fields in the order they were added.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Fields => form ?? (IReadOnlyList<KeyValuePair<string, string>>)Array.Empty<KeyValuePair<string, string>>();

    public U AddField(string name, string value)
    {
        form ??= new List<KeyValuePair<string, string>>();
        form.Add(new KeyValuePair<string, string>(name, value ?? string.Empty));
        return (U)this;
    }

    public U AddField(string name, int value) => AddField(name, value.ToString(CultureInfo.InvariantCulture));

    public U AddField(string name, bool value) => AddField(name, value ? "True" : "False");

    /// <exception cref="ArgumentException">The key was added before.</exception>
    public U AddQueryParams(string key, string value)
    {
        queryParams ??= new OrderedDictionary<string, string>(StringComparer.Ordinal);
        queryParams.Add(key, value ?? string.Empty);
        return (U)this;
    }

    public U AddQueryParams(string key, int value) => AddQueryParams(key, value.ToString(CultureInfo.InvariantCulture));

    public U AddQueryParams(string key, bool value) => AddQueryParams(key, value ? "True" : "False");

    public U Success(SuccessDelegate<T> callback)
    {
        success = callback;
        return (U)this;
    }

    public U Failure(FailureDelegate callback)
    {
        failure = callback;
        return (U)this;
    }

    public U Always(AlwaysDelegate callback)
    {
        always = callback;
        return (U)this;
    }

    /// <summary>Adds the fields once, then starts a transfer; every call starts one more.</summary>
    public virtual U Send()
    {
        if (!alreadyCalledBeforeSend)
        {
            BeforeSend();
            alreadyCalledBeforeSend = true;
        }

        SendCore();
        return (U)this;
    }

    /// <summary>
    /// Readies a request object whose last transfer has ended for another one: its fields are added anew at the next
    /// <see cref="Send"/> and its headers read again; the callbacks stay. For a request sent over and over (the
    /// progress push), so each one builds no new request, form or headers.
    /// </summary>
    protected void PrepareReuse()
    {
        form?.Clear();
        alreadyCalledBeforeSend = false;
        headersStale = true;
    }

    IRequest IRequest.Always(AlwaysDelegate callback) => Always(callback);

    IRequest IRequest.Failure(FailureDelegate callback) => Failure(callback);

    IRequest IRequest.Send() => Send();

    protected virtual string JsonPostProcessor(string json) => json;

    /// <summary>The transfer as the engine sends it: address, method, the framework's headers and the form.</summary>
    protected virtual WebRequestMessage GenerateWWWRequest()
    {
        if (headers == null || headersStale)
        {
            ProcessHeaderCore();
            headersStale = false;
        }

        // The message of the last transfer is reused once the transport has handed it back: a request sent over and
        // over builds none. Its answer is read on the transport's thread once one of its kind was read on the main
        // thread (see MapsAnswerOffTheMainThread).
        var message = this.message is { } kept && kept.TryTake() ? kept : this.message = WebRequestMessage.Taken();
        message.Method = MethodName(Method);
        message.Url = Address();
        message.Reader = MapsAnswerOffTheMainThread && mappedOnMainThread ? reader ??= new AnswerReader(this) : null;
        if (Method != HTTPMethods.GET && form != null)
        {
            FillBody(message);
        }

        foreach (var header in headers!)
        {
            message.Headers.Add(new KeyValuePair<string, string>(header.Key, header.Value));
        }

        return message;
    }

    private WebRequestMessage? message;
    private AnswerReader? reader;

    /// <summary>
    /// True for a request sent over and over whose answers may be mapped on the transport's thread, from the second
    /// answer of its type on. The first is mapped on the main thread: building the serializer's tables for a type
    /// gives objects their default hash codes, and those are dealt out per thread, so the main thread's objects made
    /// after it hash (and order the game's hash sets) as they would with every answer mapped there. A later answer
    /// of the same type gives out none. The mapped type's members must be of types already in those tables
    /// (no member of a type that only a later answer brings).
    /// </summary>
    protected virtual bool MapsAnswerOffTheMainThread => false;

    // Set once an answer of this type was mapped on the main thread (the type's tables are built).
    private static bool mappedOnMainThread;

    private string? urlRoot;
    private string? urlRoute;
    private string? url;

    // The address of the last transfer is kept while its parts stand: a request sent over and over builds it once.
    private string Address()
    {
        var root = CustomRoot ?? HTTPRequestManager.root;
        var route = Route;
        if (queryParams is { Count: > 0 })
        {
            return root + route + GenerateQueryParams();
        }

        if (!ReferenceEquals(root, urlRoot) || !ReferenceEquals(route, urlRoute))
        {
            url = root + route;
            urlRoot = root;
            urlRoute = route;
        }

        return url!;
    }

    /// <summary>Puts the form into the transfer; a request may carry it in a body it reuses instead.</summary>
    protected virtual void FillBody(WebRequestMessage message) => message.Form = new List<KeyValuePair<string, string>>(form!);

    /// <summary>Called when a transfer ends before it reached a transport.</summary>
    protected virtual void NotSent()
    {
    }

    protected void ProcessHeaderCore()
    {
        headers ??= new OrderedDictionary<string, string>(StringComparer.Ordinal);
        headers.Clear();
        headers[MethodOverrideHeader] = MethodName(Method);
        // The game server's access token goes with every request to it, whatever the request's own
        // authorization; it never goes to another host.
        if (CustomRoot == null && HTTPRequestManager.ServerAccessToken is { Length: > 0 } access)
        {
            headers[AuthorizationHeader] = BearerHeader(access);
        }
        else if (RequireAuthorization)
        {
            var token = Token;
            if (token.Length > 0)
            {
                headers[AuthorizationHeader] = HTTPRequestManager.AuthozationType + " " + token;
            }
        }
    }

    // The method's name without boxing it for ToString.
    private static string MethodName(HTTPMethods method) => method switch
    {
        HTTPMethods.GET => "GET",
        HTTPMethods.POST => "POST",
        HTTPMethods.PUT => "PUT",
        HTTPMethods.PATCH => "PATCH",
        HTTPMethods.DELETE => "DELETE",
        _ => method.ToString(),
    };

    private static string? bearerAccess;
    private static string? bearerHeader;

    // The header of the last access token, kept: every request to the game server carries the same one.
    private static string BearerHeader(string access)
    {
        if (!ReferenceEquals(access, bearerAccess))
        {
            bearerHeader = HTTPRequestManager.BearerScheme + " " + access;
            bearerAccess = access;
        }

        return bearerHeader!;
    }

    protected string GenerateQueryParams()
    {
        if (queryParams == null || queryParams.Count == 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder();
        foreach (var pair in queryParams)
        {
            text.Append(text.Length == 0 ? '?' : '&')
                .Append(Uri.EscapeDataString(pair.Key))
                .Append('=')
                .Append(Uri.EscapeDataString(pair.Value));
        }

        return text.ToString();
    }

    protected void SendCore()
    {
        var host = RequestGlobal.instance;
        if (host == null)
        {
            Kelvane.Debugger.LogWarning($"{GetType().Name} not sent: the app is quitting.");
            NotSent();
            return;
        }

        host.Run(Transfer());
    }

    protected void successCallback(T response) => success?.Invoke(response);

    protected void failureCallback(int code, string reason)
    {
        try
        {
            failure?.Invoke(code, reason);
        }
        catch (Exception ex)
        {
            Kelvane.Debugger.LogError($"{GetType().Name}: the failure callback threw {ex.GetType().Name}: {ex.Message}");
        }
    }

    protected void alwaysCallback()
    {
        try
        {
            always?.Invoke();
        }
        catch (Exception ex)
        {
            Kelvane.Debugger.LogError($"{GetType().Name}: the always callback threw {ex.GetType().Name}: {ex.Message}");
        }
    }

    /// <summary>
    /// Maps the answer and reports it: success then always, or failure when it cannot be mapped. An answer the
    /// transport read already (<see cref="IWebRequest.Answer"/>) is taken as it is.
    /// </summary>
    protected void processorCore(string raw, object? answer = null)
    {
        T response;
        try
        {
            if (answer is T mapped)
            {
                response = mapped;
            }
            else
            {
                response = ResponseJson.Map<T>(JsonPostProcessor(raw));
                mappedOnMainThread = true;
            }
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or FormatException or OverflowException)
        {
            failureCallback(RequestFailure.Unreadable, RequestFailure.UnreadableText + ": " + FirstLine(ex.Message));
            return;
        }

        try
        {
            successCallback(response);
        }
        catch (Exception ex)
        {
            Kelvane.Debugger.LogError($"{GetType().Name}: the success callback threw {ex.GetType().Name}: {ex.Message}");
        }

        alwaysCallback();
    }

    /// <summary>
    /// Maps an answer on the transport's thread. A fault leaves the reading to the main thread, which meets the same
    /// fault and reports it as every other.
    /// </summary>
    private sealed class AnswerReader(BaseRequest<T, U> owner) : IWebAnswerReader
    {
        public object? Read(string text) => ResponseJson.Map<T>(owner.JsonPostProcessor(text));
    }

    private TransferRoutine? transfer;

    // The kept transfer routine when the last one has ended; a request sent again while one is still under way gets
    // another.
    private IEnumerator Transfer()
    {
        var routine = transfer is { Running: false } kept ? kept : transfer = new TransferRoutine(this);
        routine.Restart();
        return routine;
    }

    /// <summary>
    /// One transfer, frame by frame: waits for a starting game server, sends, waits for the answer or the time-out
    /// and reports. Reused by the request's next transfer once it has ended.
    /// </summary>
    private sealed class TransferRoutine(BaseRequest<T, U> owner) : IEnumerator
    {
        private const int Begin = 0;
        private const int FormInvalidReported = 1;
        private const int Connecting = 2;
        private const int NotSentReported = 3;
        private const int Waiting = 4;
        private const int Ended = 5;

        private int state = Ended;
        private IWebRequest? request;
        private string? failure;
        private float start;

        public bool Running { get; private set; }

        public object? Current => null;

        public void Restart()
        {
            state = Begin;
            request = null;
            failure = null;
            Running = true;
        }

        public void Reset() => Restart();

        public bool MoveNext()
        {
            // It ends only after its callbacks, so one that sends the request again gets a routine of its own.
            bool more;
            try
            {
                more = Step();
            }
            catch
            {
                End();
                throw;
            }

            if (!more)
            {
                End();
            }

            return more;
        }

        private bool Step()
        {
            switch (state)
            {
                case Begin:
                    if (owner.Method != HTTPMethods.GET && !owner.formValidated)
                    {
                        owner.NotSent();
                        state = FormInvalidReported;
                        return true;
                    }

                    state = Connecting;
                    return Connect();
                case FormInvalidReported:
                    owner.failureCallback(RequestFailure.FormInvalid, RequestFailure.FormInvalidText);
                    return false;
                case Connecting:
                    return Connect();
                case NotSentReported:
                    owner.failureCallback(RequestFailure.Transport, failure!);
                    return false;
                case Waiting:
                    return Wait();
                default:
                    return false;
            }
        }

        private void End()
        {
            state = Ended;
            request?.Release();
            request = null;
            Running = false;
        }

        // A request sent while the game server is still starting waits for it; its time-out starts with the transfer.
        private bool Connect()
        {
            if (owner.CustomRoot == null && HTTPRequestManager.IsConnecting)
            {
                return true;
            }

            var transport = EngineServices.Web;
            if (transport == null || (owner.CustomRoot == null && HTTPRequestManager.IsOffline))
            {
                owner.NotSent();
                failure = transport == null ? RequestFailure.NoTransportText : RequestFailure.OfflineText;
                state = NotSentReported;
                return true;
            }

            string? sendError = null;
            start = Time.RealtimeSinceStartup;
            try
            {
                request = transport.Send(owner.GenerateWWWRequest());
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or UriFormatException or FormatException)
            {
                sendError = ex.Message;
            }

            if (request == null)
            {
                owner.NotSent();
                failure = sendError ?? RequestFailure.NoTransportText;
                state = NotSentReported;
                return true;
            }

            state = Waiting;
            return true;
        }

        private bool Wait()
        {
            var sent = request!;
            if (!sent.IsDone && Time.RealtimeSinceStartup - start > owner.timeOut)
            {
                sent.Abort();
                owner.failureCallback(RequestFailure.TimeOut, RequestFailure.TimeOutText);
                return false;
            }

            if (!sent.IsDone)
            {
                return true;
            }

            state = Ended;
            if (Time.RealtimeSinceStartup - start > owner.timeOut)
            {
                owner.failureCallback(RequestFailure.TimeOut, RequestFailure.TimeOutText);
            }
            else if (!string.IsNullOrEmpty(sent.Error))
            {
                var cached = owner.cache;
                if (cached != null)
                {
                    owner.processorCore(cached);
                }
                else
                {
                    owner.failureCallback(RequestFailure.Transport, sent.Error);
                }
            }
            else
            {
                var text = sent.Text;
                owner.cache = text;
                owner.processorCore(text, sent.Answer);
            }

            return false;
        }
    }

    private static string FirstLine(string message)
    {
        var cut = message.AsSpan().IndexOfAny('\n', '\r');
        return cut > 0 ? message[..cut] : message;
    }
}
