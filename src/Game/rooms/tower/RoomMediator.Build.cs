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

    /// <summary>The build button of a floor that needs blueprints: builds once parts and gas are there.</summary>
    public void OnBluePrintButtonClick()
    {
        var room = roomModel;
        if (IsReadyToBuildWithBluePrint(room) && playerModel.Detail.gas >= room.UnlockCondition.BigPrice && !room.IsUnlocked)
        {
            OnBuildFloorClick();
        }
    }

    /// <summary>A blueprint part for this floor was found.</summary>
    public void GetOneBluePrint(int part)
    {
        var room = roomModel;
        if (room.Info.ID >= 10 && !room.IsUnlocked
            && room.BluePrint.TotalBluePrint == room.UnlockCondition.BlueprintNumber
            && room.UnlockCondition.BigPrice <= playerModel.Detail.gas)
        {
            view.buildFloorWithBluePrintUI.btnBluePrintSprite.SpriteName = RoomView.BluePrintReadySprite;
            view.SetBuildFloorActiveState(true);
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

    private static bool IsReadyToBuildWithBluePrint(IRoomData room) =>
        !room.IsFirstTimeUnlocked || room.BluePrint.TotalBluePrint == room.UnlockCondition.BlueprintNumber || room.IsAbleToBuildWithBluePrint;
}
