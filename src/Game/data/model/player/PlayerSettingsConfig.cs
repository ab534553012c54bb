/*
 * Holds three on/off player settings, all on by default.
 */
namespace Kelvane.Zombie.Model;

public partial class PlayerSettingsConfig
{
    public bool isMusic = true;
    public bool isSoundFX = true;
    public bool isNotification = true;
}
