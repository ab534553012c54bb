using Kelvane.HTTP;

namespace Kelvane.Zombie;

/// <summary>Uploads one batch of spending records to the log server.</summary>
public class LogActionRequest : BaseRequest<LogActionResponse, LogActionRequest>
{
    public const string DataField = "data";

    private readonly string logData;

    static LogActionRequest() => GameStatics.Register(() => LogServerRoot = null);

    public LogActionRequest(string logData)
    {
        this.logData = logData;
    }

    /// <summary>
    /// The log server's base address (ending with "/"); null sends the records to the game server, which
    /// serves the log route too.
    /// </summary>
    public static string? LogServerRoot { get; set; }

    public override string Route => "log_action";

    public override HTTPMethods Method => HTTPMethods.POST;

    public override bool RequireAuthorization => false;

    public override string? CustomRoot => LogServerRoot;

    /// <summary>True when a batch can leave: the log server is known and the game is not offline.</summary>
    public static bool CanReachLogServer() =>
        LogServerRoot != null ? Shelter.Engine.Services.EngineServices.Web != null : HTTPRequestManager.IsInternetAvailable();

    protected override void BeforeSend() => AddField(DataField, logData);
}

public class LogActionResponse : BaseResponse
{
    public string? statusCode { get; set; }
    public int code { get; set; }
    public string? status { get; set; }
}
