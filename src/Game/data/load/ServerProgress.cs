using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>Progress from the game server, as the load at start applies it.</summary>
public interface IServerProgress
{
    /// <summary>Version of the document; 2 for documents of this game.</summary>
    int Version { get; }

    /// <summary>Ticks of the moment the document was made; 0 when unknown.</summary>
    long LastTimePlayed { get; }

    /// <summary>How far the progress is; null when unknown, which lets it replace the local save as before.</summary>
    ProgressSummary? Summary => null;

    /// <summary>The device that pushed the progress; null when unknown.</summary>
    string? DeviceId => null;

    /// <summary>The pulled answer, for the sync popup; null when there is none.</summary>
    PlayerDataResponse? Response => null;

    /// <summary>Whether the copy says its tutorial chain was finished when it was pushed; true when it does not say.</summary>
    bool TutorialDone => true;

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

/// <summary>How the load finds server progress: pulled answers that passed their checks.</summary>
public static class ServerProgress
{
    public const string StoredSource = "the stored server progress";

    /// <summary>The progress the start-up scene put into the holder, or null.</summary>
    public static Func<ServerDataResponse, IServerProgress?> FromHolder { get; set; } = DefaultFromHolder;

    /// <summary>Progress from the JSON text stored under "serverData.kelvane?tag=server", or null.</summary>
    public static Func<string, IServerProgress?> FromJson { get; set; } = DefaultFromJson;

    private static IServerProgress? DefaultFromHolder(ServerDataResponse holder) =>
        holder.playerDataResponse is { Document: not null } pulled ? new PulledProgress(pulled) : null;

    private static IServerProgress? DefaultFromJson(string text) =>
        PlayerDataResponse.ReadStored(text, StoredSource) is { } stored ? new PulledProgress(stored) : null;

    private sealed class PulledProgress(PlayerDataResponse response) : IServerProgress
    {
        public int Version => response.Document!.Version;

        public long LastTimePlayed => response.Document!.LastTimePlayed;

        public ProgressSummary? Summary =>
            response.Document!.Detail is { } detail && ZombieMath.TryToBigDouble(detail.TotalLifeTimeGas, out var gas)
                ? new ProgressSummary(detail.Level, gas, LastTimePlayed)
                : null;

        public string? DeviceId => response.message?.deviceId;

        public PlayerDataResponse? Response => response;

        public bool TutorialDone => response.Document!.Tutorial?.IsDone ?? true;

        public void ReAssignData(IPlayerData playerData, RoomViewModelCollection roomViewModels) => response.ReAssignData(playerData, roomViewModels);

        public PlayerDetail SetPlayerDetail() => response.SetPlayerDetail();

        public PlayerOtherInformation SetPlayerOtherInformation() => response.SetPlayerOtherInformation();

        public ExtraInformationForAnalytic SetExtraInformationForAnalytic() => response.SetExtraInformationForAnalytic();

        public GlobalBonus SetBonus() => response.SetBonus();

        public Vehicle SetVehicle() => response.SetVehicle();

        public TapBonus SetTapBonus() => response.SetTapBonus();

        public TutorialProgression SetTutorial() => response.SetTutorial();

        public void SetWeaponNAbilityData(IPlayerData playerData, WeaponAndAbilityCollection collection, RoomViewModelCollection roomViewModels) =>
            response.SetWeaponNAbilityData(playerData, collection, roomViewModels);
    }
}
