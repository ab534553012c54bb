/*
 * Carries out the popup's taps and shows what a box gave. The action button follows
 * buttonClickCommand, which the page forms set, and so opens a box, upgrades the shown room or
 * builds it. A box's result reaches OnBoxOpened, which puts new parts on the row's pictures and
 * then hands over to IBlueBoxPresentation if one is set, or else opens the congratulation page
 * itself. OnAwesomeClick closes that page and scrolls to the room kept in
 * mLastRoomIDWhenOpenBlueBox. Room IDs count from 1 and RoomAt takes an index from 0, hence the
 * many "- 1".
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

public partial class ToolBoxPopupMediator
{
    public const string UpgradeEffectKey = "TID_LEVELUP_9";
    public const string BuildEffectKey = "TID_BLUEPRINT_8";
    public const string NewPartTitle = "TID_BLUEPRINT_2";
    public const string DuplicateTitle = "TID_BLUEPRINT_11";
    public const float CongratPunch = 0.2f;
    public const float CongratPunchSeconds = 0.5f;

    /// <summary>
    /// RoomIndex is already an index from 0, so nothing is subtracted. Null when the collection has
    /// no room there.
    /// </summary>
    private IRoomData? ShownRoom => BluePrintBoxDraw.RoomAt(roomViewModelCollection, RoomIndex)?.model;

    /// <summary>
    /// Room 9 is looked up at index 8. The result is null when the room is missing, its view is not
    /// a RoomView or that view has no mediator yet, so callers must check it.
    /// </summary>
    private RoomMediator? MediatorOf(IRoomData room) =>
        (BluePrintBoxDraw.RoomAt(roomViewModelCollection, room.Info.ID - 1)?.view as RoomView)?.roomMediator;

    /// <summary>The action button: open a box, upgrade the shown room, or build it.</summary>
    public void OnBuyAChestButtonClick()
    {
        if (!isCompleted || ShownRoom is not { } room)
        {
            return;
        }

        switch (buttonClickCommand)
        {
            case ButtonClickCommand.OpenABox:
                // The counts and the buttons are refreshed after the dispatch, so they show what
                // its handlers left; if the last toolbox of both kinds is gone, the chest button
                // takes over.
                openBluePrintBoxSignal.Dispatch();
                WriteCounts();
                ChangeButtonStateToOpenABox();
                break;
            case ButtonClickCommand.Upgrade:
                Upgrade(room);
                break;
            case ButtonClickCommand.UnlockRoom:
                Build(room);
                break;
        }
    }

    private void Upgrade(IRoomData room)
    {
        // Readiness is tested again at the tap, before any text or icon changes, so a refused
        // upgrade leaves the page as it was.
        var mediator = MediatorOf(room);
        if (mediator == null || !UpgradeRoomWithBluePrintCommand.IsReadyToUpgrade(room))
        {
            return;
        }

        Page.buildFloorIconObj.SetActive(false);
        Page.openABoxIconObj.SetActive(true);
        Page.lbCompletedText.Text = Localization.Format(CompleteKey, Localization.Get(room.Info.DisplayName));
        upgradeRoomWithBluePrintSignal.Dispatch(room, mediator);
        ChangeButtonStateToOpenABox();
        SwapUpgradeButton(false);
        Page.lbUpgradeOrBuildRoom.Text = OpenBoxCaption();
        Page.lbBuildItOrUpgrade.Text = "";
        mediator.view.ResetSmallBluePrint();
        PlaceDoubleProfitEffect(room, Localization.Get(UpgradeEffectKey));
        routineRunner.StartCoroutine(ResetRoomBluePrint(room));
        // Only rooms 8 and 9 have a short title; null makes TitleOf use the display name. The
        // title is written after the dispatch because TitleOf reads DoubleProfitUpgradeTime, which
        // puts a suffix such as " +2" behind the name.
        var shortKey = room.Info.ID switch
        {
            9 => ShortNameComms,
            8 => ShortNameWater,
            _ => null,
        };
        view.lbTitle.Text = TitleOf(room, shortKey);
    }

    private void Build(IRoomData room)
    {
        // Gas equal to the price is enough, the same limit BuildForm uses for its hint.
        if (room.UnlockCondition.BigPrice > playerData.Detail.gas || MediatorOf(room) is not { } mediator)
        {
            return;
        }

        roomUnlockSignal.Dispatch(mediator, room);
        PlaceDoubleProfitEffect(room, Localization.Format(BuildEffectKey, Localization.Get(room.Info.DisplayName)));
        SwapUpgradeButton(false);
        Page.lbUpgradeOrBuildRoom.Text = OpenBoxCaption();
        Page.lbBuildItOrUpgrade.Text = "";
        ChangeButtonStateToOpenABox();
        Page.buildFloorIconObj.SetActive(false);
        Page.openABoxIconObj.SetActive(true);
        if (!room.IsUnlocked)
        {
            // The build was refused: no announcement started the reset, so start it here.
            routineRunner.StartCoroutine(ResetRoomBluePrint(room));
        }
    }

    /// <summary>
    /// Keeps at most one effect on a picture: the one remembered in UnlockedFX goes back to the
    /// pool before the next is spawned. Without a picture for the room nothing is shown.
    /// </summary>
    private void PlaceDoubleProfitEffect(IRoomData room, string message)
    {
        if (PictureOf(room) is not { } picture)
        {
            return;
        }

        if (picture.UnlockedFX != null)
        {
            NodePool.Shared.Despawn(picture.UnlockedFX);
        }

        var fx = NodePool.Shared.Spawn(FXBluePrintDoubleProfit.Template, picture.Node);
        fx.GetComponent<FXBluePrintDoubleProfit>()?.ChangeMessage(message);
        // Set on every spawn, so a position or scale the pooled node still carries does not
        // matter.
        fx.LocalPosition = Vector2.Zero;
        fx.LocalScale = Vector2.One;
        picture.UnlockedFX = fx;
    }

    /// <summary>
    /// The unique toolbox: a part a room still lacks. When every room up to the one above the highest built has its
    /// full blueprint there is nothing to give, so the tap is refused and the counts stay as they are.
    /// </summary>
    public void OnOpenAUniquePartClick()
    {
        var detail = playerData.Detail;
        if (detail.uniqueToolBox <= 0 || !BluePrintBoxDraw.RoomsMissingParts(roomViewModelCollection, detail.totalRoomIDUnlocked, _missing))
        {
            return;
        }

        // The box is counted and taken off before the event goes out, so listeners already see the
        // lowered number. The buttons are refreshed last and switch to the chest button if this
        // was the last box of either kind.
        playerData.OtherInfo.TotalSpecialBoxOpened += 1;
        detail.uniqueToolBox -= 1;
        Page.lbTotalUniquePart.Text = "x" + detail.uniqueToolBox.ToString(CultureInfo.InvariantCulture);
        dispatcher.Dispatch(GameEvent.BuySpecialBox);
        ChangeButtonStateToOpenABox();
    }

    /// <summary>
    /// Passed to RoomsMissingParts on each tap, so one list is reused instead of a new one being
    /// made.
    /// </summary>
    private readonly List<int> _missing = new();

    /// <summary>The buy-a-chest button: the shop on its chest tab, which closes this popup.</summary>
    public void OnBuyABoxButtonClick()
    {
        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
        // The chest tab is requested before the shop opens, so the request is already out when
        // Open runs.
        shopChestTabRequested.Dispatch();
        if (popupController.PopupDict.ContainsKey(GamePopup.Shop))
        {
            popupController.Open(GamePopup.Shop);
            return;
        }

        // Without a shop the popup closes and the main screen comes back, so no button stays hidden.
        Debugger.LogWarning("Toolbox popup: the shop is not in the scene; its chest tab cannot open.");
        popupController.CloseCurrentPopup(true);
        ReturnToNormal.Run(dispatcher, gameState);
    }

    /// <summary>
    /// Hands over boxOpenedSignal, so the outcome travels by signal and is not returned here.
    /// </summary>
    private void OnBuySpecialBox() => SpecialBluePrintBox.Open(roomViewModelCollection, playerData, random, boxOpenedSignal);

    /// <summary>A part new to its room: shown on the room's picture.</summary>
    public void OpenPart(int partIndex, IRoomData room)
    {
        // Remembered even when the row has no picture for the room, because OnAwesomeClick scrolls
        // to it.
        mLastRoomIDWhenOpenBlueBox = room.Info.ID;
        PictureOf(room)?.OpenPart(partIndex, room.Info.ID, true);
    }

    /// <summary>What a box gave: its new parts on the pictures, the congratulation texts, then the presentation.</summary>
    public void OnBoxOpened(BluePrintBoxOutcome outcome)
    {
        // A part whose room is not in the collection is skipped and the others are still shown.
        foreach (var found in outcome.NewParts)
        {
            if (BluePrintBoxDraw.RoomAt(roomViewModelCollection, found.RoomID - 1) is { } pair)
            {
                OpenPart(found.Part, pair.model);
            }
        }

        var congrat = view.congratsObject;
        var presentation = ServiceLocator.IsSet<IBlueBoxPresentation>() ? ServiceLocator.Get<IBlueBoxPresentation>() : null;
        // The totals are filled in before either path shows them. A batch ends here and does not
        // reach the single-box code below.
        if (outcome.IsBatch)
        {
            isDuplicate = outcome.IsDuplicate;
            congrat.InitDuplicatedPart(outcome.Diamonds, ZombieMath.ConvertToWackyString(outcome.Gas, 2), outcome.NewPartCount);
            if (presentation != null)
            {
                presentation.OpenAllBlueBox(outcome.RoomID, outcome.Gas, outcome.Diamonds, outcome.NewPartCount);
            }
            else
            {
                OpenAllBluePrintBox(outcome.RoomID);
            }

            return;
        }

        // Room IDs begin at 1, so 0 stands for no room and there is no page to show.
        if (outcome.RoomID == 0)
        {
            return;
        }

        if (!outcome.IsSpecial)
        {
            isDuplicate = outcome.IsDuplicate;
            if (outcome.IsDuplicate)
            {
                // A single duplicate adds no part, hence 0 as the count of new parts.
                congrat.InitDuplicatedPart(outcome.Diamonds, ZombieMath.ConvertToWackyString(outcome.Gas, 2), 0);
            }
        }

        if (presentation != null)
        {
            presentation.OpenOneBlueBox(outcome.PartID, outcome.RoomID, outcome.IsDuplicate);
            return;
        }

        // This order matters: opening the page hides all pictures and calls ShowDuplicated(false),
        // so the duplicate state and the picture can only be set afterwards.
        OpenWithBluePrintBox(outcome.RoomID, outcome.IsDuplicate);
        congrat.ShowDuplicated(outcome.IsDuplicate);
        ShowCongratPicture(outcome.RoomID);
    }

    // Without the box presentation the page shows the room's blueprint with every part it holds.
    private void ShowCongratPicture(int roomID)
    {
        if (BluePrintBoxDraw.RoomAt(roomViewModelCollection, roomID - 1) is not { } pair)
        {
            return;
        }

        var room = pair.model;
        // Rooms below FirstBigBluePrintRoomId do not go by BlueprintNumber; they ask PartViewFor
        // with 0.
        var number = room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId ? 0 : room.UnlockCondition.BlueprintNumber;
        var picture = view.congratsObject.PartViewFor(number);
        if (picture == null)
        {
            return;
        }

        // The picture is reused between boxes, so the main part is set for this room and old parts
        // and the full image are cleared before the room's own parts are opened.
        picture.Node.SetActive(true);
        picture.SetMainPart(roomID);
        picture.ClearParts();
        picture.ShowFull(false);
        foreach (var p in room.BluePrint.Data ?? new List<int>())
        {
            picture.OpenPart(p, roomID, true);
        }
    }

    /// <summary>The congratulation page after one box (or a unique toolbox).</summary>
    public void OpenWithBluePrintBox(int roomID, bool isDuplicated)
    {
        ShowCongratPage(roomID, isDuplicated ? DuplicateTitle : NewPartTitle, openAll: false);
    }

    /// <summary>The congratulation page after all boxes.</summary>
    public void OpenAllBluePrintBox(int roomID) => ShowCongratPage(roomID, NewPartTitle, openAll: true);

    private void ShowCongratPage(int roomID, string title, bool openAll)
    {
        mLastRoomIDWhenOpenBlueBox = roomID;
        var congrat = view.congratsObject;
        // Clears the picture of the previous box; a caller that wants one turns it on after this
        // method.
        congrat.HideAllPartViews();
        // Opens the popup only if it is not the current one, so a box opened from within it does
        // not open it a second time.
        if (!ReferenceEquals(popupController.currentPopup, this))
        {
            popupController.Open(this);
        }

        congrat.Node.SetActive(true);
        if (openAll)
        {
            congrat.ShowOpenAll();
        }
        else
        {
            congrat.ShowDuplicated(false);
        }

        view.bluePrintViewObject.SetActive(false);
        view.lbTitle.Text = Localization.Get(title);
        // An ID without a room gives an empty name, and the page still opens.
        var room = BluePrintBoxDraw.RoomAt(roomViewModelCollection, roomID - 1)?.model;
        congrat.lbPartInfo.Text = room == null ? "" : Localization.Get(room.Info.DisplayName);
    }

    /// <summary>Closes the congratulation page and moves the row to the room of the last part.</summary>
    public void OnAwesomeClick()
    {
        if (isDuplicate)
        {
            // Both amounts are zero, so no payout is added here; the dispatch only gives the
            // signals' handlers a run.
            changeGasSignal.Dispatch(BigDouble.ZERO, true);
            changeDiamondSignal.Dispatch(BigDouble.ZERO);
        }

        view.congratsObject.Node.SetActive(false);
        view.bluePrintViewObject.SetActive(true);
        // The scale is set to exactly one at the end, so no remainder of the punch stays on the
        // popup.
        Node.TweenPunchScale(new Vector2(CongratPunch), CongratPunchSeconds, 3, 1f).OnComplete(() => Node.LocalScale = Vector2.One);
        WriteCounts();
        // ID 9 becomes index 8; ID 0 is raised to 1 first and gives index 0 instead of -1.
        ForceViewBluePrintAtRoom(Math.Max(mLastRoomIDWhenOpenBlueBox, 1) - 1, CongratCloseSeconds, true);
        if (ServiceLocator.IsSet<IBlueBoxPresentation>())
        {
            ServiceLocator.Get<IBlueBoxPresentation>().RecycleBluePrintFX();
        }
    }
}
