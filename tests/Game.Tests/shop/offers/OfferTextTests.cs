/*
 * Opens a weapon pack's detail page in a started game and searches the texts on screen, to check
 * that the card goes by its display name and that internal names stay hidden.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Game.Tests.Data.Load;

namespace Shelter.Game.Tests.Shop.Offers;

/// <summary>What a card pack's detail page says: the card's own name, never a sprite or code name.</summary>
public sealed class OfferTextTests : IDisposable
{
    private readonly Device device = new();

    public void Dispose() => device.Dispose();

    [Fact]
    public void ACardPackNamesItsCardAsTheCardDoesAndNoSpriteNameShows()
    {
        using var run = device.Start();
        run.Host.RunSeconds(1f);
        run.Get<IPopupController>().Open(GamePopup.SaleOff);
        run.Host.RunSeconds(0.5f);
        var shop = ServiceLocator.Get<SaleOffPopUpMediator>();
        var record = ConfigReader.ReadVariableShopOfferData().Rows.First(r => r.TYPEOFPACK.IsWeaponPack());
        run.Player.OtherInfo.variableShopSlot2Type = (int)record.TYPEOFPACK;
        // The saved name has no space, so the "Needle Rifle" expected below has to come from the
        // weapon's display name. It is set before Init and the click build the page.
        run.Player.OtherInfo.slot2WeaponName = "NeedleRifle";
        shop.variableShopOfferData.SetSlotData(record, 2);
        shop.view.slot2View.Init(record, shop);
        shop.view.slot2View.btnSlot.Click();
        run.Host.RunSeconds(0.3f);

        var texts = run.Host.VisibleTexts();
        Assert.Contains(texts, t => t.Contains("cards of Needle Rifle", StringComparison.Ordinal));
        // The matches are exact in case and spacing, so the proper name does not trip them.
        Assert.DoesNotContain(texts, t => t.Contains("NeedleRifle", StringComparison.Ordinal) || t.Contains("big_frame", StringComparison.Ordinal)
            || t.Contains("Riflee", StringComparison.Ordinal));
    }
}
