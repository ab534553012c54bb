/*
 * Fills and colours the floor's two build panels, the plain one and the one with blueprints. Init
 * writes the texts through WriteBuildPanelTexts, while SetBuildFloorActiveState changes only
 * colours and sprites and can be called again whenever the floor becomes affordable or stops being
 * so.
 */
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

public partial class RoomView
{
    public const string BuildFloorFormat = "TID_BUILD_FLOOR_1";
    public const string BuildFloorWithBluePrintFormat = "TID_BUILD_FLOOR_2";
    public const string FreePrice = "Free";
    public const string BluePrintReadySprite = "btn_buildfloor_ready";

    /// <summary>Colours the build panel as buildable or not and shows the matching floor picture.</summary>
    public void SetBuildFloorActiveState(bool active)
    {
        var ui = buildFloorUI;
        ui.lbPrice.Color = active ? ui.activePriceColor : ui.inActivePriceColor;
        ui.lbFloorName.Color = active ? ui.activeFloorNameColor : ui.inActiveFloorNameColor;
        ui.spBuildFloor.SpriteName = active ? ui.activeIcon : ui.inActiveIcon;
        roomSprite.SpriteName = active ? FLOOR_READY_SPRITE : FLOOR_NOT_READY_SPRITE;
        if (active)
        {
            buildFloorWithBluePrintUI.btnBluePrintSprite.SpriteName = BluePrintReadySprite;
        }
    }

    /// <summary>
    /// BlueprintNumber picks the panel, and the other panel's labels stay untouched. Only the plain
    /// panel replaces a price of 0 with the word "Free".
    /// </summary>
    private void WriteBuildPanelTexts(IRoomData room)
    {
        var ordinal = ZombieMath.ConvertNumberToOrdinalIndicator(room.Info.ID);
        var price = ZombieMath.ConvertToWackyString(room.UnlockCondition.BigPrice, 2);
        if (room.UnlockCondition.BlueprintNumber != 0)
        {
            buildFloorWithBluePrintUI.lbFloorName.Text = Localization.Format(BuildFloorWithBluePrintFormat, ordinal);
            buildFloorWithBluePrintUI.lbPrice.Text = price;
        }
        else
        {
            buildFloorUI.lbPrice.Text = room.UnlockCondition.Price == 0 ? FreePrice : price;
            buildFloorUI.lbFloorName.Text = Localization.Format(BuildFloorFormat, ordinal);
        }
    }
}
