using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

public partial class RoomView
{
    public const string BluePrintPrefix = "BluePrint/BluePrint";
    public const string SmallBluePrint3 = "BluePrint/SmallBluePrint3";
    public const string SmallBluePrintPrefix = "BluePrint/SmallBluePrint";

    /// <summary>Where a floor's build picture sits on its blueprint panel, left of the build button.</summary>
    public static readonly Vector2 BuildPicturePosition = new(-15.2f, FloorLayout.InnerBottom + 5.6f);
    public const float BuildPictureScale = 0.3f;

    /// <summary>Where a built floor's small blueprint sits: the right end of the floor, above the gas bar.</summary>
    public static readonly Vector2 SmallPicturePosition = new(17.6f, FloorLayout.InnerBottom + 7.6f);

    /// <summary>The build picture of a floor 10 to 15 that needs its blueprint: filled part by part.</summary>
    public void GenerateBluePrintPart(IRoomData room)
    {
        if (room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId)
        {
            return;
        }

        var ui = buildFloorWithBluePrintUI;
        if (ui.bluePrintPart != null)
        {
            Destroy(ui.bluePrintPart.Node);
        }

        var node = Templates.Instantiate(BluePrintPrefix + room.UnlockCondition.BlueprintNumber.ToString(CultureInfo.InvariantCulture), bluePrintState);
        node.LocalPosition = BuildPicturePosition;
        node.LocalScale = new Vector2(BuildPictureScale);
        var picture = node.GetComponent<BluePrintPartView>()!;
        picture.SetMainPart(room.Info.ID);
        if (!room.IsFirstTimeUnlocked || room.IsAbleToBuildWithBluePrint)
        {
            for (var p = 1; p <= room.UnlockCondition.BlueprintNumber; p++)
            {
                picture.OpenPart(p, room.Info.ID, true);
            }
        }
        else
        {
            foreach (var p in room.BluePrint.Data ?? new List<int>())
            {
                picture.OpenPart(p, room.Info.ID, true);
            }
        }

        var gas = ServiceLocator.IsSet<IPlayerData>() ? ServiceLocator.Get<IPlayerData>().Detail.gas : BigDouble.ZERO;
        if (IsReadyToBuildWithBluePrint(room) && room.UnlockCondition.BigPrice <= gas)
        {
            ui.btnBluePrintSprite.SpriteName = BluePrintReadySprite;
            SetBuildFloorActiveState(true);
        }

        ui.bluePrintPart = picture;
    }

    /// <summary>
    /// The small blueprint of a built floor, filled as parts are found. A new call replaces the picture made before,
    /// so the floor never carries two.
    /// </summary>
    public void GenerateSmallBluePrintPart(IRoomData room)
    {
        var template = room.Info.ID < BluePrintBoxDraw.FirstBigBluePrintRoomId
            ? SmallBluePrint3
            : SmallBluePrintPrefix + room.UnlockCondition.BlueprintNumber.ToString(CultureInfo.InvariantCulture);
        if (normalUI.bluePrintView != null)
        {
            Destroy(normalUI.bluePrintView);
        }

        var node = Templates.Instantiate(template, normalState);
        node.LocalPosition = SmallPicturePosition;
        normalUI.bluePrintView = node;
        var picture = node.GetComponent<BluePrintPartView>()!;
        picture.SetMainPart(room.Info.ID);
        if (BluePrintBoxDraw.IsComplete(room))
        {
            picture.ShowFull(true);
        }
        else
        {
            foreach (var p in room.BluePrint.Data ?? new List<int>())
            {
                picture.OpenPart(p, room.Info.ID, false);
            }
        }
    }

    /// <summary>The small picture's component, or null while the floor has none.</summary>
    public BluePrintPartView? SmallBluePrint => normalUI.bluePrintView?.GetComponent<BluePrintPartView>();

    /// <summary>The small picture's click area, or null.</summary>
    public Button? SmallBluePrintButton => normalUI.bluePrintView?.GetComponent<Button>();

    public void ResetSmallBluePrint() => SmallBluePrint?.HideFullFX();

    public static bool IsReadyToBuildWithBluePrint(IRoomData room) =>
        !room.IsFirstTimeUnlocked || room.BluePrint.TotalBluePrint == room.UnlockCondition.BlueprintNumber || room.IsAbleToBuildWithBluePrint;
}
