/*
 * Turns each event into a JSON object with its name and local time and adds it to the end of a
 * log, where a failed write costs that one event and the caller carries on.
 */
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Game.Services.Local;

/// <summary>Appends one JSON line per event to "analytics.jsonl" in the data folder.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public string FilePath { get; }

    public LocalAnalytics(string dataFolder) => FilePath = Path.Combine(dataFolder, FileName);

    public void LogEvent(string name)
    {
        var line = new JsonObject
        {
            ["event"] = name ?? "",
            ["time"] = DateTimeOffset.Now.ToString("o"),
        }.ToJsonString();
        try
        {
            // Repeated for each event, so logging resumes even if the folder was deleted while
            // running.
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.AppendAllText(FilePath, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics event could not be written: {e.Message}");
        }
    }
}
