using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

public partial class RoomMediator
{
    public void OnBuildFloorClick()
    {
        if (!roomModel.IsUnlocked)
        {
            roomUnlockSignal.Dispatch(this, roomModel);
        }
    }

    /// <summary>
    /// The build button of a floor that needs blueprints: builds once parts and gas are there, and otherwise opens
    /// the toolbox popup at this floor's room.
    /// </summary>
    public void OnBluePrintButtonClick()
    {
        var room = roomModel;
        if (RoomView.IsReadyToBuildWithBluePrint(room) && playerModel.Detail.gas >= room.UnlockCondition.BigPrice && !room.IsUnlocked)
        {
            OnBuildFloorClick();
            return;
        }

        OpenToolBoxPopup();
    }

    /// <summary>The small blueprint of a built floor: the toolbox popup at this room, not during coffee time nor with 8 rooms or fewer.</summary>
    public void OnSmallBluePrintClick()
    {
        if (!wired || playerModel.Bonus.IsCoffeeTimeActivated || playerModel.Detail.totalRoomIDUnlocked <= 8)
        {
            return;
        }

        OpenToolBoxPopup();
    }

    /// <summary>Attaches <see cref="OnSmallBluePrintClick"/> to the floor's current small blueprint.</summary>
    public void SetupSmallBluePrintClickEvent()
    {
        if (view.SmallBluePrintButton is { } button)
        {
            Listen(button, OnSmallBluePrintClick);
        }
    }

    private void OpenToolBoxPopup()
    {
        if (!ServiceLocator.IsSet<ToolBoxPopupMediator>())
        {
            return;
        }

        ServiceLocator.Get<ButtonController>().OpenAllButton(false);
        ServiceLocator.Get<ToolBoxPopupMediator>().ViewBluePrintWithRoomID(roomModel.Info.ID);
    }

    /// <summary>A blueprint part for this floor was found: the small picture or the build picture shows it.</summary>
    public void GetOneBluePrint(int part)
    {
        var room = roomModel;
        var id = room.Info.ID;
        if (id < BluePrintBoxDraw.FirstBigBluePrintRoomId)
        {
            ShowOnSmallPicture(room, part, room.BluePrint.TotalBluePrint == BluePrintBoxDraw.SmallBluePrintParts);
            return;
        }

        if (!room.IsUnlocked)
        {
            view.buildFloorWithBluePrintUI.bluePrintPart?.OpenPart(part, id, true);
            if (room.BluePrint.TotalBluePrint == room.UnlockCondition.BlueprintNumber && room.UnlockCondition.BigPrice <= playerModel.Detail.gas)
            {
                view.buildFloorWithBluePrintUI.btnBluePrintSprite.SpriteName = RoomView.BluePrintReadySprite;
                view.SetBuildFloorActiveState(true);
            }

            return;
        }

        ShowOnSmallPicture(room, part, room.BluePrint.TotalBluePrint == room.UnlockCondition.BlueprintNumber);
    }

    private void ShowOnSmallPicture(IRoomData room, int part, bool complete)
    {
        if (view.SmallBluePrint is not { } small)
        {
            return;
        }

        if (complete)
        {
            small.HideAllPart();
            small.ShowFull(true);
        }
        else
        {
            small.OpenPart(part, room.Info.ID, false);
        }
    }

    /// <summary>Refreshes the floor's build or level-up controls after the gas changed.</summary>
    public void OnUpdateGas()
    {
        var room = roomModel;
        var gas = playerModel.Detail.gas;
        var state = globalState.currentState;
        var condition = room.UnlockCondition;
        if (state is GameState.Normal or GameState.CoffeTime or GameState.Upgrade)
        {
            if (!room.IsUnlocked)
            {
                view.SetBuildFloorActiveState(gas >= condition.Price
                    && (condition.BlueprintNumber == 0 || room.BluePrint.TotalBluePrint >= condition.BlueprintNumber
                        || !room.IsFirstTimeUnlocked || room.IsAbleToBuildWithBluePrint));
            }
        }
        else if (state == GameState.LevelUp)
        {
            if (room.IsUnlocked)
            {
                view.ActiveLevelUpAction(gas < room.NextUpgradePrice || room.Level >= RoomView.ROOM_MAX_LEVEL);
            }
            else
            {
                view.SetBuildFloorActiveState(!(gas < condition.Price)
                    && (condition.BlueprintNumber == 0 || room.BluePrint.TotalBluePrint >= condition.BlueprintNumber));
            }
        }
    }

}
