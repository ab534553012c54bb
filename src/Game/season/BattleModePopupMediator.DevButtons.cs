using Kelvane.Utils;
using Kelvane.Zombie.Service.Server;

namespace Kelvane.Zombie;

/// <summary>
/// The battle-mode popup's developer controls: the next banner, a day back on the season clock and a fresh server
/// time. They stay hidden and do nothing until a developer step shows them (added only while cheats are allowed).
/// </summary>
public partial class BattleModePopupMediator
{
    public const long TicksPerDay = 864_000_000_000L;

    /// <summary>The banners in the order the developer control steps through them, back to the first after the last.</summary>
    public static readonly string[] BannerOrder =
    {
        DefaultBanner, "Halloween", "TurkeyInvasion", "SantaSlay", "ZombieCarnival", "NewYearBlowout", "LuckOfTheDieRish",
        "AprilFoolSlay", "MotherDayMonster", "JuneBugHunt", "IndependenceDay", "Heatwave", "BackToDrool",
    };

    /// <summary>The developer controls are on show and answer taps.</summary>
    public bool developerButtons;

    private void RegisterDeveloperButtons()
    {
        Listen(view.btnNextDay, OnBtnNextDayClick);
        Listen(view.btnPreviousDay, OnBtnPreviousDayClick);
        Listen(view.btnUpdateTimeServer, OnBtnUpdateTimeServerClick);
        ShowDeveloperButtons(false);
    }

    public void ShowDeveloperButtons(bool on)
    {
        developerButtons = on;
        view.btnNextDay.Node.SetActive(on);
        view.btnPreviousDay.Node.SetActive(on);
        view.btnUpdateTimeServer.Node.SetActive(on);
    }

    public void OnBtnNextDayClick() => OnBtnChangeBannerClick();

    /// <summary>Steps the player's banner to the next one and shows its art; a banner outside the list stays.</summary>
    public void OnBtnChangeBannerClick()
    {
        if (!developerButtons)
        {
            return;
        }

        var detail = playerData.Detail;
        var index = Array.IndexOf(BannerOrder, detail.background);
        if (index < 0)
        {
            return;
        }

        detail.background = BannerOrder[(index + 1) % BannerOrder.Length];
        SetBanner(BannerSprite(detail.background) ?? "mode_1");
    }

    /// <summary>Moves the season clock a day back and fills the popup again.</summary>
    public void OnBtnPreviousDayClick()
    {
        if (!developerButtons)
        {
            return;
        }

        totalTick -= TicksPerDay;
        playerData.Detail.currentTime -= 86400;
        Init();
    }

    /// <summary>Asks the server for its time; its answer refills the popup.</summary>
    public void OnBtnUpdateTimeServerClick()
    {
        if (!developerButtons)
        {
            return;
        }

        view.loading.SetActive(true);
        new UpdateServerTime().Success(_ => InitNewPopup()).Send();
    }
}
