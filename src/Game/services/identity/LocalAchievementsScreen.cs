/*
 * Builds and drives a panel that lists the entries of GoogleAchievementHandler.Achievements, with
 * a locked or unlocked state for the current LocalGameServices account. Show finds or builds the
 * panel, has Refresh rewrite the texts, and only then activates the node. Build leaves the root
 * inactive with an empty account label, so a panel has to pass through Refresh before it shows
 * real data. The states list is filled in the order of the achievements array, and Refresh relies
 * on that shared index. Switching the account hides the panel and asks for a new login instead of
 * refreshing in place.
 */
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>The local game-services platform's achievements screen: the fourteen achievements, the account, a switch.</summary>
public sealed class LocalAchievementsScreen : Component
{
    public const string NodeName = "LocalAchievementsScreen";
    public const string Title = "LOCAL GAME SERVICES";
    public const string Notice = "A local stand-in for the game-services platform: nothing leaves this computer.";
    public const string UnlockedText = "Unlocked";
    public const string LockedText = "Locked";
    private const SortingLayer Layer = SortingLayer.SpecialFX;
    private const int Order = 110;
    private const float RowHeight = 4.6f;

    public Label lbAccount = null!;
    public Button btnSwitch = null!;
    public Button btnClose = null!;
    public readonly List<Label> states = new();

    public static LocalAchievementsScreen? Current =>
        GameWorld.HasCurrent ? GameWorld.Current.FindObjectOfType<LocalAchievementsScreen>() : null;

    public static void Show()
    {
        var screen = FindOrBuild();
        if (screen == null)
        {
            return;
        }

        screen.Refresh();
        screen.Node.SetActive(true);
    }

    public void Refresh()
    {
        var platform = LocalGameServices.Instance;
        // The player sees their own account in full; only the log lines shorten it.
        lbAccount.Text = "Signed in as " + platform.AccountId;
        for (var i = 0; i < states.Count; i++)
        {
            var unlocked = platform.IsUnlocked(GoogleAchievementHandler.Achievements[i].Id);
            states[i].Text = unlocked ? UnlockedText : LockedText;
            states[i].Color = unlocked ? Color.FromHex("#2e8b57") : Color.FromHex("#8a8f94");
        }
    }

    private void SwitchAccount()
    {
        var platform = LocalGameServices.Instance;
        // An account other than the second one leads to the second, and the second leads to the
        // default. An account preset through AccountVariable is therefore left on the first switch
        // and not returned to: preset, local-player-2, default, local-player-2.
        var next = platform.AccountId == LocalGameServices.SecondAccountId
            ? LocalGameServices.DefaultAccountId()
            : LocalGameServices.SecondAccountId;
        // This also signs the old account out, and ReportProgress ignores progress until a sign-in
        // succeeds, so a new login has to follow.
        platform.SwitchAccount(next);
        Node.SetActive(false);
        if (Kelvane.Utils.ServiceLocator.IsSet<ISocialService>())
        {
            Kelvane.Utils.ServiceLocator.Get<ISocialService>().Login(null);
        }
    }

    private static LocalAchievementsScreen? FindOrBuild() => FindOrBuildOnUi(NodeName, Build);

    public static LocalAchievementsScreen Build(Node ui)
    {
        var root = Child(ui, NodeName);
        root.SetActive(false);
        var frame = CoveredPanel(root, Layer, Order, 0.6f, 52f, 86f, 39.5f, Color.FromHex("#3c8d4f"));
        Text(Child(frame, "Title", 0f, 39.5f), Title, 3.4f, TextLight, Layer, Order + 3);
        Text(Child(frame, "Notice", 0f, 34f), Notice, 1.9f, Color.FromHex("#5c6770"), Layer, Order + 3, TextAlignment.Center, 48f);
        var account = Text(Child(frame, "Account", 0f, 30.4f), "", 2.2f, TextDark, Layer, Order + 3);

        var screen = root.AddComponent<LocalAchievementsScreen>();
        for (var i = 0; i < GoogleAchievementHandler.Achievements.Length; i++)
        {
            var a = GoogleAchievementHandler.Achievements[i];
            // Rows run downwards from 26 in steps of 4.6, so index 13 sits at 26 - 59.8 = -33.8,
            // just above the buttons at -38.5. A further row would run into them.
            var row = Child(frame, "Row" + i, 0f, 26f - i * RowHeight);
            Sprite(Child(row, "Icon", -22.5f, 0f), UiSprites.Star, 3.2f, 3.2f, Layer, Order + 3);
            Text(Child(row, "Name", -20f, 0.9f), a.Title, 2.2f, TextDark, Layer, Order + 3, TextAlignment.Left);
            Text(Child(row, "Description", -20f, -1.1f), a.Description, 1.7f, Color.FromHex("#5c6770"), Layer, Order + 3, TextAlignment.Left);
            // Adding in loop order keeps states[i] paired with Achievements[i].
            screen.states.Add(Text(Child(row, "State", 19f, 0f), LockedText, 2f, TextDark, Layer, Order + 3));
        }

        screen.lbAccount = account;
        screen.btnSwitch = Button(Child(frame, "SwitchButton", -12f, -38.5f), UiSprites.ButtonBlue, 22f, 6f, Layer, Order + 3, "Switch account", 2.4f);
        screen.btnClose = Button(Child(frame, "CloseButton", 12f, -38.5f), UiSprites.ButtonGrey, 18f, 6f, Layer, Order + 3, "Close", 2.6f);
        screen.btnSwitch.Clicked += screen.SwitchAccount;
        screen.btnClose.Clicked += () => root.SetActive(false);
        ScreenCover.SetBack(root, () => root.SetActive(false));
        return screen;
    }
}
