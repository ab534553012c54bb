using Kelvane.Zombie;
using Shelter.Engine;

namespace Kelvane;

/// <summary>The game's logging facade. <see cref="Log"/> writes only while the cheat flag is set.</summary>
public static class Debugger
{
    public static Action<object?> LogTarget = EngineLog.Info;
    public static Action<object?> LogWarningTarget = EngineLog.Warning;
    public static Action<object?> LogErrorTarget = EngineLog.Error;

    public static Action<object?> Log = message =>
    {
        if (GlobalSettings.allowCheat)
        {
            LogTarget(message);
        }
    };

    public static Action<object?> LogWarning = message => LogWarningTarget(message);
    public static Action<object?> LogError = message => LogErrorTarget(message);
    public static Action<object?> LogAlways = LogTarget;
    public static Action<object?> LogWarningAlways = LogWarningTarget;
    public static Action<object?> LogErrorAlways = LogErrorTarget;
}
