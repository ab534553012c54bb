/*
 * Shows one shared panel for two kinds of question: a yes-or-no sign-in and a choice of friends to
 * invite. AskSignIn and AskInvite find or build the panel, cancel a question that is still open,
 * store the new callback and fill in the texts. Whichever of _login and _invite is set decides
 * which kind of answer Confirm and Cancel deliver. Both copy the callbacks, let Close clear them
 * and only then invoke them, so a second click has nothing left to answer. LocalGameServices asks
 * through the same panel with its own title and notice, which is why the texts are set anew for
 * each question.
 */
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie;

/// <summary>The local social network's login and invitation dialogs; both say they are local.</summary>
public sealed class LocalSocialDialog : Component
{
    public const string NodeName = "LocalSocialDialog";
    public const string Title = "LOCAL SOCIAL NETWORK";
    public const string Notice = "A local stand-in for the social network: nothing leaves this computer.";
    public const string LoginQuestion = "Log in as Local Player?";
    private const SortingLayer Layer = SortingLayer.SpecialFX;
    private const int Order = 130;
    private const float RowHeight = 6f;

    public Label lbTitle = null!;
    public Label lbMessage = null!;
    public Label lbNotice = null!;
    public Node friendList = null!;
    public Button btnOk = null!;
    public Button btnCancel = null!;
    public Label lbOk = null!;
    public readonly List<Button> rows = new();
    /// <summary>Each friend's check box: its tick shows while the friend is selected.</summary>
    public readonly List<Node> ticks = new();
    /// <summary>
    /// Holds indexes into LocalSocialNetwork.Friends, not ids; Confirm turns them into ids.
    /// </summary>
    public readonly HashSet<int> selected = new();

    private Action<bool>? _login;
    private Action<List<string>?>? _invite;

    public static LocalSocialDialog? Current => GameWorld.HasCurrent ? GameWorld.Current.FindObjectOfType<LocalSocialDialog>() : null;

    public bool IsInvite => _invite != null;

    /// <summary>Asks to log in; false when there is no screen to ask on.</summary>
    public static bool AskLogin(Action<bool> answer) => AskSignIn(Title, Notice, LoginQuestion, "Log in", answer);

    /// <summary>Asks a yes-or-no sign-in question of a local stand-in; false when there is no screen to ask on.</summary>
    public static bool AskSignIn(string title, string notice, string question, string ok, Action<bool> answer)
    {
        var dialog = FindOrBuild();
        if (dialog == null)
        {
            // The callback has not been stored and will not be called, so the caller must answer
            // for itself. LocalSocialNetwork.LogIn then reports a failed login, while
            // LocalGameServices.Authenticate accepts.
            return false;
        }

        // Answers a question that is still open before its callback is overwritten. Without this
        // the earlier caller would wait forever: LocalGameServices would keep SignInPending set
        // and refuse each later sign-in.
        dialog.Cancel();
        dialog._login = answer;
        dialog.lbTitle.Text = title;
        dialog.lbNotice.Text = notice;
        dialog.lbMessage.Text = question;
        dialog.lbOk.Text = ok;
        dialog.friendList.SetActive(false);
        dialog.Node.SetActive(true);
        return true;
    }

    /// <summary>Asks which friends to invite; the answer is their ids, or null when cancelled.</summary>
    public static bool AskInvite(string message, string title, Action<List<string>?> answer)
    {
        var dialog = FindOrBuild();
        if (dialog == null)
        {
            return false;
        }

        dialog.Cancel();
        dialog._invite = answer;
        dialog.lbTitle.Text = Title;
        dialog.lbNotice.Text = Notice;
        // The caller's title becomes the first line of the message; the heading stays the dialog's
        // own.
        dialog.lbMessage.Text = title + "\n" + message;
        dialog.lbOk.Text = "Send";
        // Close leaves the selection alone because Confirm reads it afterwards, so the picks of
        // the previous invitation have to be dropped here.
        dialog.selected.Clear();
        dialog.ShowTicks();
        dialog.friendList.SetActive(true);
        dialog.Node.SetActive(true);
        return true;
    }

    public void Toggle(int index)
    {
        // Remove returns false when the index was not selected, so one call flips the state:
        // Toggle(2) selects the third friend and a second Toggle(2) clears it.
        if (!selected.Remove(index))
        {
            selected.Add(index);
        }

        ShowTicks();
    }

    private void ShowTicks()
    {
        for (var i = 0; i < ticks.Count; i++)
        {
            ticks[i].SetActive(selected.Contains(i));
        }
    }

    private void Confirm()
    {
        var login = _login;
        var invite = _invite;
        // Closing comes before the callbacks because a callback may open a new question on this
        // same dialog; closing afterwards would wipe and hide that one.
        Close();
        login?.Invoke(true);
        // The ids follow the order of the list, not of the clicks: picking index 3 and then 0
        // gives 100201, 100204. With nothing ticked the result is an empty list, since null is
        // kept for cancelling.
        invite?.Invoke(selected.Order().Select(i => LocalSocialNetwork.Friends[i].Id).ToList());
    }

    public void Cancel()
    {
        var login = _login;
        var invite = _invite;
        Close();
        login?.Invoke(false);
        invite?.Invoke(null);
    }

    private void Close()
    {
        _login = null;
        _invite = null;
        Node.SetActive(false);
    }

    private static LocalSocialDialog? FindOrBuild() => FindOrBuildOnUi(NodeName, Build);

    public static LocalSocialDialog Build(Node ui)
    {
        var root = Child(ui, NodeName);
        root.SetActive(false);
        var frame = CoveredPanel(root, Layer, Order, 0.6f, 50f, 72f, 32.5f, Color.FromHex("#3b5b98"));
        var dialog = root.AddComponent<LocalSocialDialog>();
        dialog.lbTitle = Text(Child(frame, "Title", 0f, 32.5f), Title, 3.4f, TextLight, Layer, Order + 3);
        dialog.lbNotice = Text(Child(frame, "Notice", 0f, 27f), Notice, 1.9f, Color.FromHex("#5c6770"), Layer, Order + 3, TextAlignment.Center, 46f);
        dialog.lbMessage = Text(Child(frame, "Message", 0f, 21.5f), "", 2.3f, TextDark, Layer, Order + 3, TextAlignment.Center, 46f);
        dialog.friendList = Child(frame, "Friends", 0f, 15f);
        for (var i = 0; i < LocalSocialNetwork.Friends.Length; i++)
        {
            var friend = LocalSocialNetwork.Friends[i];
            // Positions are relative to the list node at 15, so the seventh friend sits at 15 - 36
            // = -21, clear of the buttons at -31.
            var row = Child(dialog.friendList, "Friend" + i, 0f, -i * RowHeight);
            var button = Button(row, UiSprites.White, 44f, 5.4f, Layer, Order + 2);
            row.GetComponent<SpriteRenderer>()!.Color = Color.FromHex(i % 2 == 0 ? "#dde3e8" : "#e8edf1");
            FriendPicture(Child(row, "Picture", -18f, 0f), friend, 4.6f, Layer, Order + 3);
            Text(Child(row, "Name", -14.5f, 0f), friend.Name, 2.4f, TextDark, Layer, Order + 3, TextAlignment.Left);
            dialog.ticks.Add(CheckBox(Child(row, "CheckBox", 18f, 0f)));
            // The handler needs its own copy. A for loop has a single variable shared by its
            // closures, so capturing i would make every row toggle index 7, one past the last
            // friend.
            var index = i;
            button.Clicked += () => dialog.Toggle(index);
            dialog.rows.Add(button);
        }

        dialog.btnOk = Button(Child(frame, "OkButton", -11f, -31f), UiSprites.ButtonGreen, 20f, 6f, Layer, Order + 3, "Send", 2.6f);
        // Depends on Button creating a child named Caption that carries a Label. The reference is
        // kept because each question sets its own caption on this button.
        dialog.lbOk = dialog.btnOk.Node.Find("Caption")!.GetComponent<Label>()!;
        dialog.btnCancel = Button(Child(frame, "CancelButton", 11f, -31f), UiSprites.ButtonGrey, 20f, 6f, Layer, Order + 3, "Cancel", 2.6f);
        dialog.btnOk.Clicked += dialog.Confirm;
        dialog.btnCancel.Clicked += dialog.Cancel;
        // Going back runs Cancel rather than just hiding the node, so the waiting caller still
        // gets its answer.
        ScreenCover.SetBack(root, dialog.Cancel);
        return dialog;
    }

    // A white box with a dark edge; the returned tick, a green square inside it, is hidden until the friend is picked.
    private static Node CheckBox(Node node)
    {
        var edge = node.AddComponent<RectShape>();
        edge.Size = new Vector2(3.4f, 3.4f);
        edge.Color = TextDark;
        edge.CornerRadius = 0.5f;
        edge.SortingLayer = SortingLayerNames.Of(Layer);
        // Three shapes are stacked by order: edge at Order + 3, face at Order + 4, tick at Order +
        // 5. The face is 0.6 smaller than the edge, which leaves a rim of 0.3 on each side.
        edge.OrderInLayer = Order + 3;
        var face = Child(node, "Face").AddComponent<RectShape>();
        face.Size = new Vector2(2.8f, 2.8f);
        face.Color = Color.White;
        face.CornerRadius = 0.3f;
        face.SortingLayer = edge.SortingLayer;
        face.OrderInLayer = Order + 4;
        var tick = Child(node, "Tick");
        var mark = tick.AddComponent<RectShape>();
        mark.Size = new Vector2(2f, 2f);
        mark.Color = Color.FromHex("#3c9a4e");
        mark.CornerRadius = 0.3f;
        mark.SortingLayer = edge.SortingLayer;
        mark.OrderInLayer = Order + 5;
        tick.SetActive(false);
        return tick;
    }

    /// <summary>A made-up friend's picture: a coloured face with the initial.</summary>
    public static void FriendPicture(Node node, LocalFriend friend, float size, SortingLayer layer, int order)
    {
        Sprite(node, UiSprites.White, size, size, layer, order).Color = friend.Color;
        // The name must not be empty, or the range throws. "Ada Brook" gives "A", drawn one order
        // above the coloured square.
        Text(Child(node, "Initial"), friend.Name[..1], size * 0.5f, TextLight, layer, order + 1);
    }
}
