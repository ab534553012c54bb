using System.Globalization;
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie.UI;

namespace Kelvane.Zombie.Offers;

/// <summary>
/// Developer script steps of the variable shop (cheats only): "offers" opens the popup; "offernextday" moves the shop
/// day one day on; "offerslot N" opens slot N's detail page; "offerbuy N" buys slot N's offer; "offerdiamonds N" sets
/// the diamonds; "offersoldout N" uses up slot N's purchases; "offerback" returns to the preview; "offerpack TYPE" puts
/// the sheet's row of that pack kind in its slot (a card pack keeps the slot's weapon, else takes one of its rarity).
/// </summary>
public static class SaleOffDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("offers", _ =>
        {
            Shop.popupController.Open(GamePopup.SaleOff);
            return null;
        });
        DevScriptSteps.Register("offernextday", _ =>
        {
            Shop.GoToNextDay();
            return null;
        });
        DevScriptSteps.Register("offerslot", words =>
        {
            SlotView slot = Slot(words) == 1 ? Shop.view.slot1View : Shop.view.slot2View;
            slot.btnSlot.Click();
            return null;
        });
        DevScriptSteps.Register("offerbuy", words =>
        {
            Shop.Buy(Slot(words));
            return null;
        });
        DevScriptSteps.Register("offerdiamonds", words =>
        {
            if (words.Length > 1 && double.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var n))
            {
                Shop.playerData.Detail.diamond = new Kelvane.Big.BigDouble(n);
            }

            return null;
        });
        DevScriptSteps.Register("offersoldout", words =>
        {
            Shop.SellOut(Slot(words));
            return null;
        });
        DevScriptSteps.Register("offerback", _ =>
        {
            Shop.OnButtonBackClick();
            return null;
        });
        DevScriptSteps.Register("offerpack", words =>
        {
            if (words.Length > 1 && Enum.TryParse<TypeOfPack>(words[1], out var type))
            {
                Shop.ShowPack(type);
            }

            return null;
        });
    }

    private static int Slot(string[] words) =>
        words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n == 2 ? 2 : 1;

    private static SaleOffPopUpMediator Shop => ServiceLocator.Get<SaleOffPopUpMediator>();
}
