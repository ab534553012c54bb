/*
 * Holds the settings page's widgets and the support mail and store addresses that go with them.
 * Each switch setter takes the new state and brings picture, caption and colour in line with it;
 * the music and sound setters also set a volume, and only the sound setter writes a preference.
 * MailAddress builds a mail link from the address held at that moment, so a configured address is
 * used only if ApplySettings has run before it.
 */
using System.Net;
using Kelvane.HTTP;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Kelvane.Zombie.UI;
using Shelter.Engine;
using Shelter.Engine.Services;
using Shelter.Engine.UI;

namespace Kelvane.Zombie;

/// <summary>The settings page's widgets on the shop's tab 1.</summary>
public class PlayerSettingsView : Component
{
    public const string SoundFxPreference = "SoundFX";
    public const string MusicKey = "TID_SETTING_MUSIC";
    public const string SoundKey = "TID_SETTING_SOUND";
    public const string NotificationKey = "TID_SETTING_NOTIFICATION";
    public const string OnKey = "TID_SETTING_ON";
    public const string OffKey = "TID_SETTING_OFF";

    // Like the HUD's toggles, a switch's label has an active and an inactive colour: green when on, the grey of the
    // switched-off buttons when off.
    public static readonly Color OnTextColor = Color.FromHex("#2f7d32");
    public static readonly Color OffTextColor = Color.FromHex("#7d8790");

    public Button btnMusic = null!;
    public Button btnSoundFX = null!;
    public Button btnNotification = null!;
    public Button btnGameCenter = null!;
    public Button btnRateUs = null!;
    public Button btnContactUs = null!;
    public Button btnSync = null!;
    public Button btnAchievements = null!;
    public SpriteRenderer spMusic = null!;
    public SpriteRenderer spSFX = null!;
    public SpriteRenderer spNotification = null!;
    public Label lbMusic = null!;
    public Label lbSoundFX = null!;
    public Label lbNotification = null!;
    public Label lbCloudInfo = null!;

    /// <summary>
    /// The volume goes to full or to zero with no level between. Nothing in this method writes a
    /// preference, unlike SetSoundFXState.
    /// </summary>
    public void SetMusicState(bool on)
    {
        SoundManager.MusicVolume = on ? 1f : 0f;
        spMusic.SpriteName = on ? "btn_music_on" : "btn_music_off";
        Show(lbMusic, MusicKey, on);
    }

    public void SetSoundFXState(bool on)
    {
        SoundManager.EffectVolume = on ? 1f : 0f;
        spSFX.SpriteName = on ? "btn_sound_on" : "btn_sound_off";
        Show(lbSoundFX, SoundKey, on);
        // Written on every call, as 1 or 0, so calling this only to display a loaded state stores
        // that state again.
        EngineServices.Preferences.SetInt(SoundFxPreference, on ? 1 : 0);
    }

    /// <summary>
    /// Touches the picture and caption only; no notification is scheduled or cancelled here.
    /// </summary>
    public void SetNoficationState(bool on)
    {
        spNotification.SpriteName = on ? "btn_notification_on" : "btn_notification_off";
        Show(lbNotification, NotificationKey, on);
    }

    /// <summary>
    /// The localized on or off word goes into the caption's localized text as an argument, so each
    /// translation decides where the state stands in the sentence.
    /// </summary>
    private static void Show(Label label, string key, bool on)
    {
        label.Text = Localization.Format(key, Localization.Get(on ? OnKey : OffKey));
        label.Color = on ? OnTextColor : OffTextColor;
    }
}

/// <summary>The support mail and the addresses of the settings page; both addresses are settings.</summary>
public static class PlayerSettingsPage
{
    public const string SupportMailSetting = "supportMail";
    public const string SupportMailVariable = "SHELTER_SUPPORT_MAIL";
    public const string DefaultSupportMail = "support@shelter.example";
    public const string StoreUrlSetting = "storeUrl";
    public const string StoreUrlVariable = "SHELTER_STORE_URL";
    public const string SubjectPrefix = "[QX Support] Veltrum-v";
    public const string Rule = "________";

    /// <summary>
    /// The registered action puts the default address back, and a configured one is then gone until
    /// ApplySettings runs again. A static constructor runs once, before the first use of a static
    /// method or property; reading the constants does not trigger it.
    /// </summary>
    static PlayerSettingsPage() => GameStatics.Register(() => SupportMail = DefaultSupportMail);

    public static string SupportMail { get; set; } = DefaultSupportMail;

    /// <summary>Reads the support address and the store page from the environment, then settings.json.</summary>
    public static void ApplySettings(string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        // A blank variable counts as unset and falls through to the settings file, which is
        // skipped when there is no data folder. A blank result becomes null so that callers can
        // supply their own fallback; for example, a variable of two blanks and a setting of " x "
        // give "x".
        string? Pick(string variable, string setting)
        {
            var value = environment(variable);
            if (string.IsNullOrWhiteSpace(value) && dataFolder != null)
            {
                value = GameSettings.ReadSetting(dataFolder, setting);
            }

            return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
        }

        SupportMail = Pick(SupportMailVariable, SupportMailSetting) ?? DefaultSupportMail;
        var store = Pick(StoreUrlVariable, StoreUrlSetting);
        // The two addresses treat a missing value differently: the support mail returns to its
        // default, while the store page keeps whatever it held before.
        if (store != null)
        {
            RateUsPopupMediator.StoreUrl = store;
        }
    }

    /// <summary>URL escaping with blanks as "%20", never "+".</summary>
    public static string MyEscapeURL(string s) => WebUtility.UrlEncode(s).Replace("+", "%20", StringComparison.Ordinal);

    public static string MailAddress(IPlayerData player)
    {
        var device = EngineServices.Device;
        var subject = SubjectPrefix + NativePlatform.Instance.GetAppVersion();
        // The body opens with line breaks, which leaves the player room to write above the device
        // details.
        var body = "\n\n\n" + Rule + "\n\nDeviceID: " + device.UniqueIdentifier + "\n\nUserID: " + player.OtherInfo.PlayerID
            + "\n\nModel: " + device.DeviceModel + "\n\nOS: " + device.OperatingSystem + "\n\n" + Rule;
        // Both parts are escaped because a raw "&" or line break would cut the link short. A real
        // plus sign is already "%2B" when MyEscapeURL replaces "+", so only blanks are affected.
        return "mailto:" + SupportMail + "?subject=" + MyEscapeURL(subject) + "&body=" + MyEscapeURL(body);
    }

    public static void SendEmail(IPlayerData player) => NativePlatform.OpenLink(MailAddress(player));
}
