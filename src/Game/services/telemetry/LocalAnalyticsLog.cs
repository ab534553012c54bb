using System.Text.Json;
using Shelter.Engine.Services;

namespace Kelvane.Zombie;

/// <summary>
/// Where the local analytics back ends report: one JSON object per line in "analytics.jsonl" of the data folder.
/// Nothing leaves the machine.
/// </summary>
public static class LocalAnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath => Path.Combine(EngineServices.DataFolder, FileName);

    /// <summary>Appends one line: the back end and call first, then the call's own members.</summary>
    public static void Append(string backEnd, string call, Action<Utf8JsonWriter> members)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("backEnd", backEnd);
            writer.WriteString("call", call);
            members(writer);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.WriteTo(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debugger.LogWarning($"{FileName} not written: {ex.Message}");
        }
    }
}
