using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>Builds the login and profile popups, the friends panel, the name prompt and the add-friends button.</summary>
public static class IdentityLayout
{
    public const string LocalNotice = "Local social network: nothing leaves this computer.";
    private const SortingLayer L = SortingLayer.Popup;

    // The profile is taller than the other popups: it sits a little lower, clear of the top bar.
    private const float ProfileY = -5f;

    public static void BuildPopups(Node panel)
    {
        RegisterTemplates();
        BuildLogin(panel);
        BuildProfile(panel);
        IdentityDevSteps.RegisterIfAllowed();
    }

    /// <summary>The add-friends button in its bottom-bar slot.</summary>
    public static AddFriendView AddFriendButton(Node slot)
    {
        var view = slot.AddComponent<AddFriendView>();
        view.btnAddFriend = slot.GetComponent<Button>()!;
        view.spAddFriendBG = slot.GetComponent<SpriteRenderer>()!;
        view.spAddFriend = slot.Find("Icon")!.GetComponent<SpriteRenderer>()!;
        return view;
    }

    private static void RegisterTemplates()
    {
        if (Templates.Has(FriendAvaItemView.TemplateName))
        {
            return;
        }

        Templates.Register(FriendAvaItemView.TemplateName, () =>
        {
            // Woken only once placed and given its id, so it registers with the panel's context knowing whom it shows.
            var node = new Node(FriendAvaItemView.TemplateName);
            node.SetActive(false);
            var ava = Sprite(node, UiSprites.White, 6.4f, 6.4f, L, 4);
            Text(Child(node, "Initial"), "?", 3.2f, TextLight, L, 5);
            node.AddComponent<FriendAvaItemView>().facebookAva = ava;
            return node;
        });
    }

    private static void BuildLogin(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "FacebookLoginPopup", 42f, 34f, "Play with friends");
        Text(Child(popup, "Content", 0f, 5f), "Log in to invite friends: each friend adds 2% to every weapon for 7 days.", 2.6f, TextDark, L, 2,
            TextAlignment.Center, 34f);
        Text(Child(popup, "Local", 0f, -2.5f), LocalNotice, 2f, Color.FromHex("#5c6770"), L, 2, TextAlignment.Center, 36f);
        var login = Button(Child(popup, "LoginButton", 0f, -9.5f), UiSprites.ButtonBlue, 22f, 7f, L, 2, "Log in", 3f);
        var fx = Child(login.Node, "Glow");
        Sprite(fx, UiSprites.Glow, 28f, 11f, L, 1);
        fx.SetActive(false);
        ShellLayout.CloseButton(popup, 19.4f, 15.4f);
        var view = popup.AddComponent<FacebookLoginPopupView>();
        view.btnLogin = login;
        view.fxButtonLogin = fx;
    }

    private static void BuildProfile(Node panel)
    {
        var popup = ShellLayout.PopupFrame(panel, "PlayerInfoPopup", 50f, 80f, "Profile");
        popup.LocalPosition = new System.Numerics.Vector2(0f, ProfileY);
        var s = new StatsView();
        var name = Child(popup, "NameButton", 0f, 31f);
        s.btnName = Button(name, UiSprites.ButtonGrey, 30f, 5.6f, L, 2);
        s.lbName = Text(Child(name, "Name"), PlayerInfoPopupView.NoName, 2.8f, TextLight, L, 3);
        // A name of the longest kind, or of wide letters, is drawn smaller to stay on its button.
        s.lbName.MaxWidth = 30f - 2f;

        var y = 25.5f;
        Label Row(string caption)
        {
            Text(Child(popup, caption + "Caption", -21f, y), caption, 2.3f, TextDark, L, 2, TextAlignment.Left);
            var value = Text(Child(popup, caption + "Value", 21f, y), "", 2.3f, TextDark, L, 2, TextAlignment.Right);
            y -= 3.6f;
            return value;
        }

        s.lbLevel = Row("Level");
        s.lbLevelName = Row("Title");
        s.lbCarLevel = Row("Car");
        s.lbCarDistance = Row("Car distance bonus");
        s.lbSessionEarning = Row("Gas since the last reset");
        s.lbLifeTimeGas = Row("Lifetime gas");
        s.lbLifeTimeZombiesKilled = Row("Zombies killed");
        s.lbTotalSurvivor = Row("Survivors");
        s.lbTapLevel = Row("Tap");
        s.lbTapProfit = Row("Tap bonus");
        s.lbSurvivorProfitBonus = Row("Survivor bonus");
        s.lbTotalSurvivorProfitBonus = Row("Total survivor bonus");
        s.lbTotalToolBox = Text(Child(popup, "ToolBoxValue", 0f, -100f), "", 2.3f, TextDark, L, 2);
        s.lbTotalToolBox.Node.SetActive(false);

        BuildFriendsPanel(Child(popup, "FriendsPanel", 0f, y - 6f));

        s.btnPravicy = Button(Child(popup, "PrivacyButton", -11.5f, -34.5f), UiSprites.ButtonBlue, 20f, 5.4f, L, 2, "Privacy policy", 2.2f);
        s.btnTos = Button(Child(popup, "TosButton", 11.5f, -34.5f), UiSprites.ButtonBlue, 20f, 5.4f, L, 2, "Terms of service", 2.2f);
        ShellLayout.CloseButton(popup, 23.4f, 38.4f);
        popup.AddComponent<PlayerInfoPopupView>().stats = s;
    }

    private static void BuildFriendsPanel(Node root)
    {
        Sprite(root, UiSprites.White, 46f, 14f, L, 1).Color = Color.FromHex("#d9c9a8");
        var content = Child(root, "Content", -23f, -1.2f);
        var add = Child(root, "AddFriendButton", 0f, -1.5f);
        Button(add, UiSprites.ButtonGreen, 20f, 5.4f, L, 3, "Add friends", 2.4f).Clicked += () =>
        {
            if (Kelvane.Utils.ServiceLocator.IsSet<AddFriendView>())
            {
                Kelvane.Utils.ServiceLocator.Get<AddFriendView>().btnAddFriend.Click();
            }
        };
        var view = root.AddComponent<FacebookFriendListView>();
        view.content = content;
        view.btnAddFriend = add;
        view.lbBonusValue = Text(Child(root, "Bonus", -21f, 4.6f), "", 2.3f, Color.White, L, 3, TextAlignment.Left);
        // The time left has a line of its own under the pictures: beside the bonus, "Add friends for a bonus" and
        // "6D 23H 59MIN Left" are wider than the panel.
        view.lbTimeLeft = Text(Child(root, "TimeLeft", 21f, -5.4f), "", 2.3f, Color.FromHex("#3b2a17"), L, 3, TextAlignment.Right);
        view.itemTemplate = Child(root, "ItemTemplate");
    }

    /// <summary>The name prompt, over the popups.</summary>
    public static void BuildNamePrompt(Node ui)
    {
        const SortingLayer P = SortingLayer.SpecialFX;
        var root = Child(ui, "PlayerNameRequest");
        // The dim behind the prompt is what fades; the prompt itself stays opaque so the name reads clearly.
        var bg = Sprite(Child(root, "BackGround"), UiSprites.White, 400f, 400f, P, 89);
        bg.Color = new Color(0f, 0f, 0f, 1f);
        bg.Node.AddComponent<HitArea>();
        var frame = Child(root, "Frame", 0f, 18f);
        Sprite(frame, UiSprites.PopupPanel, 44f, 26f, P, 91);
        Text(Child(frame, "Title", 0f, 8.5f), "Enter your name", 3.2f, TextDark, P, 92);
        var field = Child(frame, "Field", 0f, 1.5f);
        Sprite(field, UiSprites.White, 34f, 6f, P, 92);
        var typed = Text(Child(field, "Text"), "", 2.8f, TextDark, P, 93);
        // The field takes more letters than a name may have (the OK button says why it refuses them): shown smaller.
        typed.MaxWidth = 34f - 2f;
        var input = field.AddComponent<LocalTextInput>();
        input.inputLabel = typed;
        var ok = Button(Child(frame, "OkButton", 0f, -7.5f), UiSprites.ButtonGreen, 18f, 6f, P, 92, "OK", 3f);
        var note = Child(root, "Note");
        Sprite(note, UiSprites.Banner, 50f, 9f, P, 95);
        var noteText = Text(Child(note, "Text"), "", 2.1f, TextLight, P, 96, TextAlignment.Center, 48f);
        var view = root.AddComponent<PlayerNameRequestView>();
        view.btnOk = ok;
        view.textInput = input;
        view.backGround = bg;
        view.note = note;
        view.noteText = noteText;
    }
}
