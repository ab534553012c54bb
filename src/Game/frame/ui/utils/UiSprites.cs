/*
 * Gives UI code compile-time names for sprites, so a mistyped constant fails to build where a
 * mistyped string would not. UiBuild.Sprite passes such names through SpriteRegistry.Checked, so
 * each value has to match a registry entry, or it is logged and drawn as a placeholder.
 */
namespace Kelvane.Zombie;

/// <summary>Names of the shell's own sprites (the game's icons are in <c>IconName</c>).</summary>
public static class UiSprites
{
    /// <summary>
    /// UiBuild.CoveredPanel sizes and tints this one sprite into its cover, frame and header bar.
    /// </summary>
    public const string White = "ui_white";
    public const string TopBar = "ui_topbar";
    public const string BottomBar = "ui_bottombar";
    public const string Counter = "ui_counter";
    public const string LevelBadge = "ui_level_badge";
    public const string Avatar = "ui_avatar";
    public const string ProgressBack = "ui_progress_back";
    public const string ProgressFill = "ui_progress_fill";
    public const string HudButton = "ui_hud_button";
    public const string PopupPanel = "ui_popup_panel";
    public const string PopupTitle = "ui_popup_title";
    public const string ButtonGreen = "ui_button_green";
    public const string ButtonGrey = "ui_button_grey";
    public const string ButtonBlue = "ui_button_blue";
    public const string CloseButton = "ui_close_button";
    public const string Banner = "ui_banner";
    public const string Glow = "ui_glow";
    public const string Star = "ui_star";
    public const string Plus = "ui_plus";
    public const string NoInternet = "ui_no_internet";
    public const string Upgrade = "icon_upgrade";
    /// <summary>
    /// Registry lookup is ordinal, so the capital letter in this value matters.
    /// </summary>
    public const string MovingOn = "icon_movingOn";
    public const string ShopOffer = "icon_shopOffer";
    public const string Battle = "icon_battle";
    public const string Level = "icon_level";
}
