using Kelvane.Zombie;
using Shelter.Engine;

namespace Kelvane;

/// <summary>The game's logging facade. <see cref="Log"/> writes only while the cheat flag is set.</summary>
public static class Debugger
{
    // Written through the engine log's own channel, so the start-up scene switching the engine's
    // output off leaves the game's lines as they are.
    public static Action<object?> LogTarget = message => EngineLog.Write(LogLevel.Info, message);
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
