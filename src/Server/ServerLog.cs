namespace Shelter.Server;

/// <summary>Log categories. Lines never carry documents, e-mail addresses or social ids.</summary>
internal static class ServerLog
{
    public const string Storage = "Shelter.Server.Storage";
    public const string Progress = "Shelter.Server.Progress";
    public const string Devices = "Shelter.Server.Devices";
    public const string ActionLog = "Shelter.Server.ActionLog";
    public const string Leaderboard = "Shelter.Server.Leaderboard";
    public const string Hosting = "Shelter.Server.Hosting";
}
