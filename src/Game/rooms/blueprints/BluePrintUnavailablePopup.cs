using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The popup the shop's toolbox path shows before room 9 is built in the run.</summary>
public class BluePrintUnavailablePopupView : View
{
    public Label totalBlueBox = null!;
}

/// <summary>Shows the toolbox count (plain, without the "x" of the toolbox popup) until room 9 is built.</summary>
public class BluePrintUnavailablePopupMediator : EventMediator, IPopupView
{
    [Inject] public BluePrintUnavailablePopupView view { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public GamePopup Name => GamePopup.BluePrintUnAvailable;

    // A view registers only once its object runs, so the popup starts shown and hides itself here.
    public override void OnRegister()
    {
        popupController.PopupDict.Add(Name, this);
        Node.SetActive(false);
    }

    public void Open()
    {
        view.totalBlueBox.Text = playerData.Detail.toolbox.ToString(CultureInfo.InvariantCulture);
        PopupController.OpenWithAnimate(Node);
    }

    public void Close() => PopupController.CloseWithAnimate(Node);
}

/// <summary>The shop's open-toolbox button: the box popup (16) once room 9 stands in this run, else the unavailable popup (15).</summary>
public class OpenToolBoxFromShopSignal : Signal { }

public class OpenToolBoxFromShopCommand : Command
{
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override void Execute()
    {
        var popup = playerData.OtherInfo.IsUnlocked9thRoom ? GamePopup.OpenBlueBox : GamePopup.BluePrintUnAvailable;
        if (!popupController.PopupDict.ContainsKey(popup))
        {
            Debugger.LogWarning($"Toolbox path: popup {popup} is not in the scene.");
            return;
        }

        popupController.Open(popup);
    }
}
