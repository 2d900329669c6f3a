using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;
using DinoOrbs.Game.Opponent;

namespace DinoOrbs.Game.Scenes;

/// <summary>
/// The match: camera, board, bosses and look targets, the banner, the in-match screen and the
/// "GameController" object with its companions.
/// </summary>
public static class PlayScene
{
    /// <summary>
    /// X is 43.5 here and in CameraTarget, so the camera looks down the middle of the board without
    /// turning sideways. It is the midpoint of the two bosses: (-74 + 161) / 2 = 43.5. Moving the
    /// board along x means changing both vectors.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(43.5f, 118f, -112f);
    public static readonly Vector3 CameraTarget = new(43.5f, 0f, 6f);

    public static void Build()
    {
        var cam = new GameObject(Camera.MainCameraName);
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Palette.Night;
        camera.fieldOfView = 50f;
        cam.transform.position = CameraPosition;
        cam.transform.LookAt(CameraTarget);
        var framing = cam.AddComponent<BoardFraming>();

        BuildScenery();
        MusicCue.Add(() => GameMusic.MatchIfComposed);
        framing.alsoFramed.Add(GameObject.Find("LeftPlayerBoss")!);
        framing.alsoFramed.Add(GameObject.Find("RightPlayerBoss")!);

        var message = new GameObject(Constants.StringLiterals.MessageController);
        message.transform.SetParent(cam.transform, false);
        message.transform.localPosition = new Vector3(0, 4, 30);
        var banner = message.AddComponent<SpriteRenderer>();
        banner.alwaysOnTop = true;
        banner.billboard = true;
        banner.sortingOrder = 100;
        var messageController = message.AddComponent<MessageController>();
        // The banner must read over the HUD and the HP panels, so the UI draws it.
        BannerOverlay.Build(messageController);

        var ui = PlayHud.Build();

        var uiManagerObj = new GameObject(SceneObjectNames.UIManager);
        var uiManager = uiManagerObj.AddComponent<UIManager>();
        uiManager.playCardUI = ui.Canvas;
        uiManager.attackImage = ui.AttackIcon;

        var gcObj = new GameObject(Constants.StringLiterals.GameController);
        var gc = gcObj.AddComponent<GameController>();
        gcObj.AddComponent<FieldController>();
        new GameObject(nameof(BoardFocus)).AddComponent<BoardFocus>();
        var init = gcObj.AddComponent<FieldInitializer>();
        var sprites = gcObj.AddComponent<SpriteCollection>();
        gcObj.AddComponent<NpcBehaviour>();
        // Made during the card choice, a step a frame: the meshes every unit shares first, then the
        // effects; the controller adds the models and the units' parts for its level. The sprites
        // come last: the painting workers have mostly made them by then.
        var pool = gcObj.AddComponent<PrefabPool>();
        pool.PlanStep(PlayPrefabs.UnitMeshes);
        foreach (var sprite in PlayPrefabs.UnitSprites) pool.PlanStep(sprite, last: true);
        pool.Plan(PlayPrefabs.CreateEffect, 2);
        pool.Plan(PlayPrefabs.OrbDieEffect);
        // A panel for each unit on either side, a ring for each of the player's.
        gc._unitParts = [(PlayPrefabs.HPPanel, 2), (PlayPrefabs.SelectionRing, 1)];
        gc._hiddenMark = PlayPrefabs.QuestionMark;

        init._cellPrefab = PlayPrefabs.Cell;
        init._orbPrefab = PlayPrefabs.Orb;
        init.OrbHPHeartPrefab = PlayPrefabs.HPPanel;
        sprites.NewTurnMessage = BannerArt.NewTurnMessage;
        sprites.VictoryMessage = BannerArt.VictoryMessage;
        sprites.LossMessage = BannerArt.LossMessage;
        sprites.DrawMessage = BannerArt.DrawMessage;

        gc._dinoObjects = PlayPrefabs.DinoModelTemplates();
        gc._dinoPrefab = PlayPrefabs.Dino;
        gc._playerEnergyIndicator = ui.PlayerEnergy;
        gc._npcEnergyIndicator = ui.NpcEnergy;
        gc._endTurn = ui.EndTurn;
        gc._messageController = messageController;
        gc._uiManager = uiManager;
        gc.pointSound = SoundBank.pointSound;
        gc.mainTrexRoar = SoundBank.mainTrexRoar;
        gc.rockFallSound = SoundBank.rockFallSound;
        gc.lightSound = SoundBank.lightSound;
        gc.walkSound = SoundBank.walkSound;
        gc.battleSound = SoundBank.battleSound;
        gc.winSound = SoundBank.winSound;
        gc.defeatSound = SoundBank.defeatSound;
        messageController._gameController = gc;
        PlayUiBuilder.Build(uiManager, ui);
    }

    private static void BuildScenery()
    {
        new MeshBuilder().Box(new Vector3(43.5f, -6f, 0), new Vector3(520, 2, 360), Palette.Ground).Object("Ground", null, Vector3.Zero);

        var board = new GameObject(Constants.StringLiterals.Board);
        // A stone slab under the cells, split into the player's half and the computer's half.
        new MeshBuilder()
            .Box(new Vector3(0.75f, 0, 0), new Vector3(85.5f, 3, 96), Color.Lerp(Palette.BoardBase, Palette.PlayerSide, 0.25f))
            .Box(new Vector3(86.25f, 0, 0), new Vector3(85.5f, 3, 96), Color.Lerp(Palette.BoardBase, Palette.ComputerSide, 0.25f))
            .Box(new Vector3(-42f, 0, 0), new Vector3(34, 3, 34), Color.Lerp(Palette.BoardBase, Palette.PlayerSide, 0.25f))
            .Box(new Vector3(129f, 0, 0), new Vector3(34, 3, 34), Color.Lerp(Palette.BoardBase, Palette.ComputerSide, 0.25f))
            .Object("Slab", board.transform, new Vector3(0, -2.5f, 0));

        // Look targets far out on each side, so every unit faces straight across the board.
        new GameObject("LeftPlayerLook").transform.position = new Vector3(10000, Globals.START_POS_Y, 0);
        new GameObject("RightPlayerLook").transform.position = new Vector3(-10000, Globals.START_POS_Y, 0);

        // In front of and beside the orbs, clear of their panels, turned to the player: the camera frames them with the board at little cost.
        Boss("LeftPlayerBoss", new Vector3(-52, 0, -50), (int)DinoTypeEnum.DINO_TIRANO, Palette.PlayerSide, new Vector3(43.5f, 0, -160));
        Boss("RightPlayerBoss", new Vector3(139, 0, -50), (int)DinoTypeEnum.DINO_TRICER, Palette.ComputerSide, new Vector3(43.5f, 0, -160));
    }

    private static void Boss(string name, Vector3 position, int model, Color tint, Vector3 lookAt)
    {
        var boss = new GameObject(name);
        boss.transform.position = position;
        boss.transform.LookAt(lookAt);
        new MeshBuilder().Cylinder(Vector3.Zero, 13, 11, 5, 8, Palette.BoardBase).Object("Plinth", boss.transform, Vector3.Zero);
        var figure = DinoModels.Create(model, tint);
        figure.name = "Figure";
        figure.transform.SetParent(boss.transform, false);
        figure.transform.localPosition = new Vector3(0, 5, 0);
        figure.transform.localScale = Vector3.One * 1.8f;
        var anim = boss.AddComponent<Animation>();
        var fall = new AnimationClip("Collapse", WrapMode.Once);
        fall.Track("Figure", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(0.6f, new Vector3(-8, 0, 12)).Key(1.6f, new Vector3(-15, 0, 85));
        fall.Track("Figure", AnimatedProperty.LocalPosition).Key(0, new Vector3(0, 5, 0)).Key(1.6f, new Vector3(0, 2, 0)).Key(3.5f, new Vector3(0, -30, 0));
        anim.AddClip(fall);
        anim.clip = fall;
    }
}
