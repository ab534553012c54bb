using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps of the battle's skills and camera (cheats only): "battleskill NAME..." equips the ability
/// cards in room order, unlocking the rooms it needs; "battlecast N" clicks skill slot N (0 to 3); "battlezoom" presses
/// the zoom button; "battledress BANNER" dresses the background as a season battle of that banner would;
/// "battlepan X" puts the battle camera at x X as a drag would.
/// </summary>
public static class SkillDevSteps
{
    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("battleskill", words =>
        {
            var rooms = ServiceLocator.Get<RoomViewModelCollection>();
            var detail = ServiceLocator.Get<SignalManager>().playerData.Detail;
            for (var i = 1; i < words.Length && i - 1 < rooms.Count; i++)
            {
                var room = rooms[i - 1].model;
                room.AbilityName = words[i];
                if (!detail.roomIDUlockedCollection.Contains(room.ID))
                {
                    room.IsUnlocked = true;
                    detail.roomIDUlockedCollection.Add(room.ID);
                }
            }

            return null;
        });
        DevScriptSteps.Register("battlecast", words =>
        {
            var view = ServiceLocator.IsSet<HUDActiveAbilityMediator>() ? ServiceLocator.Get<HUDActiveAbilityMediator>().view : null;
            if (view != null && words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot)
                && slot >= 0 && slot < view.activeAbilities.Length)
            {
                view.activeAbilities[slot].GetComponent<ActiveAbilityUIHUD>()?.skillUIHUD.btnActiveSkill?.Click();
            }

            return null;
        });
        DevScriptSteps.Register("battlezoom", _ =>
        {
            GameWorld.Current.FindObjectOfType<BattleCameraScroll>()?.BtnZoom_OnClick();
            return null;
        });
        DevScriptSteps.Register("battledress", words =>
        {
            var dressing = GameWorld.Current.FindObjectOfType<ParallaxScrollingView>();
            if (words.Length > 1 && dressing != null)
            {
                ServiceLocator.Get<IPlayerData>().Detail.background = words[1];
                dressing.Init();
            }

            return null;
        });
        DevScriptSteps.Register("battlepan", words =>
        {
            if (words.Length > 1 && float.TryParse(words[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x))
            {
                GameWorld.Current.FindObjectOfType<BattleCameraScroll>()?.PanTo(x);
            }

            return null;
        });
    }
}
