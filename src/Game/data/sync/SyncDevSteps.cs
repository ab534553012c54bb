using Kelvane.Utils;

namespace Kelvane.Zombie.UI;

/// <summary>
/// Developer script steps of the progress sync (cheats only): "syncopen" opens the sync popup as the settings page's
/// sync does once the cloud copy is in; "synckeep" and "synccloud" press its two sides; "syncyes" and "syncno" answer
/// the confirmation.
/// </summary>
public static class SyncDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("syncopen", _ =>
        {
            var sync = ServiceLocator.Get<ProgressSyncPopupMediator>();
            sync.view.AllowToClose();
            ServiceLocator.Get<IPopupController>().Open(GamePopup.ProgressSync);
            return null;
        });
        DevScriptSteps.Register("synckeep", _ => Click(() => ServiceLocator.Get<ProgressSyncPopupMediator>().view.btnLocalData.Click()));
        DevScriptSteps.Register("synccloud", _ => Click(() => ServiceLocator.Get<ProgressSyncPopupMediator>().view.btnCloudData.Click()));
        DevScriptSteps.Register("syncyes", _ => Click(() => Confirm()?.view.btnYes.Click()));
        DevScriptSteps.Register("syncno", _ => Click(() => Confirm()?.view.btnNo.Click()));
    }

    private static ProgressSyncConfirmPopupMediator? Confirm() =>
        ServiceLocator.Get<IPopupController>().PopupDict.GetValueOrDefault(GamePopup.ProgressSyncConfirm) as ProgressSyncConfirmPopupMediator;

    private static System.Collections.IEnumerator? Click(Action click)
    {
        click();
        return null;
    }
}
