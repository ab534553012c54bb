using System.Globalization;
using System.Numerics;
using Shelter.Engine;
using Shelter.Engine.UI;
using static Kelvane.Zombie.UiBuild;

namespace Kelvane.Zombie.IAP;

/// <summary>The local store's confirmation dialog: names the pack, its diamonds and price, and says it is local.</summary>
public sealed class LocalStoreDialog : Component
{
    public const string NodeName = "LocalStoreDialog";
    public const string Title = "LOCAL STORE";
    public const string Notice = "A local stand-in for the app store: no money is charged.";
    public const string ConfirmText = "Confirm";
    public const string CancelText = "Cancel";
    private const SortingLayer Layer = SortingLayer.SpecialFX;
    private const int Order = 120;

    /// <summary>
    /// Seconds after the dialog opens in which a touch on the spot of the tap that opened it answers nothing: the
    /// second tap of a double tap on a pack lands where the dialog has just put its Confirm.
    /// </summary>
    public const float SettleSeconds = 0.35f;

    /// <summary>Pixels from the opening tap within which a touch counts as its second tap.</summary>
    public const float SameSpotPixels = 24f;

    public Label lbQuestion = null!;
    public Button btnConfirm = null!;
    public Button btnCancel = null!;

    private Action? _confirm;
    private Action? _cancel;
    private float _openedAt;
    private Vector2 _openedFrom;
    private bool _earlyTouch;

    public static LocalStoreDialog? Current => GameWorld.HasCurrent ? GameWorld.Current.FindObjectOfType<LocalStoreDialog>() : null;

    public static string Question(IAPProduct product, string caption) =>
        $"Buy \"{caption}\": {product.coin.ToString("N0", CultureInfo.InvariantCulture)} diamonds for {product.defaultPrice}?";

    /// <summary>Shows the question; false when there is no UI to show it on.</summary>
    public static bool Open(IAPProduct product, string caption, Action confirm, Action cancel)
    {
        var dialog = FindOrBuild();
        if (dialog == null)
        {
            return false;
        }

        dialog._confirm = confirm;
        dialog._cancel = cancel;
        dialog.lbQuestion.Text = Question(product, caption);
        dialog._openedAt = Time.RealtimeSinceStartup;
        dialog._openedFrom = Input.PointerPosition;
        dialog._earlyTouch = false;
        dialog.Node.SetActive(true);
        return true;
    }

    private void Touched() => _earlyTouch = Time.RealtimeSinceStartup - _openedAt < SettleSeconds
        && Vector2.Distance(Input.PointerPosition, _openedFrom) <= SameSpotPixels;

    /// <summary>The back key: the question is cancelled, whatever touch came before.</summary>
    private void Dismiss()
    {
        _earlyTouch = false;
        Answer(false);
    }

    private void Answer(bool confirmed)
    {
        if (_earlyTouch)
        {
            _earlyTouch = false;
            return;
        }

        var answer = confirmed ? _confirm : _cancel;
        _confirm = null;
        _cancel = null;
        Node.SetActive(false);
        answer?.Invoke();
    }

    private static LocalStoreDialog? FindOrBuild() => FindOrBuildOnUi(NodeName, Build);

    public static LocalStoreDialog Build(Node ui)
    {
        var root = Child(ui, NodeName);
        root.SetActive(false);
        var frame = CoveredPanel(root, Layer, Order, 0.55f, 46f, 36f, 14.5f, Color.FromHex("#2f78c4"));
        Text(Child(frame, "Title", 0f, 14.5f), Title, 3.6f, TextLight, Layer, Order + 3);
        Sprite(Child(frame, "Icon", -16f, 5f), Model.IconName.Diamond, 7f, 7f, Layer, Order + 3);
        // The question wraps in the room right of the diamond, so a long first line does not run over it.
        var question = Text(Child(frame, "Question", 4.5f, 5f), "", 2.6f, TextDark, Layer, Order + 3, TextAlignment.Center, 32f);
        Text(Child(frame, "Notice", 0f, -3.5f), Notice, 2.1f, Color.FromHex("#5c6770"), Layer, Order + 3, TextAlignment.Center, 40f);
        var confirm = Button(Child(frame, "ConfirmButton", -10.5f, -11.5f), UiSprites.ButtonGreen, 19f, 6.5f, Layer, Order + 3,
            ConfirmText, 2.8f);
        var cancel = Button(Child(frame, "CancelButton", 10.5f, -11.5f), UiSprites.ButtonGrey, 19f, 6.5f, Layer, Order + 3,
            CancelText, 2.8f);

        var dialog = root.AddComponent<LocalStoreDialog>();
        dialog.lbQuestion = question;
        dialog.btnConfirm = confirm;
        dialog.btnCancel = cancel;
        confirm.Pressed += dialog.Touched;
        cancel.Pressed += dialog.Touched;
        confirm.Clicked += () => dialog.Answer(true);
        cancel.Clicked += () => dialog.Answer(false);
        ScreenCover.SetBack(root, dialog.Dismiss);
        return dialog;
    }
}
