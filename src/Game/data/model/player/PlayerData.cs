using Kelvane.Utils;

namespace Kelvane.Zombie.Model;

/// <summary>
/// The player model. The first instance registers itself as <see cref="IPlayerData"/>; later instances are
/// temporary holders of loaded parts and stay unregistered.
/// </summary>
public partial class PlayerData : IPlayerData
{
    public PlayerData()
    {
        if (!ServiceLocator.IsSet<IPlayerData>())
        {
            ServiceLocator.Set<IPlayerData>(this);
        }

        Detail = new PlayerDetail();
        Bonus = new GlobalBonus();
        Car = new Vehicle();
        Tap = new TapBonus();
        OtherInfo = new PlayerOtherInformation();
        Settings = new PlayerSettingsConfig();
        Tutorial = new TutorialProgression();
        ExtraInfoForAnalytic = new ExtraInformationForAnalytic();
    }

    public PlayerDetail Detail { get; set; }
    public GlobalBonus Bonus { get; set; }
    public Vehicle Car { get; set; }
    public TapBonus Tap { get; set; }
    public PlayerOtherInformation OtherInfo { get; set; }
    public ExtraInformationForAnalytic ExtraInfoForAnalytic { get; set; }
    public PlayerSettingsConfig Settings { get; set; }
    public TutorialProgression Tutorial { get; set; }

    public string ToJson() => string.Empty;
}
