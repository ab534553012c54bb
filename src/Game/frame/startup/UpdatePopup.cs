/*
 * Shows the update notice and sends the player to the store page when its button is clicked. The
 * fields are filled by LoadingSceneLayout and must be set before Show runs.
 */
using Kelvane.Zombie.Common;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>The forced-update popup of the start-up scene: a dead end whose only way on is the store page.</summary>
public class UpdatePopup : Component
{
    public const float FadeAlpha = 0.95f;
    public const float FadeSeconds = 0.3f;
    public const string StoreName = "google play";

    public Node popup = null!;
    public SpriteRenderer fade = null!;
    public Button btnAppStoreLink = null!;
    public Label lbInfo = null!;
    public string text = "A new version of veltrum is available on {0}. Please download the latest version to continue playing.";

    private bool clickBound;

    public void Show()
    {
        Node.SetActive(true);
        popup.SetActive(true);
        fade.Node.SetActive(true);
        PopupController.OpenWithAnimate(popup);
        fade.TweenAlpha(FadeAlpha, FadeSeconds);
        // Show may be called again, and a second subscription would open the store page twice for
        // one click.
        if (!clickBound)
        {
            btnAppStoreLink.Clicked += BtnAppStoreLink_OnClick;
            clickBound = true;
        }

        // Plain replacement leaves the template in text unchanged, so each Show starts from it
        // again.
        lbInfo.Text = text.Replace("{0}", StoreName, StringComparison.Ordinal);
    }

    public void BtnAppStoreLink_OnClick() => EngineServices.UrlOpener.Open(ZombieGameConstant.GooglePlayStoreLink);
}
