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

    public List<ChestType> listChest = new();

    public override void Execute()
    {
        listChest = WaitingChests(playerData.OtherInfo);
        if (running || listChest.Count == 0)
        {
            return;
        }

        running = true;
        routineRunner.StartCoroutine(OpenAll(openchestSignal, gameState, playerData.OtherInfo, waitTime));
    }

    public static List<ChestType> WaitingChests(PlayerOtherInformation other)
    {
        var list = new List<ChestType>();
        for (var i = 0; i < other.totalNormalChestNotOpened; i++)
        {
            list.Add(ChestType.Common);
        }

        for (var i = 0; i < other.totalRareChestNotOpened; i++)
        {
            list.Add(ChestType.Rare);
        }

        for (var i = 0; i < other.totalLegendaryChestNotOpened; i++)
        {
            list.Add(ChestType.Legendary);
        }

        return list;
    }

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
