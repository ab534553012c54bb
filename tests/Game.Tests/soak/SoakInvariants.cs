/*
 * Judges whether a running game is still sound after each step of a soak run. SoakPlayer calls
 * Started when a run begins, SawPressables before it chooses an action and AfterFrame after each
 * frame, and these leave frame marks in SoakState. Check then walks the table and returns the
 * first fault as text, or null. Checks that could mistake a screen in transition for a broken one
 * use the marks to hold back for SettleSeconds. Both popup checks share SettledPopup and compare
 * positions in the draw list to tell what lies on top.
 */
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.Offers;
using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Shelter.Game.Tests.Soak;

/// <summary>What the soak player has watched over the frames and steps so far (reset by nothing but a new run's start).</summary>
internal sealed class SoakState
{
    /// <summary>Game seconds a state must hold before the checks that wait for things to settle read it.</summary>
    public const float SettleSeconds = 3f;

    /// <summary>Game seconds with nothing to press that count as a soft lock.</summary>
    public const float SoftLockSeconds = 180f;

    /// <summary>
    /// How many entries of Run.Errors are already dealt with, and so the index of the next new one.
    /// </summary>
    public int ErrorsSeen;
    /// <summary>
    /// Frame of the last action choice that found something to press; frames inside a step do not
    /// move it.
    /// </summary>
    public long LastPressableFrame;
    /// <summary>
    /// The last frame that was not quiet, or the frame count at the run's start if there was none.
    /// </summary>
    public long QuietSince;
    public IPopupView? Popup;
    /// <summary>
    /// Read only once Popup is known to be set, so Started need not reset it.
    /// </summary>
    public long PopupSince;

    public void Started(SoakPlayer player)
    {
        ErrorsSeen = 0;
        // Frames keeps counting across restarts, so the marks take its present value; zero would
        // make a new run look long settled and long stuck.
        LastPressableFrame = player.Frames;
        QuietSince = player.Frames;
        Popup = null;
    }

    public void SawPressables(SoakPlayer player, int count)
    {
        if (count > 0)
        {
            LastPressableFrame = player.Frames;
        }
    }

    public void AfterFrame(SoakPlayer player)
    {
        var popup = ServiceLocator.IsSet<IPopupController>() ? ServiceLocator.Get<IPopupController>().currentPopup : null;
        // Compared by reference, so a view that replaces another starts its own settling time,
        // even in the middle of a step.
        if (!ReferenceEquals(popup, Popup))
        {
            Popup = popup;
            PopupSince = player.Frames;
        }

        // If frame 500 is the last one not quiet, the mark stays there and Held first passes at
        // frame 680.
        if (!SoakInvariants.IsQuietMainScreen())
        {
            QuietSince = player.Frames;
        }
    }

    /// <summary>
    /// Counts 60 frames to the game second, as SoakPlayer.WaitAndCheck does: 180 frames give 3.0
    /// and pass, 179 give 2.98 and do not.
    /// </summary>
    public bool Held(SoakPlayer player, long since) => (player.Frames - since) / 60f >= SettleSeconds;
}

/// <summary>
/// The invariants the soak player checks after every step: each holds in every state the game can reach and names
/// what broke when it does not.
/// </summary>
internal static class SoakInvariants
{
    /// <summary>
    /// The order decides which fault is named when several exist, and SoakInvariantTests matches
    /// the names as text.
    /// </summary>
    private static readonly (string Name, Func<SoakPlayer, string?> Check)[] Table =
    {
        ("nothing is logged as an error", NoNewErrors),
        ("cheats are off in a normal start", CheatsOff),
        ("no developer control is shown", NoDeveloperControl),
        ("some control can be pressed", NoSoftLock),
        ("the wallet holds no negative amount and no NaN", WalletNotNegative),
        ("on the quiet main screen every unlocked HUD button is shown", HudButtonsShown),
        ("no HUD banner is drawn over an open popup", NoBannerOverPopup),
        ("no lesson highlight is drawn over a popup that does not hold its control", NoHighlightOverOtherPopup),
        ("a finished moving on is paid", MovingOnPaid),
        ("every card's count and level are within the card table", CardsInRange),
        ("a card's room and the room's card name agree", EquippedCardsAgree),
        ("every built room makes gas", BuiltRoomsMakeGas),
    };

    public static IReadOnlyList<string> Names => Table.Select(t => t.Name).ToArray();

    /// <summary>The first broken invariant's name and what broke, or null.</summary>
    public static string? Check(SoakPlayer player)
    {
        foreach (var (name, check) in Table)
        {
            // A fault ends the pass, so the checks after it do not run. NoNewErrors is the one
            // check that writes to SoakState.
            var broken = check(player);
            if (broken != null)
            {
                return $"{name}: {broken}";
            }
        }

        return null;
    }

    /// <summary>The main screen in its normal state with no popup, tutorial step, story or announcement in front.</summary>
    public static bool IsQuietMainScreen()
    {
        // Without these two services the state cannot be read, so the frame counts as not quiet.
        if (!ServiceLocator.IsSet<GameGlobalState>() || !ServiceLocator.IsSet<IPopupController>())
        {
            return false;
        }

        // The tutorial and the story may be absent: each is then null, and null != true lets the
        // screen still count as quiet.
        var tutorial = ServiceLocator.IsSet<TutorialController>() ? ServiceLocator.Get<TutorialController>() : null;
        var story = ServiceLocator.IsSet<IGameStory>() ? ServiceLocator.Get<IGameStory>() as QXGameStory : null;
        return ServiceLocator.Get<GameGlobalState>().currentState == GameState.Normal
            && ServiceLocator.Get<IPopupController>().currentPopup == null
            && tutorial?.IsInTutorial != true
            && story?.IsShowing != true
            && !RewardingPopup.OnRewarding
            // A video stand-in plays over the main screen with no popup open; the HUD waits for its end.
            && LocalVideoOverlay.Current is not { Node.ActiveInHierarchy: true };
    }

    private static string? NoNewErrors(SoakPlayer player)
    {
        var errors = player.Run.Errors;
        if (errors.Count <= player.State.ErrorsSeen)
        {
            return null;
        }

        // With 2 seen and 5 logged, this reports index 2 and marks all 5 as seen, so the last two
        // are not reported later.
        var first = errors[player.State.ErrorsSeen];
        player.State.ErrorsSeen = errors.Count;
        return "logged \"" + first + "\"";
    }

    private static string? CheatsOff(SoakPlayer player) =>
        GlobalSettings.allowCheat ? "GlobalSettings.allowCheat is on after the start" : null;

    /// <summary>
    /// Tests for active in the hierarchy, so a control that exists under a hidden parent passes.
    /// </summary>
    private static string? NoDeveloperControl(SoakPlayer player)
    {
        var world = player.Run.Host.World;
        foreach (var c in world.FindObjectsOfType<QXCheat>())
        {
            if (c.Node.ActiveInHierarchy)
            {
                return "the hold-to-fill cheat button '" + c.Node.Path + "' is in the scene";
            }
        }

        foreach (var c in world.FindObjectsOfType<OpenAllBluePrint>())
        {
            if (c.Node.ActiveInHierarchy)
            {
                return "the open-all-blueprints cheat button '" + c.Node.Path + "' is in the scene";
            }
        }

        foreach (var view in world.FindObjectsOfType<SaleOffPopUpView>())
        {
            // The special offers may rightly be open, so the button's node is tested and not the
            // view's.
            if (view.btnGoToNextDay.Node.ActiveInHierarchy)
            {
                return "the special offers' \"Next day\" button is shown";
            }
        }

        return null;
    }

    private static string? NoSoftLock(SoakPlayer player)
    {
        // A step's own waiting counts too, but the longest wait is 59 s, so only several choices
        // in a row with nothing to press can pass 180 s.
        var seconds = (player.Frames - player.State.LastPressableFrame) / 60f;
        return seconds > SoakState.SoftLockSeconds ? $"nothing could be pressed for {seconds:0} s of game time" : null;
    }

    private static string? WalletNotNegative(SoakPlayer player)
    {
        var d = player.Run.Player.Detail;
        foreach (var (name, value) in new[] { ("gas", d.gas), ("diamonds", d.diamond), ("survivors", d.survivor) })
        {
            // A floating-point NaN is not below any number, so the sign test alone could let it
            // through.
            if (value < BigDouble.ZERO || double.IsNaN(value.numerator))
            {
                return $"{name} is {value}";
            }
        }

        return null;
    }

    private static string? HudButtonsShown(SoakPlayer player)
    {
        if (!player.State.Held(player, player.State.QuietSince) || !ServiceLocator.IsSet<ButtonController>())
        {
            return null;
        }

        var buttons = ServiceLocator.Get<ButtonController>();
        var list = player.Run.Host.RefreshDrawList();
        var screen = player.Run.Host.Screen;
        var hidden = new List<string>();
        foreach (var (state, button) in buttons.buttonCollection)
        {
            // A button that is locked or held back by its gate may be absent; the others must be
            // found.
            if (!button.IsEnable || !ButtonController.PassesGate(state))
            {
                continue;
            }

            var shown = false;
            foreach (var target in list.HitTargets)
            {
                var p = target.ScreenCenter;
                // One hit area under the button's object with its centre on screen, edges
                // included, is enough.
                if (target.Area.Node.IsChildOf(button.buttonObj) && p.X >= 0 && p.Y >= 0 && p.X <= screen.X && p.Y <= screen.Y)
                {
                    shown = true;
                    break;
                }
            }

            if (!shown)
            {
                hidden.Add(state.ToString());
            }
        }

        return hidden.Count == 0 ? null : "unlocked but not on screen: " + string.Join(", ", hidden);
    }

    /// <summary>The settled open popup, the draw list, and the index and rectangle of the popup's frame; null when none is drawn.</summary>
    private static (Component Popup, DrawList List, int First, Rect Frame)? SettledPopup(SoakPlayer player)
    {
        var state = player.State;
        // The time is tested as well as the node, so a popup that has just become current is not
        // judged yet.
        if (state.Popup is not Component popup || !state.Held(player, state.PopupSince) || !popup.Node.ActiveInHierarchy)
        {
            return null;
        }

        var list = player.Run.Host.RefreshDrawList();
        var commands = list.Commands;
        for (var i = 0; i < commands.Length; i++)
        {
            var node = commands[i].Source?.Node;
            // Only a sprite drawn by the popup's own node counts as its frame, not a child's. Its
            // index splits the draw list: later commands are drawn on top.
            if (node != null && node == popup.Node && commands[i].Kind is DrawKind.Sprite or DrawKind.SlicedSprite)
            {
                return (popup, list, i, commands[i].ScreenRect);
            }
        }

        return null;
    }

    private static string? NoBannerOverPopup(SoakPlayer player)
    {
        if (SettledPopup(player) is not var (popup, list, first, frame))
        {
            return null;
        }

        var commands = list.Commands;

        foreach (var banner in Banners(player.Run.Host.World))
        {
            if (!banner.ActiveInHierarchy)
            {
                continue;
            }

            for (var i = first + 1; i < commands.Length; i++)
            {
                var node = commands[i].Source?.Node;
                // A banner that has faded to an alpha of 0.01 or less, or that lies beside the
                // popup's frame, is no fault.
                if (node != null && node.IsChildOf(banner) && commands[i].Color.A > 0.01f && Overlaps(commands[i].ScreenRect, frame))
                {
                    return $"'{banner.Path}' is drawn over the open popup {((IPopupView)popup).Name}";
                }
            }
        }

        return null;
    }

    private static string? NoHighlightOverOtherPopup(SoakPlayer player)
    {
        // The frame's rectangle is dropped here: unlike a banner, a highlight counts wherever it
        // is drawn after the popup, even beside it.
        if (SettledPopup(player) is not var (popup, list, first, _))
        {
            return null;
        }

        var commands = list.Commands;
        foreach (var fx in player.Run.Host.World.FindObjectsOfType<TutorialHighlight>())
        {
            // A ring in the popup's own tree points at one of its controls and may lie over it.
            if (!fx.Node.ActiveInHierarchy || fx.Node.IsChildOf(popup.Node))
            {
                continue;
            }

            for (var i = first + 1; i < commands.Length; i++)
            {
                var node = commands[i].Source?.Node;
                if (node != null && node.IsChildOf(fx.Node) && commands[i].Color.A > 0.01f)
                {
                    return $"the highlight on '{fx.Node.Parent?.Path}' is drawn over the open popup {((IPopupView)popup).Name}";
                }
            }
        }

        return null;
    }

    /// <summary>The HUD's banners: the fog-away count-down, the friends timer and the first floors' hint.</summary>
    private static IEnumerable<Node> Banners(GameWorld world)
    {
        foreach (var c in world.FindObjectsOfType<FogAwayNotification>())
        {
            yield return c.Node;
        }

        foreach (var c in world.FindObjectsOfType<AddFriendStateInfo>())
        {
            yield return c.Node;
        }

        foreach (var hud in world.FindObjectsOfType<RoomHUDView>())
        {
            yield return hud.instruction;
        }
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not overlap: spans 0 to 10 and 10 to 20 end
    /// in 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static IEnumerable<IWeaponAndAbility> AllCards(SoakPlayer player)
    {
        var cards = player.Run.Cards;
        // The cast gives the weapons the shared interface type, so that both ability lists can be
        // joined to them.
        return cards.weaponCollection.data.Cast<IWeaponAndAbility>().Concat(cards.activeAbilityCollection.data).Concat(cards.passiveAbilityCollection.data);
    }

    private static string? CardsInRange(SoakPlayer player)
    {
        var table = Kelvane.Zombie.Battle.ConfigReader.ReadCardLevelData();
        foreach (var card in AllCards(player))
        {
            // A rarity without a row in the table has no limits to test against.
            if (!table.TryGetValue(card.rarityType, out var perLevel))
            {
                continue;
            }

            // The index of the first zero is the last level: a row of 2, 4, 8, 0 gives 3, so level
            // 3 passes and 4 is reported. A row with no zero gives -1, and then every card of that
            // rarity is reported.
            var last = perLevel.IndexOf(0);
            var cap = ZombieMath.MaxCardOfRarityAtLevel(card.rarityType, card.Level);
            if (card.Level < 0 || card.Level > last || card.Cards < 0 || card.Cards > cap)
            {
                return $"{card.Name} holds {card.Cards} cards at level {card.Level} (last level {last}, at most {cap} cards)";
            }
        }

        return null;
    }

    private static string? EquippedCardsAgree(SoakPlayer player)
    {
        var rooms = player.Run.Rooms;
        foreach (var card in AllCards(player))
        {
            // Room ids start at 1; anything lower means the card is not equipped.
            if (card.roomIdEquip < 1)
            {
                continue;
            }

            // Must come before the lookup below, which would throw for an id past the end.
            if (card.roomIdEquip > rooms.Count)
            {
                return $"{card.Name} is equipped to room {card.roomIdEquip}, which does not exist";
            }

            // Ids count from one and the list from zero, so id 3 reads rooms[2].
            var room = rooms[card.roomIdEquip - 1].model;
            var named = card.isWeapon ? room.WeaponName : room.AbilityName;
            // A room has one weapon name, so of two differently named weapons that claim the same
            // room at least one is reported.
            if (named != card.Name)
            {
                return $"{card.Name} is equipped to room {card.roomIdEquip}, whose {(card.isWeapon ? "weapon" : "ability")} is '{named}'";
            }
        }

        return null;
    }

    private static string? BuiltRoomsMakeGas(SoakPlayer player)
    {
        foreach (var pair in player.Run.Rooms)
        {
            var room = pair.model;
            // Negating the whole condition reports zero, negative, infinite and NaN revenue alike;
            // a NaN fails IsFinite.
            if (room.IsUnlocked && !(room.RoomRevenue > BigDouble.ZERO && double.IsFinite(room.RoomRevenue.numerator)))
            {
                return $"built room {room.ID} makes {room.RoomRevenue} a cycle";
            }
        }

        return null;
    }

    private static string? MovingOnPaid(SoakPlayer player)
    {
        // Rewards are rightly pending until the summary pays them, so the mark is a fault only
        // after the main screen has been quiet for SettleSeconds.
        if (!player.State.Held(player, player.State.QuietSince))
        {
            return null;
        }

        return PendingMovingOnReward.IsPending(player.Run.Get<ISaveGame>(), player.Run.Player)
            ? "the main screen is back but the moving on's rewards are still pending (" + PendingMovingOnReward.Key + ")"
            : null;
    }
}
