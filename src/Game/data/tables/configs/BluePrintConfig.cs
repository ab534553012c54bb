using System.Text.Json;

namespace Kelvane.Zombie.Model;

/// <summary>How blueprint boxes pick a room and a part; one <see cref="Config"/> per room, by list position.</summary>
public class BluePrintConfig
{
    public float DuplicatedPartGPSBonus { get; set; }

    public List<Config> Config { get; set; } = new();

    public List<float> RoomDropRateCummulative { get; set; } = new();

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[BluePrintConfig: DuplicatedPartGPSBonus={0}, Config={1}, RoomDropRateCummulative={2}]",
            DuplicatedPartGPSBonus, JsonSerializer.Serialize(Config), JsonSerializer.Serialize(RoomDropRateCummulative));
}

public class Config
{
    public int RoomID { get; set; }

    public float DropRate { get; set; }

    public List<float> PartDropRate { get; set; } = new();

    public List<float> PartDropRateCummulative { get; set; } = new();

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "[Config: RoomID={0}, DropRate={1}, PartDropRate={2}, PartDropRateCummulative={3}]",
            RoomID, DropRate, JsonSerializer.Serialize(PartDropRate), JsonSerializer.Serialize(PartDropRateCummulative));
}

/// <summary>Cumulative room thresholds of the blueprint box, one list per number of built rooms from 9.</summary>
public class BluePrintDropRate
{
    public List<List<float>> dropRate { get; set; } = new();
}
