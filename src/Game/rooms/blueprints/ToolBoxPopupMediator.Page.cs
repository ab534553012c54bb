/*
 * Decides which form the blueprint page takes for a room and draws it. OnChangeRoom resets the
 * page, asks StateOf for the room's state and runs UpgradeForm, BuildForm or CollectForm, each of
 * which leaves the matching buttonClickCommand for the next tap. The button row is moved by
 * SwapUpgradeButton, between one button and the open-box form, and by ChangeButtonStateToOpenABox,
 * which follows the toolbox counts. Both animate the same nodes, so they share flags for the form
 * reached and stop running tweens before starting opposing ones.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

public partial class ToolBoxPopupMediator
{
    public const string CollectMessage = "TID_BLUEPRINT_9";
    public const string CollectForBuildMessage = "TID_BLUEPRINT_1";
    public const string CompleteKey = "TID_BLUEPRINT_7";
    public const string FreeKey = "TID_TEXT_FREE";
    public const string UpgradeCaption = "TID_BT_BLUEPRINT_4";
    public const string UpgradeDoneText = "TID_BLUEPRINT_4";
    public const string UpgradeHint = "TID_BLUEPRINT_5";
    public const string BuildCaption = "TID_BT_BLUEPRINT_3";
    public const string BuildReadyHint = "TID_BLUEPRINT_10";
    public const string BuildShortHint = "TID_BLUEPRINT_6";
    public const string OpenCaption = "TID_BT_BLUEPRINT_2";
    public const string ShortNameComms = "TID_SHORTNAME_1";
    public const string ShortNameWater = "TID_SHORTNAME_2";

    /// <summary>The page of the room with <paramref name="roomID"/> (0 counts as 1): title, texts and the button row's form.</summary>
    public void OnChangeRoom(int roomID)
    {
        SetPageButtons(true);
        // A shrink started by ChangeButtonStateToOpenABox for the previous room may still be
        // running; it is stopped so that it does not work against the form chosen below.
        if (isChangingToOpenAbox)
        {
            Tweens.Kill(Page.btnUseNormalPart.Node);
            Tweens.Kill(Page.btnBuyAChest.Node);
        }

        Page.lbBuildItOrUpgrade.Text = "";
        Page.btnUseNormalPart.Node.TweenFade(1f, PageFadeSeconds);
        Page.btnUseUniquePart.Node.TweenFade(1f, PageFadeSeconds);
        // Returns to the toolbox icon as the default. CollectForm with icons false relies on this,
        // as it does not touch the icons itself.
        if (Page.lbUnlockedPrice.Node.ActiveSelf)
        {
            Page.openABoxIconObj.SetActive(true);
            Page.buildFloorIconObj.SetActive(false);
        }

        // IDs 0 and 1 both lead to index 0. Without a room the title and the form stay as they
        // were.
        var pair = BluePrintBoxDraw.RoomAt(roomViewModelCollection, Math.Max(roomID, 1) - 1);
        if (pair == null)
        {
            return;
        }

        var room = pair.model;
        view.lbTitle.Text = TitleOf(room, ShortNameByText(room));
        Page.lbUnlockedPrice.Text = "";
        // The price label pops from 0.6 to full size, with a slight overshoot from OutBack, for
        // the big blueprints only.
        if (room.Info.ID >= BluePrintBoxDraw.FirstBigBluePrintRoomId)
        {
            Page.lbUnlockedPrice.Node.LocalScale = new Vector2(0.6f);
            Page.lbUnlockedPrice.Node.TweenScale(1f, MoveSeconds).SetEase(Ease.OutBack);
        }

        switch (StateOf(room))
        {
            case BluePrintState.ReadyToUpgrade:
                UpgradeForm();
                break;
            case BluePrintState.ReadyToBuild:
                BuildForm(room);
                break;
            case BluePrintState.CollectingForBuild:
                CollectForm(CollectForBuildMessage, icons: true);
                break;
            default:
                // Reached for Collecting, by small rooms and by big rooms already built; only the
                // big ones set the icons again.
                CollectForm(CollectMessage, icons: room.Info.ID >= BluePrintBoxDraw.FirstBigBluePrintRoomId);
                break;
        }
    }

    /// <summary>The state of a room's blueprint as the page reads it.</summary>
    public static BluePrintState StateOf(IRoomData room)
    {
        var parts = room.BluePrint.TotalBluePrint;
        // Small rooms compare with the fixed SmallBluePrintParts and can only collect or upgrade;
        // they have no build state.
        if (room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId)
        {
            return parts == BluePrintBoxDraw.SmallBluePrintParts ? BluePrintState.ReadyToUpgrade : BluePrintState.Collecting;
        }

        var needed = room.UnlockCondition.BlueprintNumber;
        // In a built room a full blueprint pays for an upgrade, not for the building.
        if (room.IsUnlocked)
        {
            return parts >= needed ? BluePrintState.ReadyToUpgrade : BluePrintState.Collecting;
        }

        // Any one of the three conditions is enough. With 6 parts needed, 5 found,
        // IsFirstTimeUnlocked true and IsAbleToBuildWithBluePrint false, the room is still
        // collecting; a sixth part makes it ready, and so does IsFirstTimeUnlocked being false,
        // even with no parts.
        return parts >= needed || !room.IsFirstTimeUnlocked || room.IsAbleToBuildWithBluePrint
            ? BluePrintState.ReadyToBuild
            : BluePrintState.CollectingForBuild;
    }

    // The page's own test reads the localised name; the upgrade's title right after the tap goes by the room's ID.
    private static string? ShortNameByText(IRoomData room)
    {
        // The result depends on the language: a name with neither English word gives null, and
        // TitleOf then uses the full name.
        var lower = Localization.Get(room.Info.DisplayName).ToLowerInvariant();
        if (lower.Contains("water", StringComparison.Ordinal))
        {
            return ShortNameWater;
        }

        return lower.Contains("communication", StringComparison.Ordinal) ? ShortNameComms : null;
    }

    /// <summary>
    /// A count of 3 gives the name followed by " +3"; at 0 the name stands alone.
    /// </summary>
    private static string TitleOf(IRoomData room, string? shortKey)
    {
        var name = Localization.Get(shortKey ?? room.Info.DisplayName);
        return room.DoubleProfitUpgradeTime > 0
            ? name + " +" + room.DoubleProfitUpgradeTime.ToString(CultureInfo.InvariantCulture)
            : name;
    }

    private void UpgradeForm()
    {
        Page.lbUnlockedPrice.Text = Localization.Get(FreeKey);
        Page.buildFloorIconObj.SetActive(true);
        Page.openABoxIconObj.SetActive(false);
        // The open-box form may have faded these to half for want of toolboxes; an upgrade needs
        // none, so they go back to full.
        Page.btnUseNormalPart.Node.TweenFade(1f, AvailabilityFadeSeconds);
        Page.btnUseUniquePart.Node.TweenFade(1f, AvailabilityFadeSeconds);
        Page.buildFloorIconObj.TweenFade(1f, AvailabilityFadeSeconds);
        Page.lbUpgradeOrBuildRoom.Text = Localization.Get(UpgradeCaption);
        Page.lbCompletedText.Text = Localization.Get(UpgradeDoneText);
        Page.lbBuildItOrUpgrade.Text = Localization.Get(UpgradeHint);
        SwapUpgradeButton(true);
        buttonClickCommand = ButtonClickCommand.Upgrade;
    }

    private void BuildForm(IRoomData room)
    {
        Page.buildFloorIconObj.SetActive(true);
        Page.openABoxIconObj.SetActive(false);
        buttonClickCommand = ButtonClickCommand.UnlockRoom;
        SwapUpgradeButton(true);
        Page.lbCompletedText.Text = Localization.Format(CompleteKey, Localization.Get(room.Info.DisplayName));
        Page.lbUnlockedPrice.Text = ZombieMath.ConvertToWackyString(room.UnlockCondition.BigPrice, 2);
        Page.lbUpgradeOrBuildRoom.Text = Localization.Get(BuildCaption);
        // Affects only the fade and the hint. The command stays UnlockRoom even when gas is short,
        // and Build tests the price again at the tap.
        var affordable = room.UnlockCondition.BigPrice <= playerData.Detail.gas;
        Page.btnUseNormalPart.Node.TweenFade(affordable ? 1f : 0.5f, AvailabilityFadeSeconds);
        Page.lbBuildItOrUpgrade.Text = Localization.Get(affordable ? BuildReadyHint : BuildShortHint);
    }

    private void CollectForm(string message, bool icons)
    {
        if (icons)
        {
            Page.buildFloorIconObj.SetActive(false);
            Page.openABoxIconObj.SetActive(true);
        }

        Page.lbCompletedText.Text = Localization.Get(message);
        Page.lbUpgradeOrBuildRoom.Text = OpenBoxCaption();
        // The command and the fades are set first and the layout second. Coming from the
        // single-button form, SwapUpgradeButton then stops the normal button's tweens and sets its
        // visibility directly; in the open-box form already, it leaves them running.
        ChangeButtonStateToOpenABox();
        SwapUpgradeButton(false);
    }

    /// <summary>
    /// The line break is passed as the format argument, so the localised text decides where the
    /// caption breaks.
    /// </summary>
    private static string OpenBoxCaption() => Localization.Format(OpenCaption, "\n");

    /// <summary>The action opens boxes; with no toolbox of either kind the buy-a-chest button takes the row.</summary>
    public void ChangeButtonStateToOpenABox()
    {
        buttonClickCommand = ButtonClickCommand.OpenABox;
        var detail = playerData.Detail;
        var normal = Page.btnUseNormalPart.Node;
        var unique = Page.btnUseUniquePart.Node;
        // One kind of box is enough to keep both buttons, and the empty kind is only faded: with 0
        // toolboxes and 2 unique ones the normal button goes to 0.5 and the unique one to 1.
        if (detail.toolbox > 0 || detail.uniqueToolBox > 0)
        {
            Page.btnBuyAChest.Node.SetActive(false);
            normal.SetActive(true);
            unique.SetActive(true);
            normal.TweenLocalMove(new Vector2(ToolboxButtonX, normal.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack);
            unique.TweenLocalMove(new Vector2(UniqueButtonX, unique.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack);
            normal.TweenFade(detail.toolbox > 0 ? 1f : 0.5f, AvailabilityFadeSeconds);
            Page.buildFloorIconObj.TweenFade(detail.toolbox > 0 ? 1f : 0.5f, AvailabilityFadeSeconds);
            unique.TweenFade(detail.uniqueToolBox > 0 ? 1f : 0.5f, AvailabilityFadeSeconds);
            return;
        }

        // Stays true until the shrink completes, so that OnChangeRoom can tell it is still
        // running.
        isChangingToOpenAbox = true;
        normal.TweenScale(0.5f, MoveSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            normal.SetActive(false);
            var chest = Page.btnBuyAChest.Node;
            chest.SetActive(true);
            // SwapUpgradeButton may still be scaling the chest button, so that tween is stopped
            // before the scale is set.
            Tweens.Kill(chest);
            chest.LocalScale = Vector2.One;
            // Restored while the button is hidden, so it has its full size when it is next shown.
            normal.LocalScale = Vector2.One;
            isChangingToOpenAbox = false;
        });
        unique.TweenScale(0.5f, MoveSeconds).SetEase(Ease.InBack).OnComplete(() =>
        {
            unique.SetActive(false);
            unique.LocalScale = Vector2.One;
        });
    }

    /// <summary>The button row's single-button form (true: upgrade or build) or its open-box form.</summary>
    public void SwapUpgradeButton(bool isUpgradeOrBuild)
    {
        // Each form has its own flag, which guards its animation and is cleared by the other form.
        // Repeated calls for the same form therefore do not restart the tweens, but still set the
        // badge.
        var normal = Page.btnUseNormalPart.Node;
        var unique = Page.btnUseUniquePart.Node;
        var chest = Page.btnBuyAChest.Node;
        if (isUpgradeOrBuild)
        {
            if (!isButtonChangedToUpradeOrBuildState)
            {
                Tweens.Kill(chest);
                chest.TweenScale(0.3f, MoveSeconds).OnComplete(() =>
                {
                    chest.SetActive(false);
                    chest.LocalScale = Vector2.One;
                });
                normal.LocalScale = Vector2.One;
                normal.SetActive(true);
                normal.TweenLocalMove(new Vector2(SingleButtonX, normal.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack)
                    .OnComplete(() => normal.TweenScale(1f, MoveSeconds).SetEase(Ease.OutBack));
                unique.LocalScale = Vector2.One;
                unique.SetActive(false);
                // Placed under the single button while hidden, so on return to the open-box form
                // it slides out from there to UniqueButtonX.
                unique.LocalPosition = new Vector2(SingleButtonX, unique.LocalPosition.Y);
                isButtonChangedToUpradeOrBuildState = true;
            }

            // An upgrade or a build spends no toolbox: the count stays off the single button.
            Page.lbTotalBluePrint.Node.Parent?.SetActive(false);
            isButtonChangedToOpenBoxState = false;
            return;
        }

        if (!isButtonChangedToOpenBoxState)
        {
            var detail = playerData.Detail;
            // Either kind of box shows both part buttons; with none, the chest button is shown in
            // their place.
            var has = detail.toolbox > 0 || detail.uniqueToolBox > 0;
            Tweens.Kill(normal);
            // A stopped tween can leave the button part-way shrunk, so its scale is put back by
            // hand.
            normal.LocalScale = Vector2.One;
            chest.SetActive(!has);
            Tweens.Kill(chest);
            chest.TweenScale(1f, MoveSeconds);
            normal.SetActive(has);
            normal.TweenLocalMove(new Vector2(ToolboxButtonX, normal.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack);
            unique.SetActive(has);
            unique.TweenLocalMove(new Vector2(UniqueButtonX, unique.LocalPosition.Y), MoveSeconds).SetEase(Ease.OutBack);
            isButtonChangedToOpenBoxState = true;
        }

        Page.lbTotalBluePrint.Node.Parent?.SetActive(true);
        isButtonChangedToUpradeOrBuildState = false;
    }
}

/// <summary>A room's blueprint as the toolbox popup reads it.</summary>
public enum BluePrintState
{
    /// <summary>
    /// Parts are missing, in a small room or in a big one that is already built.
    /// </summary>
    Collecting,
    /// <summary>
    /// The blueprint is full, and the room is either small or a big one already built.
    /// </summary>
    ReadyToUpgrade,
    /// <summary>
    /// A big room not yet built whose blueprint is full or no longer required; its gas price is
    /// checked separately.
    /// </summary>
    ReadyToBuild,
    /// <summary>
    /// A big room not yet built that still lacks parts it needs.
    /// </summary>
    CollectingForBuild,
}
