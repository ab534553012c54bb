/*
 * Spends toolboxes, draws a part for each and records the results in one outcome object. Execute
 * picks the single or the batch path; both call DrawOne, which changes the player's data at once,
 * and then settle the gas and raise the events themselves. The outcome is dispatched last, when
 * data and rewards are already in place, so listeners see the final state.
 */
using Kelvane.Big;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>
/// Opens toolboxes: one box below 10 toolboxes, all of them in one batch from 10. Each box draws a room and a part;
/// a new part joins the room's blueprint, a duplicate pays gas and 2 diamonds. The duplicates' gas is credited
/// without the gas event (the congratulation page refreshes the counter); their diamonds refresh the counter at
/// once. What the opening gave goes out through <see cref="BluePrintBoxOpenedSignal"/>.
/// </summary>
public class OpenBluePrintBoxCommand : Command
{
    public const int OpenAllFrom = 10;
    public const int DuplicateDiamonds = 2;
    /// <summary>
    /// A room ID counted from 1; the lookup subtracts 1 and reads index 14.
    /// </summary>
    public const int LastRoomId = 15;
    public const int BluePrintSetAchievement = 4;

    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IGlobalGameConfig gameConfig { get; set; } = null!;
    [Inject] public RoomViewModelCollection roomViewCollection { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public ChangeGasSignal changeGasSignal { get; set; } = null!;
    [Inject] public ChangeDiamondSignal changeDiamondSignal { get; set; } = null!;
    [Inject(SocialServiceProvider.GooglePlay)] public IGamePlaySocialService gamePlaySocialService { get; set; } = null!;
    [Inject] public IRandomSource random { get; set; } = null!;
    [Inject] public BluePrintBoxOpenedSignal openedSignal { get; set; } = null!;

    /// <summary>
    /// Running totals of a batch, reset by Execute; a single box writes its reward straight to the
    /// outcome.
    /// </summary>
    public BigDouble totalGasBonus;
    public int totalDiamondBonus;
    public int totalPart;
    public int lastRoomID;

    private BigDouble _duplicateGas;
    private bool _duplicateGasKnown;

    public override void Execute()
    {
        var detail = playerData.Detail;
        // With no toolbox nothing is spent and no outcome is sent.
        if (detail.toolbox <= 0)
        {
            return;
        }

        totalDiamondBonus = 0;
        totalPart = 0;
        totalGasBonus = BigDouble.ZERO;
        var outcome = new BluePrintBoxOutcome();
        if (detail.toolbox < OpenAllFrom)
        {
            OpenOne(outcome);
        }
        else
        {
            // The count is handed over as a number because DrawOne lowers detail.toolbox while the
            // loop runs; a loop checking the live value against its own counter would stop
            // halfway.
            OpenAll(outcome, detail.toolbox);
        }

        // Comes after the draws, so a part found just now can complete the set.
        CheckLastRoomAchievement();
        openedSignal.Dispatch(outcome);
    }

    private void OpenOne(BluePrintBoxOutcome outcome)
    {
        var (room, part, duplicate) = DrawOne(outcome);
        // No room means the draw found no part. The box is spent all the same, and Execute still
        // sends the outcome.
        if (room == null)
        {
            return;
        }

        if (duplicate)
        {
            var gas = DuplicateGas();
            changeGasSignal.Dispatch(gas, false);
            outcome.Gas = gas;
            outcome.Diamonds = DuplicateDiamonds;
            outcome.Duplicates = 1;
            // DrawOne has already added the diamonds; only the counter's refresh is left to do
            // here.
            dispatcher.Dispatch(GameEvent.UpdateDiamond);
        }
        else
        {
            dispatcher.Dispatch(GameEvent.OpenBluePrintBox, room.Info.ID);
        }
    }

    private void OpenAll(BluePrintBoxOutcome outcome, int n)
    {
        outcome.IsBatch = true;
        for (var k = 0; k < n; k++)
        {
            var (room, _, duplicate) = DrawOne(outcome);
            // A failed draw gives no reward but does not end the batch; the box is still counted
            // in outcome.Boxes.
            if (room == null)
            {
                continue;
            }

            if (duplicate)
            {
                totalGasBonus += DuplicateGas();
                totalDiamondBonus += DuplicateDiamonds;
                outcome.Duplicates++;
            }
            else
            {
                totalPart++;
            }

            lastRoomID = room.Info.ID;
        }

        // Rewards are settled once for the whole batch: 3 duplicates give 3 times the gas bonus in
        // one dispatch, and 6 diamonds with one refresh.
        outcome.Gas = totalGasBonus;
        outcome.Diamonds = totalDiamondBonus;
        changeGasSignal.Dispatch(totalGasBonus, false);
        if (totalDiamondBonus > 0)
        {
            dispatcher.Dispatch(GameEvent.UpdateDiamond);
        }
    }

    /// <summary>Spends one toolbox and draws its room and part; a duplicate's diamonds are added here.</summary>
    private (IRoomData? Room, int Part, bool Duplicate) DrawOne(BluePrintBoxOutcome outcome)
    {
        var detail = playerData.Detail;
        // Paid before the draw, so each early return below still costs the box.
        detail.toolbox -= 1;
        playerData.OtherInfo.TotalBlueBoxOpened += 1;
        outcome.Boxes++;

        var built = detail.totalRoomIDUnlocked;
        var row = BluePrintBoxDraw.RowFor(gameConfig.BluePrintDropRate, built);
        // The index counts from 0, unlike room.Info.ID. RoomAt gives null when no room fits it.
        var index = BluePrintBoxDraw.DrawRoomIndex(row, built, roomViewCollection.Count, random.Value);
        var pair = BluePrintBoxDraw.RoomAt(roomViewCollection, index);
        if (pair == null)
        {
            return (null, 0, false);
        }

        var room = pair.model;
        var configs = gameConfig.BluePrint.Config;
        // The drop table may have fewer entries than there are rooms; DrawPart then gets null in
        // place of the cumulative rates.
        var cumulative = index < configs.Count ? configs[index].PartDropRateCummulative : null;
        var part = BluePrintBoxDraw.DrawPart(cumulative, BluePrintBoxDraw.PartCount(room), random.Value);
        // Part numbers start at 1, so 0 or less means nothing was drawn.
        if (part <= 0)
        {
            return (null, 0, false);
        }

        // Must be checked before AddPart puts the part in. Within a batch, a part that is new in
        // the second box is a duplicate when the fifth draws it again. Missing data counts as
        // owning nothing.
        var duplicate = room.BluePrint.Data?.Contains(part) == true;
        if (duplicate)
        {
            detail.diamond += new BigDouble(DuplicateDiamonds);
        }
        else
        {
            BluePrintBoxDraw.AddPart(room, part);
            (pair.view as RoomView)?.getOneBluePrintSignal.Dispatch(part);
            outcome.NewParts.Add(new FoundBluePrintPart(room.Info.ID, part));
        }

        // Overwritten by each successful draw, so after a batch these describe its last found
        // part, while NewParts keeps the full list.
        outcome.RoomID = room.Info.ID;
        outcome.PartID = part;
        outcome.IsDuplicate = duplicate;
        return (room, part, duplicate);
    }

    // The bonus follows the tower's gas per second, which no box changes: computed once per opening.
    private BigDouble DuplicateGas()
    {
        // A separate flag marks the value as computed, so a bonus of 0 is kept as well.
        if (!_duplicateGasKnown)
        {
            _duplicateGas = ZombieMath.DuplicatedBluePrintPartGasBonus(roomViewCollection);
            _duplicateGasKnown = true;
        }

        return _duplicateGas;
    }

    private void CheckLastRoomAchievement()
    {
        var last = BluePrintBoxDraw.RoomAt(roomViewCollection, LastRoomId - 1);
        // The room is null while the collection has fewer than 15 entries. The unlock is requested
        // at each opening that finds the condition true, not just the first.
        if (last != null && last.model.IsAbleToBuildWithBluePrint)
        {
            gamePlaySocialService.UnlockAchievement(GoogleAchievementHandler.IdOf(BluePrintSetAchievement));
        }
    }
}
