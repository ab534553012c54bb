/*
 * Carries the friends bonus from the add-friends button to the friends panel. A click asks the
 * social service for friends, and the returned ids go by signal to the command, which stores them,
 * starts the timed bonus if it is not running and dispatches AddFriendFinished. That event makes
 * the button refresh its state and the panel rebuild its pictures and restart its countdown, while
 * each picture item fetches its own image. They share the player data: Detail holds the friend ids
 * and their count, Bonus the active flag and the seconds left.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.UI;
using Shelter.Wiring;

namespace Kelvane.Zombie;

/// <summary>Records the friends of an invitation result and starts the friends bonus.</summary>
public class AddFacebookFriendFinishedCommand : Command
{
    /// <summary>
    /// Limits how many ids one result may store, and is also the friend count at which
    /// AddFriendMediator greys the button.
    /// </summary>
    public const int MaxFriends = 5;

    [Inject] public List<string> friendIDs { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject(ContextKeys.ContextDispatcher)] public IEventDispatcher dispatcher { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;
    [Inject] public ISoundEngine soundEngine { get; set; } = null!;

    public override void Execute()
    {
        // An empty result is a cancelled invitation or one that reached nobody new: it changes nothing.
        var list = friendIDs;
        if (list == null || list.Count == 0)
        {
            return;
        }

        if (list.Count > MaxFriends)
        {
            // GetRange makes a new list, so the injected one stays as it was. Of seven ids the
            // first five are kept, and the counters below then grow by five, not seven.
            list = list.GetRange(0, MaxFriends);
        }

        var detail = playerData.Detail;
        // The array and the count are written together because readers take the first totalFriends
        // entries of friendIDs.
        detail.friendIDs = list.ToArray<string?>();
        detail.totalFriends = list.Count;
        // A running total, unlike the two fields above. It must be raised before AddFriendFinished
        // goes out, since GoogleAchievementHandler reads it on that event.
        playerData.OtherInfo.TotalInvitedFriends += list.Count;
        soundEngine.Play(SoundFxName.AddFriend);

        var bonus = playerData.Bonus;
        // Only an inactive bonus gets a fresh duration and a countdown. With the bonus already
        // running, new friends leave the remaining time alone, and no second countdown starts
        // beside the first.
        if (!bonus.IsFacebookFriendsActivated)
        {
            bonus.IsFacebookFriendsActivated = true;
            detail.firstTimeFacebookFriendsActivated = KelvaneDateTime.NowTicks;
            // The remaining time is kept in whole seconds; seven days, for example, would be
            // 604,800.
            bonus.FacebookTimeRemain = (long)TimeSpan.FromDays(ZombieGameConstant.FacebookFriendsCountDownDays).TotalSeconds;
            routineRunner.StartCoroutine(OfflineBoostTimers.FacebookCountDown(playerData, dispatcher));
            dispatcher.Dispatch(GameEvent.FirstTimeAddFriendSuccess);
        }

        // Must come after the bonus is activated. The panel answers this event through
        // SetTimeLeft, which resets the panel when the bonus is inactive, and that reset would
        // clear the friends just stored.
        dispatcher.Dispatch(GameEvent.AddFriendFinished, list.Count);
    }
}

/// <summary>The bottom bar's add-friends button.</summary>
public class AddFriendView : View, IButton
{
    public const float PopSeconds = 0.12f;

    public Button btnAddFriend = null!;
    public SpriteRenderer spAddFriend = null!;
    public SpriteRenderer spAddFriendBG = null!;
    public Label? lbAddFriend;
    public Color activeTextColor = Color.White;
    public Color inActiveTextColor = new(0.6f, 0.6f, 0.6f, 1f);
    public Node? diamonShop;
    public IPlayerData? playerData;
    private bool _isEnable;

    public ButtonClickSignal clickSignal { get; set; } = null!;

    /// <summary>
    /// The setter keeps the flag, the button's Interactable and the label colour in step, so the
    /// state should be changed only through here. The label is optional.
    /// </summary>
    public bool IsEnable
    {
        get => _isEnable;
        set
        {
            _isEnable = value;
            btnAddFriend.Interactable = value;
            if (lbAddFriend != null)
            {
                lbAddFriend.Color = value ? activeTextColor : inActiveTextColor;
            }
        }
    }

    /// <summary>The stored unlock flag: a locked button stays hidden; an unlocked but full one shows greyed.</summary>
    public bool IsUnlocked { get; set; }

    public Node buttonObj => Node;

    public void Appear(bool isOn)
    {
        // A locked button shrinks to nothing even when asked to appear.
        var show = isOn && IsUnlocked;
        // A tween still running from an earlier call would fight the new one over the scale.
        Tweens.Kill(Node);
        Node.TweenScale(show ? 1f : 0f, PopSeconds).SetEase(show ? Ease.OutBack : Ease.InBack);
    }
}

/// <summary>Invites friends from the add-friends button and hands the result to the friends command.</summary>
public class AddFriendMediator : EventMediator
{
    /// <summary>Read by the back key and the popup closing; never set while inviting.</summary>
    public static bool isActive;

    [Inject] public AddFriendView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public AddFacebookFriendFinishedSignal facebookSignal { get; set; } = null!;
    [Inject(SocialServiceProvider.Facebook)] public ISocialService socialService { get; set; } = null!;
    [Inject] public ButtonController buttonController { get; set; } = null!;

    /// <summary>
    /// True from Invite until the answer arrives or ClearWhenLoginRefused gives up on it. OnClick
    /// ignores clicks meanwhile; Invite itself does not check it.
    /// </summary>
    private bool _inviting;

    public override void OnRegister()
    {
        // Created before the click listener is attached, because OnClick dispatches it.
        view.clickSignal = new ButtonClickSignal();
        isActive = false;
        view.playerData = playerData;
        // Starts out invisible; the Refresh at the end brings it to full size if the button is
        // unlocked.
        view.Node.LocalScale = Vector2.Zero;
        Listen(view.btnAddFriend, OnClick);
        ServiceLocator.Set(view);
        buttonController.AddState(ButtonState.AddFriends, view);
        Listen(GameEvent.LoadDataSuccess, Refresh);
        Listen(GameEvent.AddFriendFinished, Refresh);
        Listen(GameEvent.FacebookDeactivated, Refresh);
        Refresh();
    }

    public override void OnRemove()
    {
        // Another view may have been registered since, and its entry must survive this one's
        // removal: the friends panel's own button finds the view through the locator.
        if (ServiceLocator.IsSet<AddFriendView>() && ReferenceEquals(ServiceLocator.Get<AddFriendView>(), view))
        {
            ServiceLocator.Unset<AddFriendView>();
        }
    }

    /// <summary>Shows the stored unlock flag and the friend count.</summary>
    public void Refresh()
    {
        // Without registered ButtonEnableData the button counts as locked.
        var unlocked = ServiceLocator.IsSet<ButtonEnableData>() && ServiceLocator.Get<ButtonEnableData>().addFriendsButton;
        view.IsUnlocked = unlocked;
        // Unlocked with four friends gives an enabled button; with five it stays visible but
        // greyed.
        view.IsEnable = unlocked && playerData.Detail != null && playerData.Detail.totalFriends < AddFacebookFriendFinishedCommand.MaxFriends;
        if (!unlocked)
        {
            view.Node.LocalScale = Vector2.Zero;
        }
        else if (view.Node.LocalScale == Vector2.Zero && !Tweens.IsTweening(view.Node))
        {
            // Only a button resting at zero scale jumps to full size; one in the middle of
            // Appear's animation is left to its tween.
            view.Node.LocalScale = Vector2.One;
        }
    }

    /// <summary>Invites only while enabled, and one invitation at a time.</summary>
    public void OnClick()
    {
        if (!view.IsEnable || _inviting)
        {
            return;
        }

        view.clickSignal.Dispatch();
        Invite();
    }

    /// <summary>Asks the social network for friends; the result goes to the friends command.</summary>
    public void Invite()
    {
        // Set before the request: if the answer came during the call, setting it afterwards would
        // leave the flag stuck at true.
        _inviting = true;
        // Takes only the counted entries and drops nulls among them: a count of 2 over "1001",
        // null, "1003" gives just "1001".
        var known = playerData.Detail.friendIDs.Take(playerData.Detail.totalFriends).OfType<string>().ToList();
        socialService.InviteFriend(known, ids =>
        {
            _inviting = false;
            facebookSignal.Dispatch(ids);
        });

        // A refused login never answers the invitation: let the next click ask again.
        Routines.Shared.StartRoutine(ClearWhenLoginRefused());
    }

    private IEnumerator ClearWhenLoginRefused()
    {
        // Keeps watching while a dialog is open or the player is logged out. Once the player is
        // logged in with no dialog open, the loop ends without touching the flag, which the
        // invitation's own answer clears.
        while (_inviting && (LocalSocialDialog.Current != null || !socialService.IsLogin))
        {
            yield return null;
            // Checked only after a frame has passed, which gives the login dialog time to open.
            // Logged out with no dialog on screen then means the login was refused.
            if (!socialService.IsLogin && LocalSocialDialog.Current == null)
            {
                _inviting = false;
            }
        }
    }
}

/// <summary>The friends panel: the friends' pictures, the bonus and the time left.</summary>
public class FacebookFriendListView : View
{
    public Label lbTimeLeft = null!;
    public Label lbBonusValue = null!;
    public Node itemTemplate = null!;
    public Node btnAddFriend = null!;
    public Node content = null!;
}

/// <summary>Shows the invited friends, the bonus they give and the bonus's own time left.</summary>
public class FacebookFriendListMediator : EventMediator
{
    public const float FRIEND_AVA_SPACE = 8.0f;
    public const float BTN_SPACE = 10.0f;
    public static readonly Vector2 START_POSITION = new(4.2f, 0f);

    [Inject] public FacebookFriendListView view { get; set; } = null!;
    [Inject] public IPlayerData playerData { get; set; } = null!;
    [Inject] public IRoutineRunner routineRunner { get; set; } = null!;

    /// <summary>
    /// The picture nodes now in the panel. BuildFriendList fills the list and ClearAvatars destroys
    /// the nodes and empties it, so nodes added elsewhere would be removed with them.
    /// </summary>
    public readonly List<Node> listItem = new();
    /// <summary>
    /// Seconds left as last read from the bonus. It is a copy for display: the panel never counts
    /// it down itself.
    /// </summary>
    public double totalSeconds;
    /// <summary>
    /// Taken from the time label on registering and used for the bonus text while friends are
    /// shown; ResetPanel switches that text to white.
    /// </summary>
    public Color normalColor;
    /// <summary>
    /// The panel's single countdown. SetTimeLeft stops a running one before starting the next, so
    /// two loops never write the same label.
    /// </summary>
    private RoutineHandle _countdown;

    public override void OnRegister()
    {
        Listen(GameEvent.LoadDataSuccess, OnLoadDataSuccess);
        Listen(GameEvent.AddFriendFinished, OnAddFriendFinished);
        Listen(GameEvent.FacebookDeactivated, ResetPanel);
        normalColor = view.lbTimeLeft.Color;
        view.itemTemplate.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Covers both playerData not yet injected and details not yet loaded. The panel is then
        // filled later by OnLoadDataSuccess.
        if (playerData?.Detail == null)
        {
            return;
        }

        // Friends are offered once the chest shop has been shown, and only with a connection.
        var offered = playerData.Tutorial.IsShowChestShopStep && Kelvane.HTTP.HTTPRequestManager.IsInternetAvailable();
        view.lbBonusValue.Node.SetActive(offered);
        if (!offered)
        {
            view.btnAddFriend.SetActive(false);
            view.lbTimeLeft.Node.SetActive(false);
        }
        else if (playerData.Detail.totalFriends > 0)
        {
            SetTimeLeft();
        }
        else
        {
            view.btnAddFriend.SetActive(true);
        }
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (playerData?.Detail != null)
        {
            // Runs on pausing and on resuming alike, since the argument is not looked at; the
            // label is brought up to date from the bonus each time.
            SetTimeLeft();
        }
    }

    private void OnLoadDataSuccess()
    {
        if (playerData.Detail.totalFriends <= 0)
        {
            ResetPanel();
        }
        else
        {
            BuildFriendList();
            SetTimeLeft();
        }
    }

    private void OnAddFriendFinished()
    {
        if (playerData.Detail.totalFriends <= 0)
        {
            ResetPanel();
            return;
        }

        BuildFriendList();
        SetTimeLeft();
    }

    public void BuildFriendList()
    {
        ClearAvatars();
        var detail = playerData.Detail;
        // Bounded by the array as well as the count, so a stored count larger than the array
        // cannot run past its end.
        for (var i = 0; i < detail.totalFriends && i < detail.friendIDs.Length; i++)
        {
            var item = Templates.Instantiate(FriendAvaItemView.TemplateName, view.content);
            // Places the pictures in a row, 8 units apart: x is 4.2 for the first, 12.2 for the
            // second and 20.2 for the third.
            item.LocalPosition = START_POSITION + new Vector2(FRIEND_AVA_SPACE * i, 0.7f);
            item.GetComponent<FriendAvaItemView>()!.id = detail.friendIDs[i] ?? string.Empty;
            // Activated last, because FriendAvaItemMediator requests the picture by view.id as
            // soon as it registers.
            item.SetActive(true);
            listItem.Add(item);
        }

        view.btnAddFriend.SetActive(false);
        // Each friend counts for 2, so three friends show a bonus of 6.
        view.lbBonusValue.Text = string.Format(CultureInfo.InvariantCulture, Localization.Get("TID_ROOM_MANAGERMENT_FACEBOOK_BONUS"),
            2 * detail.totalFriends);
        view.lbBonusValue.Color = normalColor;
    }

    /// <summary>The time left is the bonus's own, which videos and the wheel lengthen.</summary>
    public void SetTimeLeft()
    {
        // An inactive bonus counts as zero whatever time is still stored, which leads to the reset
        // below.
        totalSeconds = playerData.Bonus.IsFacebookFriendsActivated ? playerData.Bonus.FacebookTimeRemain : 0;
        if (totalSeconds > 0 && playerData.Detail.totalFriends > 0)
        {
            view.btnAddFriend.SetActive(false);
            if (_countdown.IsRunning)
            {
                routineRunner.StopCoroutine(_countdown);
            }

            _countdown = routineRunner.StartCoroutine(PanelCountdown());
        }
        else
        {
            ResetPanel();
        }
    }

    public static string TimeLeftText(double seconds)
    {
        // Days are the whole total, hours and minutes the remainder, and seconds are cut off:
        // 604,799 gives "6D 23H 59MIN Left". Negative input is raised to zero and reads "0D 0H
        // 0MIN Left".
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalDays}D {t.Hours}H {t.Minutes}MIN Left");
    }

    private IEnumerator PanelCountdown()
    {
        view.lbTimeLeft.Node.SetActive(true);
        var wait = new WaitForSeconds(1f);
        while (true)
        {
            // Read afresh each second instead of being subtracted, so time added to the bonus
            // while the panel is open shows up on the next round.
            totalSeconds = playerData.Bonus.FacebookTimeRemain;
            view.lbTimeLeft.Text = TimeLeftText(totalSeconds);
            if (totalSeconds <= 0 || !playerData.Bonus.IsFacebookFriendsActivated)
            {
                ResetPanel();
                yield break;
            }

            yield return wait;
        }
    }

    /// <summary>Empties the panel; the friends themselves are cleared only once the bonus is over.</summary>
    public void ResetPanel()
    {
        var detail = playerData.Detail;
        // While the bonus runs, only the display is emptied, and the stored friends remain for the
        // next BuildFriendList. The null check allows a reset before the details are loaded.
        if (detail != null && !playerData.Bonus.IsFacebookFriendsActivated)
        {
            detail.friendIDs = Array.Empty<string?>();
            detail.totalFriends = 0;
        }

        if (_countdown.IsRunning)
        {
            routineRunner.StopCoroutine(_countdown);
        }

        view.lbTimeLeft.Node.SetActive(false);
        view.lbBonusValue.Text = Localization.Get("TID_ROOM_MANAGERMENT_FACEBOOK_BONUS_DEFAULT");
        view.lbBonusValue.Color = Color.White;
        ClearAvatars();
        view.btnAddFriend.SetActive(true);
    }

    private void ClearAvatars()
    {
        foreach (var item in listItem)
        {
            Node.Destroy(item);
        }

        listItem.Clear();
    }
}

/// <summary>One friend's picture in the friends panel.</summary>
public class FriendAvaItemView : View
{
    public const string TemplateName = "FriendAvaItem";
    public const float ImageScale = 748.8f;

    public SpriteRenderer facebookAva = null!;
    public string id = string.Empty;
}

/// <summary>Fetches a friend's picture; a failed request leaves the template's picture.</summary>
public class FriendAvaItemMediator : Mediator
{
    [Inject] public FriendAvaItemView view { get; set; } = null!;
    [Inject(SocialServiceProvider.Facebook)] public ISocialService socialService { get; set; } = null!;

    public override void OnRegister() => socialService.GetProfilePicture(view.id, OnPicture);

    private void OnPicture(string? url)
    {
        // The local network's pictures are drawn in place of a download.
        if (url == null || !url.StartsWith(LocalSocialNetwork.PictureScheme, StringComparison.Ordinal) || view.Node.IsDestroyed)
        {
            return;
        }

        // What follows the scheme prefix is the key by which the friend is looked up; an unknown
        // one changes nothing.
        var friend = LocalSocialNetwork.FindFriend(url[LocalSocialNetwork.PictureScheme.Length..]);
        if (friend != null)
        {
            view.facebookAva.Color = friend.Color;
            var initial = view.Node.Find("Initial")?.GetComponent<Label>();
            if (initial != null)
            {
                // Shows the first character only, so "Sam" becomes "S". The slice needs a name of
                // at least one character.
                initial.Text = friend.Name[..1];
            }
        }
    }
}
