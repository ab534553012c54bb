/*
 * Runs a coroutine that sends the device info if that has not succeeded before, waits out the
 * start of the game, and then pushes progress in a loop without an exit. Execute only hands the
 * coroutine to the routine runner, so the injected properties must be set before it is called.
 */
using System.Collections;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Last command of the start sequence: pushes the player's progress to the game server every 16 s.</summary>
public class AutoSynchronizeCommand : Command
{
    public const string SendDeviceInfoKey = "send_device_info";
    public const float FirstWaitSeconds = 12f;
    public const float NotLoggedInWaitSeconds = 15f;
    public const float PushIntervalSeconds = 16f;

    [Inject] public ISaveGame saveGame { get; set; } = null!;
    [Inject] public KelvaneDateTime kelvaneDateTime { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewModeList { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IBattleGameBridge battleGameBridge { get; set; } = null!;

    public override void Execute() => routineRunner.StartCoroutine(PushLoop());

    private IEnumerator PushLoop()
    {
        if (!Preferences.HasKey(SendDeviceInfoKey))
        {
            // The flag is stored only on success, so a failed request is tried again the next time
            // this command runs.
            new DeviceInfoRequest().Send().Success(_ => Preferences.SetInt(SendDeviceInfoKey, 1));
        }

        yield return new WaitForSeconds(FirstWaitSeconds);

        // Read once, and it only sets the delay: the first push is considered after about 12 s
        // when logged in and after 27 s otherwise.
        var isLogin = ServiceLocator.IsSet<ISocialService>() && ServiceLocator.Get<ISocialService>().IsLogin;
        Debugger.Log("=========ServiceLocator.Get<ISocialService> ().IsLogin=========" + (isLogin ? "True" : "False"));
        if (!isLogin)
        {
            Debugger.Log("========vao day 1======" + Summary());
            yield return new WaitForSeconds(NotLoggedInWaitSeconds);
        }

        Debugger.Log("=========vao day 2========" + Summary());
        var interval = new WaitForSeconds(PushIntervalSeconds);
        while (true)
        {
            // A round that falls in a fight or a leaderboard push is skipped, not postponed: the
            // next check comes a full interval later.
            if (!battleGameBridge.IsFighting && !playerModel.Detail.isPushingLeaderboard)
            {
                // Looked up in each round, so services registered after the start are picked up;
                // until then the injected objects are used.
                var player = ServiceLocator.IsSet<SignalManager>() ? ServiceLocator.Get<SignalManager>().playerData : playerModel;
                var rooms = ServiceLocator.IsSet<RoomViewModelCollection>() ? ServiceLocator.Get<RoomViewModelCollection>() : roomViewModeList;
                ProgressPusher.PushFromLoop(player, rooms, ProgressPusher.Cards());
            }

            yield return interval;
        }
    }

    // A short line instead of the whole player record, which holds personal fields.
    private string Summary() => " level " + playerModel.Detail.level;
}
