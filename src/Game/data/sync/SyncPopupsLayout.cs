/*
 * Builds the nodes of the three progress-sync popups in code and hands their controls to the view
 * components. Build takes the popup panel, registers the developer steps and then makes the
 * choice, confirmation and success popups under that panel. Each builder follows one pattern: a
 * frame, then its texts and buttons, then a view component whose fields receive the controls that
 * other code needs to reach. Nothing here reacts to a click or shows progress numbers; the views
 * only carry the references.
 */
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.UI;

/// <summary>Builds the three progress-sync popups into the popup panel.</summary>
public static class SyncPopupsLayout
{
    public const string SyncTitle = "Cloud save";
    public const string DeviceHeading = "This device";
    public const string CloudHeading = "Cloud";
    public const string KeepDeviceCaption = "Keep this";
    public const string UseCloudCaption = "Use cloud";
    public const string YesCaption = "Yes";
    public const string NoCaption = "No";
    public const string SuccessText = "The cloud progress is saved on this device. The game closes now and loads it at the next start.";

    private const SortingLayer L = SortingLayer.Popup;
    /// <summary>
    /// Distance of each column from x 0. The side's texts and the button that picks it use the same
    /// offset, so changing it moves both together.
    /// </summary>
    private const float SideX = 11f;

    public static void Build(Node panel)
    {
        SyncDevSteps.Register();
        BuildSync(panel);
        BuildConfirm(panel);
        BuildSuccess(panel);
    }

    private static void BuildSync(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "ProgressSyncPopup", 48f, 52f, SyncTitle);
        var local = Side(popup, "Local", -SideX, DeviceHeading);
        var cloud = Side(popup, "Cloud", SideX, CloudHeading);
        var keep = Button(Child(popup, "LocalButton", -SideX, -18f), UiSprites.ButtonGrey, 19f, 6.4f, L, 2, KeepDeviceCaption, 2.8f);
        var useCloud = Button(Child(popup, "CloudButton", SideX, -18f), UiSprites.ButtonGreen, 19f, 6.4f, L, 2, UseCloudCaption, 2.8f);
        var close = ShellLayout.CloseButton(popup, 22.4f, 24.4f);
        var view = popup.AddComponent<ProgressSyncPopupView>();
        view.btnLocalData = keep;
        view.btnCloudData = useCloud;
        view.localView = local;
        view.cloudView = cloud;
        view.btnClose = close.Node;
    }

    /// <summary>
    /// Builds one column and returns its four value labels, which the caller must store in the
    /// view, as nothing else here keeps them. Rows step down by 6, from 8 to -10, which leaves the
    /// buttons at -18 clear below.
    /// </summary>
    private static SyncDataView Side(Node popup, string name, float x, string heading)
    {
        var side = Child(popup, name, x, 0f);
        Text(Child(side, "Heading", 0f, 14f), heading, 3.2f, TextDark, L, 2);
        return new SyncDataView
        {
            lbLevel = Row(side, "Level", 8f, Kelvane.Zombie.Model.IconName.LevelUp),
            lbGas = Row(side, "Gas", 2f, Kelvane.Zombie.Model.IconName.Gas),
            lbDiamond = Row(side, "Diamond", -4f, Kelvane.Zombie.Model.IconName.Diamond),
            lbSurvivor = Row(side, "Survivor", -10f, Kelvane.Zombie.Model.IconName.Survivor),
        };
    }

    /// <summary>
    /// The value starts as a dash, which stays visible until the returned label is given a text.
    /// </summary>
    private static Label Row(Node side, string name, float y, string icon)
    {
        var row = Child(side, name, 0f, y);
        Sprite(Child(row, "Icon", -6.5f, 0f), icon, 4f, 4f, L, 2);
        return Text(Child(row, "Value", 2f, 0f), "-", 3f, TextDark, L, 2);
    }

    private static void BuildConfirm(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "ProgressSyncConfirmPopup", 44f, 32f, SyncTitle);
        // Starts empty because the question is written later through lbConfirmInfo.
        var info = Text(Child(popup, "Info", 0f, 3f), "", 3f, TextDark, L, 2, TextAlignment.Center, 36f);
        var yes = Button(Child(popup, "YesButton", 9f, -8.6f), UiSprites.ButtonGreen, 15f, 6.4f, L, 2, YesCaption, 3f);
        var no = Button(Child(popup, "NoButton", -9f, -8.6f), UiSprites.ButtonGrey, 15f, 6.4f, L, 2, NoCaption, 3f);
        var view = popup.AddComponent<ProgressSyncConfirmPopupView>();
        view.btnYes = yes;
        view.btnNo = no;
        view.lbConfirmInfo = info;
    }

    private static void BuildSuccess(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "ProgressSyncSuccessPopup", 44f, 32f, SyncTitle);
        // The label is not kept, since its text is fixed.
        Text(Child(popup, "Info", 0f, 3f), SuccessText, 2.8f, TextDark, L, 2, TextAlignment.Center, 36f);
        var ok = Button(Child(popup, "OkButton", 0f, -8.6f), UiSprites.ButtonBlue, 16f, 6.4f, L, 2, Localization.Get("TID_BTN_OK"), 3f);
        popup.AddComponent<ProgressSyncSuccessPopupView>().btnOK = ok;
    }
}
