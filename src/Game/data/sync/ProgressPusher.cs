using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Service.Server;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// Sends the progress pushes one at a time, so an older document can never reach the server after a newer
/// one. Pushes are held while the player has a cloud progress to decide on, and stop for the rest of the run
/// once the cloud progress was chosen, so the device's progress cannot overwrite it before the restart.
/// </summary>
public static class ProgressPusher
{
    private static PlayerSynchronizeRequest? inFlight;
    private static PlayerSynchronizeRequest? loopRequest;
    private static PendingPush? pending;
    private static int holds;
    private static bool stoppedForRun;

    static ProgressPusher() => GameStatics.Register(Reset);

    public static bool IsPushing => inFlight != null;

    /// <summary>True while pushes are held or stopped.</summary>
    public static bool IsHeld => holds > 0 || stoppedForRun;

    public static bool IsStoppedForRun => stoppedForRun;

    /// <summary>Holds pushes until <see cref="Release"/>; holds nest.</summary>
    public static void Hold() => holds++;

    public static void Release()
    {
        if (holds > 0)
        {
            holds--;
        }

        SendPendingWhenFree();
    }

    /// <summary>No push leaves any more in this run; the one in flight is not recalled.</summary>
    public static void StopForRun()
    {
        stoppedForRun = true;
        pending = null;
    }

    /// <summary>
    /// A slot of the push loop: sends a push unless pushes are held or one is already on its way (then the slot is
    /// skipped; the next one carries newer progress anyway). Returns the request sent, or null.
    /// </summary>
    public static PlayerSynchronizeRequest? PushFromLoop(IPlayerData player, RoomViewModelCollection rooms, WeaponAndAbilityCollection cards)
    {
        if (IsHeld || inFlight != null)
        {
            return null;
        }

        // The loop's pushes share one request object, its callbacks and buffers: a slot builds no request. Its last
        // transfer has ended by now (it ends before the push is no longer in flight).
        var request = loopRequest?.Reuse(player, rooms, cards);
        if (request == null)
        {
            request = loopRequest = new PlayerSynchronizeRequest(player, rooms, cards);
            request.Success(OnLoopAnswer).Failure(OnLoopFailure);
        }

        inFlight = request;
        request.Send();
        return request;
    }

    /// <summary>
    /// A push the player asked for: sent now, or as soon as the push on its way has ended; never dropped
    /// unless pushes are stopped for the run.
    /// </summary>
    public static void PushNow(IPlayerData player, RoomViewModelCollection rooms, WeaponAndAbilityCollection cards,
        SuccessDelegate<PlayerSynchronizeRespone>? onSuccess = null)
    {
        if (stoppedForRun)
        {
            return;
        }

        var push = new PendingPush(player, rooms, cards, onSuccess);
        if (inFlight != null || holds > 0)
        {
            pending = push;
            return;
        }

        Send(push);
    }

    /// <summary>Deletes the force flag, but only for a push that went out forced and was stored.</summary>
    public static void ClearForceFlagAfter(PlayerSynchronizeRequest request, PlayerSynchronizeRespone answer)
    {
        if (request.forcePush && answer.IsStored)
        {
            Preferences.DeleteKey(PlayerSynchronizeRequest.ForcePushKey);
        }
    }

    /// <summary>The registered weapon and ability collection, made (and registered) when none exists yet.</summary>
    public static WeaponAndAbilityCollection Cards() =>
        ServiceLocator.IsSet<WeaponAndAbilityCollection>() ? ServiceLocator.Get<WeaponAndAbilityCollection>() : new WeaponAndAbilityCollection();

    private static void OnLoopAnswer(PlayerSynchronizeRespone answer)
    {
        var request = loopRequest!;
        Finish(request);
        ClearForceFlagAfter(request, answer);
    }

    private static void OnLoopFailure(int code, string reason)
    {
        Finish(loopRequest!);
        LogFailed(code);
    }

    private static readonly Dictionary<int, string> FailedTexts = new();

    // One text per failure code, kept: an offline game fails every slot the same way.
    private static void LogFailed(int code)
    {
        if (!FailedTexts.TryGetValue(code, out var text))
        {
            FailedTexts[code] = text = $"Progress push failed ({code}); the next slot tries again.";
        }

        Debugger.Log(text);
    }

    private static PlayerSynchronizeRequest? Send(PendingPush push)
    {
        var request = new PlayerSynchronizeRequest(push.Player, push.Rooms, push.Cards);
        inFlight = request;
        request.Success(answer =>
            {
                Finish(request);
                ClearForceFlagAfter(request, answer);
                push.OnSuccess?.Invoke(answer);
            })
            .Failure((code, _) =>
            {
                Finish(request);
                LogFailed(code);
            });
        request.Send();
        return request;
    }

    private static void Finish(PlayerSynchronizeRequest request)
    {
        if (inFlight == request)
        {
            inFlight = null;
        }

        SendPendingWhenFree();
    }

    private static void SendPendingWhenFree()
    {
        if (pending == null || inFlight != null || IsHeld)
        {
            return;
        }

        var next = pending;
        pending = null;
        Send(next);
    }

    private static void Reset()
    {
        inFlight = null;
        loopRequest = null;
        pending = null;
        holds = 0;
        stoppedForRun = false;
    }

    private sealed record PendingPush(
        IPlayerData Player,
        RoomViewModelCollection Rooms,
        WeaponAndAbilityCollection Cards,
        SuccessDelegate<PlayerSynchronizeRespone>? OnSuccess);
}
