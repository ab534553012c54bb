namespace Kelvane.HTTP;

public enum HTTPMethods : byte
{
    GET = 0,
    POST = 1,
    PUT = 2,
    PATCH = 3,
    DELETE = 4,
}

public enum AuthozationType : byte
{
    Basic = 0,
    Token = 1,
    JWT = 2,
}

public delegate void SuccessDelegate<in T>(T response);

public delegate void FailureDelegate(int code, string reason);

public delegate void AlwaysDelegate();

/// <summary>The failure codes a request reports to its failure callback.</summary>
public static class RequestFailure
{
    public const int FormInvalid = 10;
    public const int TimeOut = 20;
    public const int Transport = 30;

    /// <summary>The answer arrived but is not JSON of the expected shape.</summary>
    public const int Unreadable = 40;

    public const string FormInvalidText = "Form invalid";
    public const string TimeOutText = "Time out";
    public const string OfflineText = "Offline: no game server is configured";
    public const string NoTransportText = "No web transport";
    public const string UnreadableText = "Unreadable answer";
}

/// <summary>What request queues need of a request, whatever its answer type.</summary>
public interface IRequest
{
    IRequest Always(AlwaysDelegate callback);

    IRequest Failure(FailureDelegate callback);

    IRequest Send();
}
