using System.Collections;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Opens the waiting chests one after another: commons, then rares, then legendaries, each once the chest
/// popup before it has closed. One run at a time: a request while a run is under way joins it, and the run
/// takes each chest off its counter as it opens it, so no waiting chest opens twice.
/// </summary>
public class OpenMultiChestsCommand : Command
{
    public const float ChestGap = 0.33f;

    static OpenMultiChestsCommand() => GameStatics.Register(() => running = false);

    /// <summary>A run is under way.</summary>
    public static bool running;

    [Inject] public OpenChestSignal openchestSignal { get; set; } = null!;
    [Inject] public float waitTime { get; set; }
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public IGlobalGameState gameState { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override void Execute()
    {
        // The counters alone say whether anything waits: a list of one entry per chest would not fit a damaged count.
        if (running || NextWaiting(playerData.OtherInfo) == null)
        {
            return;
        }

        running = true;
        routineRunner.StartCoroutine(OpenAll(openchestSignal, gameState, playerData.OtherInfo, waitTime));
    }

    /// <summary>The chests waiting to be opened, of every type.</summary>
    public static long WaitingCount(PlayerOtherInformation other) =>
        (long)other.totalNormalChestNotOpened + other.totalRareChestNotOpened + other.totalLegendaryChestNotOpened;

    // Reads the counters before each chest, so chests added meanwhile are opened by this same run.
    private static IEnumerator OpenAll(OpenChestSignal signal, IGlobalGameState state, PlayerOtherInformation other, float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        while (NextWaiting(other) != null)
        {
            while (state.currentState == GameState.OpenChest || OpenChestCommand.opening)
            {
                yield return null;
            }

            yield return new WaitForSeconds(ChestGap);
            if (NextWaiting(other) is not { } type)
            {
                break;
            }

            OpenChestCommand.TakeWaiting(other, type);
            // Refused while another chest shows, it goes back on its counter and waits for the next turn.
            signal.Dispatch(type, false);
        }

        running = false;
    }

    private static ChestType? NextWaiting(PlayerOtherInformation other)
    {
        if (other.totalNormalChestNotOpened > 0)
        {
            return ChestType.Common;
        }

        if (other.totalRareChestNotOpened > 0)
        {
            return ChestType.Rare;
        }

        return other.totalLegendaryChestNotOpened > 0 ? ChestType.Legendary : null;
    }
}
