using DinoOrbs.Engine;
using EPlayer = DinoOrbs.Game.Match.GameController.EPlayer;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;
using DinoOrbs.Game.Profile;
using DinoOrbs.Game.Scenes;
using DinoOrbs.Game.Services;

namespace DinoOrbs.Bench;

/// <summary>
/// The benchmark's mid-match position: "Play" loaded with a fixed seed, three dinos a side placed
/// through the controllers, HP panels showing, and the turn banner growing (shown again whenever
/// it has grown out, so every measured frame has it).
/// </summary>
public sealed class MidMatch
{
    public const int Seed = 4242;
    private static readonly (int Row, int Cell, EPlayer Owner)[] Units =
    {
        (0, 1, EPlayer.Player1), (2, 2, EPlayer.Player1), (4, 3, EPlayer.Player1),
        (5, 9, EPlayer.Player2), (7, 10, EPlayer.Player2), (8, 11, EPlayer.Player2),
    };

    public GameController Controller { get; }
    public MessageController Banner { get; }

    private MidMatch(GameController gc, MessageController banner)
    {
        Controller = gc;
        Banner = banner;
    }

    /// <summary>A new world with a fresh in-memory profile and fixed keys in a temporary data folder; hosts run that world.</summary>
    public static World PrepareProfile()
    {
        var world = new World();
        Debug.ConsoleEnabled = false;
        string data = Path.Combine(Path.GetTempPath(), "dino-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        GameServices.Install(data);
        SecurePrefs.InstallKeys("bench-key-0123456789", new[] { "aaaaaaaa", "bbbbbbbb", "cccccccc", "dddddddd", "eeeeeeee" });
        SaveInfo.saveLevelCount(3);
        SaveInfo.saveWinCount(2);
        SaveInfo.saveLifeCount(5);
        SaveInfo.savePoint(120);
        return world;
    }

    /// <summary>Builds the position in the host's world; <paramref name="frames"/> runs n frames of the host.</summary>
    public static MidMatch Build(GameHost host, Action<int> frames)
    {
        Engine.Random.InitState(Seed);
        MatchStats.Reset();
        Globals.TurnCount = 0;
        GameScenes.Register(host.World);
        host.World.LoadSceneNow(SceneNames.Play);
        frames(2);
        var gcObj = GameObject.Find("GameController") ?? throw new InvalidOperationException("no GameController");
        var gc = gcObj.GetComponent<GameController>()!;
        var ui = GameObject.Find("UIManager")?.GetComponent<UIManager>();
        if (ui?.cardSelectUI != null) ui.cardSelectUI.enabled = false;
        var field = gc.Field;
        gc.NpcTurnOverride = () => Idle(gc);
        foreach (var (row, cell, owner) in Units)
        {
            var info = DinoLibrary.Dinos[row];
            gc.ChangeEnergy(info.Energy, owner);
            var unit = gc.GenerateDino(info, field.FieldCell[cell], owner) ?? throw new InvalidOperationException($"cell {cell} is taken");
            if (owner == EPlayer.Player1) gc._playerBoard.Add(unit);
        }
        for (int i = 0; i < 60 * 30 && gc.OngoingAnimationsCount > 0; i++) frames(1);
        gc.IsPlayerMove = true;
        var banner = gc._messageController ?? throw new InvalidOperationException("no banner");
        var m = new MidMatch(gc, banner);
        m.KeepBannerGrowing();
        return m;
    }

    private static System.Collections.IEnumerator Idle(GameController gc)
    {
        gc.Npc!.TurnStage = NpcBehaviour.NpcTurnStage.EndTurn;
        yield break;
    }

    /// <summary>Shows the banner again once it has grown out; call before every frame.</summary>
    public void KeepBannerGrowing()
    {
        if (!Banner.IsActive) Banner.ShowMessage(BannerArt.NewTurnMessage);
    }
}
