namespace Kelvane.Zombie.Model;

/// <summary>The player's whole profile apart from rooms, weapons and abilities.</summary>
public interface IPlayerData
{
    PlayerDetail Detail { get; set; }
    GlobalBonus Bonus { get; set; }
    Vehicle Car { get; set; }
    TapBonus Tap { get; set; }
    PlayerOtherInformation OtherInfo { get; set; }
    ExtraInformationForAnalytic ExtraInfoForAnalytic { get; set; }
    PlayerSettingsConfig Settings { get; set; }
    TutorialProgression Tutorial { get; set; }

    /// <summary>The empty string: the server document is written part by part.</summary>
    string ToJson();
}
