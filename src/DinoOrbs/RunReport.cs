using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs;

/// <summary>The JSON summary written by --report when the game quits.</summary>
public static class RunReport
{
    /// <param name="profileSaved">False when the last save failed: the profile is then read from disk, and the report says so.</param>
    public static JsonObject Build(GameHost host, bool profileSaved = true)
    {
        var w = host.World;
        var report = new JsonObject
        {
            ["frames"] = host.FramesRun,
            ["scene"] = w.ActiveSceneName,
            ["matchesFinished"] = MatchStats.MatchesFinished,
            ["wins"] = MatchStats.Wins,
            ["losses"] = MatchStats.Losses,
            ["draws"] = MatchStats.Draws,
            ["turns"] = MatchStats.Turns,
            ["exceptions"] = w.ExceptionCount,
            ["seconds"] = Math.Round(w.Clock.Time, 3),
            ["board"] = Board(w),
        };
        try
        {
            report["profile"] = new JsonObject
            {
                ["lives"] = SaveInfo.getSavedLifeCount(),
                ["wins"] = SaveInfo.getSavedWinCount(),
                ["level"] = SaveInfo.getSavedLevelCount(),
                ["points"] = SaveInfo.getSavedPoint(),
                ["cards"] = SaveInfo.getSavedDinos(),
                ["playState"] = SaveInfo.getSavedPlayState(),
                ["playerName"] = SaveInfo.getSavedPlayerName(),
            };
        }
        catch (Exception e)
        {
            Debug.LogError($"Profile could not be read for the report: {e.Message}");
        }
        // The rating of rated matches at the end of the run; absent for a player who has none.
        if (RatedStanding.Rated) report["rating"] = Math.Round(RatedStanding.Rating, 2);
        if (!profileSaved)
        {
            report["profileSaved"] = false;
            report["profileNote"] = "the last save failed: this is the profile as it is on disk, without the run's last changes";
        }
        return report;
    }

    /// <summary>Per cell, the name of the dino standing there ("" for none, and outside a match).</summary>
    private static JsonArray Board(World w)
    {
        var field = w.Find(Constants.StringLiterals.GameController)?.GetComponent<FieldController>();
        var board = new JsonArray();
        for (int i = 0; i < Globals.MAX_POSITION_COUNT; i++)
        {
            var dino = field != null && i < field.FieldCell.GonuPosSize ? field.DinoAt(i) : null;
            board.Add((JsonNode)JsonValue.Create(dino is { IsDying: false } ? dino.name : ""));
        }
        return board;
    }

    /// <summary>Writes the report to a file, replaced atomically, or to standard output when <paramref name="path"/> is null.</summary>
    public static void Write(GameHost host, string? path, bool profileSaved = true)
    {
        var json = Build(host, profileSaved).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        if (path != null) AtomicFile.WriteText(path, json + "\n");
        else
        {
            Console.Out.Write(json + "\n");
            Console.Out.Flush();
        }
    }
}
