using Kelvane.Zombie.Model;

namespace Kelvane.Zombie
{
    /// <summary>Progress from the game server, as the load at start applies it.</summary>
    public interface IServerProgress
    {
        /// <summary>Version of the document; 2 for documents of this game.</summary>
        int Version { get; }

        /// <summary>Ticks of the moment the document was made; 0 when unknown.</summary>
        long LastTimePlayed { get; }

        void ReAssignData(IPlayerData playerData, RoomViewModelCollection roomViewModels);

        PlayerDetail SetPlayerDetail();

        PlayerOtherInformation SetPlayerOtherInformation();

        ExtraInformationForAnalytic SetExtraInformationForAnalytic();

        GlobalBonus SetBonus();

        Vehicle SetVehicle();

        TapBonus SetTapBonus();

        TutorialProgression SetTutorial();

        void SetWeaponNAbilityData(IPlayerData playerData, WeaponAndAbilityCollection collection, RoomViewModelCollection roomViewModels);
    }

    /// <summary>How the load finds server progress; the synchronisation side supplies both readers.</summary>
    public static class ServerProgress
    {
        /// <summary>The progress the start-up scene put into the holder, or null.</summary>
        public static Func<ServerDataResponse, IServerProgress?> FromHolder { get; set; } = static _ => null;

        /// <summary>Progress from the JSON text stored under "serverData.kelvane?tag=server", or null.</summary>
        public static Func<string, IServerProgress?> FromJson { get; set; } = static _ => null;
    }
}
