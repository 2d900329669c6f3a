using System.Text.Json;
using System.Text.Json.Nodes;
using DinoOrbs.Engine;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Profile;

namespace DinoOrbs;

/// <summary>The JSON summary written by --report when the game quits.</summary>
public static class RunReport
{
    public static JsonObject Build(GameHost host)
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
            board.Add(dino is { IsDying: false } ? dino.name : "");
        }
        return board;
    }

    public static void Write(GameHost host, string path)
    {
        var json = Build(host).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.WriteText(path, json + "\n");
    }
}
