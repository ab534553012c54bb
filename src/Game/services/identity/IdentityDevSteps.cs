using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the player's identity, registered only while cheats are allowed:
/// "achievements", "invite" (asks the social network), "pick N" (ticks the N-th made-up friend), "send",
/// "profile", "nameprompt", "type TEXT", "nameok".
/// </summary>
public static class IdentityDevSteps
{
    public static void RegisterIfAllowed()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("achievements", _ => Achievements());
        DevScriptSteps.Register("invite", _ =>
        {
            Find<AddFriendMediator>()?.Invite();
            return null;
        });
        DevScriptSteps.Register("pick", words =>
        {
            if (words.Length > 1 && int.TryParse(words[1], out var index))
            {
                LocalSocialDialog.Current?.Toggle(index);
            }

            return null;
        });
        DevScriptSteps.Register("send", _ =>
        {
            LocalSocialDialog.Current?.btnOk.Click();
            return null;
        });
        DevScriptSteps.Register("profile", _ =>
        {
            // The friends panel is offered once the chest shop was shown; a picture of it needs that.
            ServiceLocator.Get<IPlayerData>().Tutorial.IsShowChestShopStep = true;
            ServiceLocator.Get<IPopupController>().Open(GamePopup.PlayerInfo);
            return null;
        });
        DevScriptSteps.Register("nameprompt", _ =>
        {
            ServiceLocator.Get<PlayerNameRequestView>().Apear();
            return null;
        });
        DevScriptSteps.Register("type", words =>
        {
            ServiceLocator.Get<PlayerNameRequestView>().textInput.SetText(string.Join(" ", words.Skip(1)));
            return null;
        });
        DevScriptSteps.Register("nameok", _ =>
        {
            ServiceLocator.Get<PlayerNameRequestView>().btnOk.Click();
            return null;
        });
    }

    private static IEnumerator Achievements()
    {
        var services = ServiceLocator.Get<IGamePlaySocialService>();
        services.UnlockAchievement(GoogleAchievementHandler.IdOf(10));
        services.ShowAchievement();
        yield return null;
    }

    private static T? Find<T>() where T : Component => GameWorld.Current.FindObjectOfType<T>();
}
