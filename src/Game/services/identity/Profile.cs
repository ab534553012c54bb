/*
 * Holds the views and mediators for the player profile, the name prompt and the social login
 * popup. Mediators put themselves, and for the prompt also the view, into ServiceLocator when they
 * register, and other code here reaches them only after an IsSet check. The profile's name button
 * calls PlayerNameRequestView.Ask, which may play a story before the prompt opens. LocalTextInput
 * collects the typed text, then PlayerNameRequestMediator checks it, stores it in the player data
 * and passes it to the profile's label. The other statistics are read only when the profile opens.
 */
using System.Globalization;
using System.Numerics;
using Kelvane.Big;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>The profile's statistics panel.</summary>
public class StatsView
{
    /// <summary>
    /// These references start out null despite their types, so they have to be assigned before
    /// SetStatsView writes to them or OnRegister listens to the buttons.
    /// </summary>
    public Label lbLevel = null!;
    public Label lbLevelName = null!;
    public Label lbSessionEarning = null!;
    public Label lbCarDistance = null!;
    public Label lbCarLevel = null!;
    public Label lbLifeTimeGas = null!;
    public Label lbTotalToolBox = null!;
    public Label lbLifeTimeZombiesKilled = null!;
    public Label lbTotalSurvivor = null!;
    public Label lbTapProfit = null!;
    public Label lbTapLevel = null!;
    public Label lbSurvivorProfitBonus = null!;
    public Label lbTotalSurvivorProfitBonus = null!;
    public Label lbName = null!;
    public Button btnPravicy = null!;
    public Button btnTos = null!;
    public Button btnName = null!;
}

/// <summary>The player profile popup.</summary>
public class PlayerInfoPopupView : View
{
    public const string NoName = "Name goes here";

    public StatsView stats = new();

    /// <summary>
    /// An exact, case-sensitive comparison with the stored marker for a missing name; anything else
    /// is shown as it stands.
    /// </summary>
    public static string DisplayName(string name) => name == PlayerDetail.DefaultPlayerName ? NoName : name;

    /// <summary>
    /// Copies the current values into the labels once. Nothing here keeps them up to date
    /// afterwards, so a later change shows only after another call.
    /// </summary>
    public void SetStatsView(IPlayerData playerModel)
    {
        var d = playerModel.Detail;
        // The level names are optional: without the service, or without a name for this level, the
        // label stays blank and the number alone is shown.
        var level = ServiceLocator.IsSet<LevelNameData>() ? ServiceLocator.Get<LevelNameData>() : null;
        stats.lbLevel.Text = d.level.ToString(CultureInfo.InvariantCulture);
        stats.lbLevelName.Text = level?.ConvertToRealName(d.level) ?? string.Empty;
        stats.lbCarDistance.Text = Percent(playerModel.Car.DistanceBonus);
        stats.lbCarLevel.Text = Localization.Get("TID_TEXT_LV") + playerModel.Car.Level.ToString(CultureInfo.InvariantCulture);
        stats.lbLifeTimeGas.Text = ZombieMath.ConvertToWackyString(d.totalLifeTimeGas, 2);
        stats.lbSessionEarning.Text = ZombieMath.ConvertToWackyString(d.totalGasSinceLastTimeReset, 2);
        stats.lbLifeTimeZombiesKilled.Text = ZombieMath.ConvertToWackyString(new BigDouble(playerModel.OtherInfo.LifeTimeZombiesKilled), 2);
        stats.lbTotalSurvivor.Text = ZombieMath.ConvertToWackyString(d.survivor, 2);
        stats.lbTapLevel.Text = Localization.Get("TID_TEXT_LV") + playerModel.Tap.Level.ToString(CultureInfo.InvariantCulture);
        stats.lbTapProfit.Text = Percent(playerModel.Tap.ProfitBonus);
        // This total goes through ConvertToWackyString instead of Percent, so the factor of 100
        // and the percent sign are added by hand: a bonus of 3 is scaled to 300 before it is
        // rounded and formatted.
        stats.lbTotalSurvivorProfitBonus.Text =
            ZombieMath.ConvertToWackyString((playerModel.Bonus.TotalSurivorProfitBonus * 100).RoundSmall(200), 2) + " %";
        stats.lbSurvivorProfitBonus.Text = Percent(playerModel.Bonus.SurvivorProfitBonus);
        stats.lbName.Text = DisplayName(d.playerName);
    }

    /// <summary>A whole percentage, as the "P0" format writes it.</summary>
    public static string Percent(float value) => value.ToString("P0", CultureInfo.InvariantCulture);
}

/// <summary>Opens and fills the profile; its name button opens the name prompt.</summary>
public class PlayerInfoPopupMediator : PopupMediator
{
    /// <summary>The link addresses are settings: never taken from data the game receives.</summary>
    public static string PrivacyUrl { get; set; } = DefaultPrivacyUrl;

    public static string TosUrl { get; set; } = DefaultTosUrl;

    public const string DefaultPrivacyUrl = "https://shelter.example.com/privacy";
    public const string DefaultTosUrl = "https://shelter.example.com/terms";

    /// <summary>
    /// The links can be changed at run time, so the registered action puts both back to their
    /// defaults.
    /// </summary>
    static PlayerInfoPopupMediator() => GameStatics.Register(() => (PrivacyUrl, TosUrl) = (DefaultPrivacyUrl, DefaultTosUrl));

    [Inject] public PlayerInfoPopupView view { get; set; } = null!;
    [Inject] public IPlayerData playerModel { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override GamePopup Name => GamePopup.PlayerInfo;

    public override void OnRegister()
    {
        // The popup stays hidden until Open activates its node.
        Node.SetActive(false);
        ServiceLocator.Set(this);
        RegisterPopup(popupController);
        Listen(view.stats.btnPravicy, OnButtonPrivacyClick);
        Listen(view.stats.btnTos, OnButtonTosClick);
        Listen(view.stats.btnName, OnButtonNameClick);
    }

    public override void OnRemove()
    {
        // Only the instance that is still registered may withdraw the entry. If a newer mediator
        // has already replaced this one, unsetting without the comparison would remove the newer
        // one.
        if (ServiceLocator.IsSet<PlayerInfoPopupMediator>() && ReferenceEquals(ServiceLocator.Get<PlayerInfoPopupMediator>(), this))
        {
            ServiceLocator.Unset<PlayerInfoPopupMediator>();
        }
    }

    public override void Open()
    {
        Node.SetActive(true);
        base.Open();
        // The figures are read again on each opening, so whatever changed while the popup was
        // closed appears now.
        view.SetStatsView(playerModel);
    }

    public void OnButtonPrivacyClick() => NativePlatform.OpenLink(PrivacyUrl);

    public void OnButtonTosClick() => NativePlatform.OpenLink(TosUrl);

    /// <summary>
    /// The story is asked for only while the name is still the default; a player who is renaming
    /// gets the prompt at once.
    /// </summary>
    public void OnButtonNameClick() => PlayerNameRequestView.Ask(explain: playerModel.Detail.playerName == PlayerDetail.DefaultPlayerName);

    /// <summary>Shows a new name in the profile.</summary>
    public void ShowName(string name) => view.stats.lbName.Text = PlayerInfoPopupView.DisplayName(name);
}

/// <summary>A one-line text field fed by the keyboard's typed text.</summary>
public class LocalTextInput : Component
{
    public Label inputLabel = null!;
    public string text = string.Empty;
    /// <summary>
    /// This limits typing only. PlayerNameRequestMediator accepts at most 15 characters after
    /// trimming, so with the value 32 a longer name can be typed and is refused when OK is pressed.
    /// </summary>
    public int maxLength = 32;

    protected override void Update()
    {
        var typed = Input.InputString;
        var changed = false;
        // The length check matters because cutting the last character off an empty string would
        // throw.
        if (Input.GetKeyDown(Key.Backspace) && text.Length > 0)
        {
            text = text[..^1];
            changed = true;
        }

        foreach (var c in typed)
        {
            if (c == '\b')
            {
                text = text.Length > 0 ? text[..^1] : text;
            }
            else if (text.Length < maxLength)
            {
                // Characters beyond maxLength are dropped one by one, so a long burst of input
                // keeps its beginning.
                text += c;
            }

            changed = true;
        }

        if (changed)
        {
            inputLabel.Text = text;
        }
    }

    /// <summary>
    /// The field and its label must change together, because the OK handler reads the label and not
    /// this field. The value is taken as it is, without applying maxLength.
    /// </summary>
    public void SetText(string value)
    {
        text = value;
        inputLabel.Text = value;
    }
}

/// <summary>The name prompt: lies over whatever is open and closes only with a valid name.</summary>
public class PlayerNameRequestView : View
{
    public Button btnOk = null!;
    public LocalTextInput textInput = null!;
    public SpriteRenderer backGround = null!;
    public Node note = null!;
    public Label noteText = null!;

    /// <summary>
    /// Opens the prompt; with <paramref name="explain"/> the story that says why a name is asked comes first and
    /// the prompt opens when its last line is tapped away, so the question never follows the answer.
    /// </summary>
    public static void Ask(bool explain)
    {
        // The view becomes available in PlayerNameRequestMediator.OnRegister; before that, or
        // after its removal, the request does nothing.
        if (!ServiceLocator.IsSet<PlayerNameRequestView>())
        {
            return;
        }

        var prompt = ServiceLocator.Get<PlayerNameRequestView>();
        if (!explain || !ServiceLocator.IsSet<IGameStory>())
        {
            // Without an explanation to give, or without a story service to give it, the prompt
            // opens directly.
            prompt.Apear();
            return;
        }

        var story = ServiceLocator.Get<IGameStory>();
        void OnEnd(int name)
        {
            // The event also reports the end of other stories. Those are ignored and the handler
            // stays subscribed until its own story ends.
            if (name != (int)StoryName.EnterPlayerNameRequest)
            {
                return;
            }

            // Unsubscribing makes this a one-time handler. Otherwise the next run of the same
            // story would open the prompt again, once for each earlier request.
            story.OnEndMission -= OnEnd;
            prompt.Apear();
        }

        // Added before the show: a story with no lines ends inside ShowStory.
        story.OnEndMission += OnEnd;
        story.ShowStory(StoryName.EnterPlayerNameRequest);
    }

    public void Apear()
    {
        Node.SetActive(true);
        textInput.SetText(string.Empty);
        // A closing fade may still be running, and its completion would deactivate the node that
        // has just been opened. It has to be killed before the new fade starts.
        Tweens.Kill(backGround.Node);
        backGround.Node.TweenFade(0.7f, 0.33f);
    }

    public void DisApear()
    {
        Tweens.Kill(backGround.Node);
        // The node stays active until the fade ends, since hiding it at once would cut the fade
        // off.
        backGround.Node.TweenFade(0f, 0.33f).OnComplete(() => Node.SetActive(false));
    }
}

/// <summary>Checks and stores the name the player typed.</summary>
public class PlayerNameRequestMediator : Mediator
{
    /// <summary>
    /// Both limits are inclusive and apply to the trimmed name. NoteText spells out the same
    /// numbers, so change all three together.
    /// </summary>
    public const int MinLength = 5;
    public const int MaxLength = 15;
    public const string NoteText = "Player name must be from 5 characters\nand do not exceed 15 characters";

    [Inject] public PlayerNameRequestView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        // Ask finds the prompt through this entry, so the view is registered as well as the
        // mediator.
        ServiceLocator.Set(view);
        Listen(view.btnOk, OnButtonOKClick);
        view.backGround.Node.TweenFade(0f, 0.1f);
        view.note.SetActive(false);
        Node.SetActive(false);
    }

    public override void OnRemove()
    {
        // Withdraws the view only if it is still the registered one, so a prompt that has taken
        // its place stays reachable.
        if (ServiceLocator.IsSet<PlayerNameRequestView>() && ReferenceEquals(ServiceLocator.Get<PlayerNameRequestView>(), view))
        {
            ServiceLocator.Unset<PlayerNameRequestView>();
        }
    }

    /// <summary>The name as it will be kept: trimmed; null when it is refused.</summary>
    public static string? Accepted(string? typed)
    {
        // Null turns into an empty string and then fails the minimum length. Trimming comes first,
        // so spaces cannot make up the length: "  Anna " has 4 characters and is refused, while "
        // Annie " is kept as "Annie" with 5.
        var name = (typed ?? string.Empty).Trim();
        if (!NameIsInMinimumForm(name) || !NameIsInMaximumForm(name))
        {
            return null;
        }

        // "empty" is how a missing name is stored; control characters cannot be shown or sent safely.
        if (string.Equals(name, PlayerDetail.DefaultPlayerName, StringComparison.OrdinalIgnoreCase) || name.Any(char.IsControl))
        {
            return null;
        }

        return name;
    }

    /// <summary>
    /// Counts the characters as given, so the caller trims first.
    /// </summary>
    public static bool NameIsInMinimumForm(string name) => name.Length >= MinLength;

    public static bool NameIsInMaximumForm(string name) => name.Length <= MaxLength;

    public void OnButtonOKClick()
    {
        var name = Accepted(view.textInput.inputLabel.Text);
        if (name == null)
        {
            // A refused name stores nothing and leaves the prompt open with the typed text intact,
            // so the player can correct it.
            ShowNotification();
            return;
        }

        playerData.Detail.playerName = name;
        if (ServiceLocator.IsSet<PlayerInfoPopupMediator>())
        {
            // The profile may be open beneath the prompt and fills its labels only on opening, so
            // the new name is pushed to it directly.
            ServiceLocator.Get<PlayerInfoPopupMediator>().ShowName(name);
        }

        view.DisApear();
    }

    public void ShowNotification()
    {
        var note = view.note;
        view.noteText.Text = NoteText;
        note.WorldPosition = new Vector2(0f, 10f);
        note.SetActive(true);
        // OK can be pressed again while the note is still shrinking. Without the kill, the earlier
        // tween's completion would hide the restarted note too soon; the scale is reset because
        // that tween has already reduced it.
        Tweens.Kill(note);
        note.LocalScale = Vector2.One;
        note.TweenScale(0.5f, 3f).SetEase(Ease.InBack).OnComplete(() => note.SetActive(false));
        note.TweenLocalMove(new Vector2(note.LocalPosition.X, 12f), 1f).SetDelay(3f);
    }
}

/// <summary>The social-network login popup.</summary>
public class FacebookLoginPopupView : View
{
    public Button btnLogin = null!;
    public Node fxButtonLogin = null!;

    public void ActiveLoginButtonEfffect(bool isActive) => fxButtonLogin.SetActive(isActive);
}

/// <summary>Logs in to the social network and marks the first success.</summary>
public class FacebookLoginPopupMediator : PopupMediator
{
    [Inject] public FacebookLoginPopupView view { get; set; } = null!;
    [Inject(SocialServiceProvider.Facebook)] public ISocialService socialService { get; set; } = null!;
    [Inject] public IPopupController popupController { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;

    public override GamePopup Name => GamePopup.FacebookLogin;

    public override void OnRegister()
    {
        ServiceLocator.Set(this);
        Listen(view.btnLogin, OnLoginClick);
        RegisterPopup(popupController);
    }

    public override void OnRemove()
    {
        if (ServiceLocator.IsSet<FacebookLoginPopupMediator>() && ReferenceEquals(ServiceLocator.Get<FacebookLoginPopupMediator>(), this))
        {
            ServiceLocator.Unset<FacebookLoginPopupMediator>();
        }
    }

    public override void Close()
    {
        // Turns the button effect off on every close, so it is not left on for the next opening.
        view.ActiveLoginButtonEfffect(false);
        base.Close();
    }

    private void OnLoginClick()
    {
        socialService.Login(OnLogin);
        // The popup closes without waiting for the login's answer. OnLogin may therefore run after
        // it has gone, and must work on player data only, not on the view.
        popupController.CloseCurrentPopup(true);
    }

    private void OnLogin(bool success)
    {
        // A failed or cancelled login leaves the flag unset, so a later attempt can still count as
        // the first success. Once set, further logins change nothing here.
        if (success && !playerData.OtherInfo.FirstTimeLoginFacebookSucceed)
        {
            playerData.OtherInfo.FirstTimeLoginFacebookSucceed = true;
        }
    }
}
