using DinoOrbs.Engine;
using DinoOrbs.Game.Art;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Scenes;

/// <summary>The templates of the match scene: cell, marker, orb, dino unit, HP panel and effects.</summary>
public static class PlayPrefabs
{
    /// <summary>Seconds an effect with a Destroyer stays; it holds the animation gate meanwhile.</summary>
    public const int EffectSeconds = 1;

    // A cell's tile: a hexagonal slab on a slightly wider base; its touch shape is the same hex.
    private const float TileTop = 0, TileBottom = -3.2f, TileTopRadius = 11.6f, BaseRadius = 13.4f;

    private static Mesh FlashMesh => MeshBuilder.Shared("CreateFlash", () => new MeshBuilder().Ring(Vector3.Zero, 6f, 9f, 10, Palette.Accent));
    private static Mesh BeamMesh => MeshBuilder.Shared("CreateBeam", () => new MeshBuilder().Cylinder(Vector3.Zero, 7f, 2f, 18f, 8, Palette.Accent.WithAlpha(0.55f)));
    private static Mesh QuestionRingMesh => MeshBuilder.Shared("QuestionRing", () => new MeshBuilder().Ring(Vector3.Zero, 8f, 10.5f, 12, Palette.Accent));
    private static Mesh OrbBurstMesh => MeshBuilder.Shared("OrbBurst", () => new MeshBuilder().Sphere(Vector3.Zero, new Vector3(6, 6, 6), Palette.Accent, 4, 8));
    private static Mesh SelectionRingMesh => MeshBuilder.Shared("SelectionRing", () => new MeshBuilder().Ring(Vector3.Zero, 10.5f, 12.5f, 12, Palette.Selection));

    /// <summary>
    /// What a unit's first appearance in a match would otherwise paint or build on the spot, each
    /// light enough for one frame of the card choice: the meshes its effects, ring and badge draw,
    /// and their sprites (which the painting workers have usually made by then).
    /// </summary>
    public static readonly Action UnitMeshes =
        () => _ = (FlashMesh, BeamMesh, QuestionRingMesh, SelectionRingMesh, OrbBurstMesh, OwnerMarks.RingMesh(true), OwnerMarks.RingMesh(false));

    /// <inheritdoc cref="UnitMeshes"/>
    public static readonly Action[] UnitSprites =
    [
        () => _ = IconArt.QuestionSprite,
        () => _ = IconArt.QuestionGlowSprite,
        () => _ = OwnerMarks.Badge(true),
        () => _ = OwnerMarks.Badge(false),
    ];

    public static readonly Prefab Cursor = new("Cursor", () =>
    {
        var go = new GameObject("Cursor");
        var ring = MeshBuilder.Object(MeshBuilder.Shared("CursorRing", () => new MeshBuilder().Ring(Vector3.Zero, 9.5f, 12f, 6, Palette.Marker, 30)),
            "CursorRing", go.transform, new Vector3(0, 0.35f, 0), unlit: true);
        var anim = go.AddComponent<Animation>();
        var pulse = new AnimationClip("pulse", WrapMode.Loop);
        pulse.Track("CursorRing", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(0.5f, new Vector3(0.88f, 1, 0.88f)).Key(1f, Vector3.One);
        anim.AddClip(pulse);
        anim.playAutomatically = true;
        return go;
    });

    public static readonly Prefab Cell = new("Cell", () =>
    {
        var go = new GameObject("Cell");
        var cell = go.AddComponent<CellController>();
        cell.movableCursorPrefab = Cursor;
        var tile = new MeshBuilder().Cylinder(new Vector3(0, -1.6f, 0), 12.4f, TileTopRadius, 1.6f, 6, Color.white, phaseDegrees: 30)
            .Object("Tile", go.transform, Vector3.Zero);
        new MeshBuilder().Cylinder(new Vector3(0, TileBottom, 0), BaseRadius, 13f, 1.7f, 6, Palette.BoardBase, phaseDegrees: 30)
            .Object("TileBase", go.transform, Vector3.Zero);
        go.AddComponent<CellTint>().tile = tile.GetComponent<MeshRenderer>();
        go.AddComponent<CellNumberLabel>();
        // Nothing above the tile: a cell in front never takes a touch meant for the one behind.
        var hex = go.AddComponent<PrismCollider>();
        hex.sides = 6;
        hex.phaseDegrees = 30;
        hex.center = new Vector3(0, TileBottom, 0);
        hex.height = TileTop - TileBottom;
        hex.bottomRadius = BaseRadius;
        hex.topRadius = TileTopRadius;
        return go;
    });

    public static readonly Prefab OrbDieEffect = new("OrbDieEffect", () =>
    {
        // No Destroyer: the orb's fall raised no animation count, so nothing must lower one.
        var go = new GameObject("OrbDieEffect");
        MeshBuilder.Object(OrbBurstMesh, "Burst", go.transform, Vector3.Zero, unlit: true);
        var anim = go.AddComponent<Animation>();
        var clip = new AnimationClip("burst", WrapMode.Once);
        clip.Track("Burst", AnimatedProperty.LocalScale).Key(0, Vector3.One * 0.2f).Key(0.6f, Vector3.One * 3f).Key(2f, Vector3.One * 4f);
        clip.Track("Burst", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(2f, new Vector3(0, -40, 0));
        anim.AddClip(clip);
        anim.playAutomatically = true;
        return go;
    });

    public static readonly Prefab Orb = new("Orb", () =>
    {
        var go = new GameObject("Orb");
        var orb = go.AddComponent<OrbController>();
        orb.OrbDieEffectPrefab = OrbDieEffect;
        new MeshBuilder().Cylinder(Vector3.Zero, 6f, 4.5f, 2.5f, 6, Palette.BoardBase)
            .Cylinder(new Vector3(0, 2.5f, 0), 2.2f, 1.8f, 1.6f, 6, Palette.BoardBase.Scaled(1.3f))
            .Object("Pedestal", go.transform, Vector3.Zero);
        var globe = new MeshBuilder().Sphere(Vector3.Zero, new Vector3(5.5f, 5.5f, 5.5f), Color.white, 5, 10)
            .Object("Globe", go.transform, new Vector3(0, 9.5f, 0));
        // A touch on the orb is a touch on its cell (an attack on it).
        go.AddComponent<MeshCollider>().includeChildren = true;
        go.AddComponent<OrbTint>().globe = globe.GetComponent<MeshRenderer>();
        var anim = go.AddComponent<Animation>();
        var spin = new AnimationClip("float", WrapMode.Loop);
        spin.Track("Globe", AnimatedProperty.LocalPosition).Key(0, new Vector3(0, 9.5f, 0)).Key(1.5f, new Vector3(0, 10.5f, 0)).Key(3f, new Vector3(0, 9.5f, 0));
        spin.Track("Globe", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1.5f, new Vector3(0, 180, 0)).Key(3f, new Vector3(0, 359, 0));
        anim.AddClip(spin);
        anim.playAutomatically = true;
        return go;
    });

    public static readonly Prefab CreateEffect = new("CreateEffect", () =>
    {
        var go = new GameObject("CreateEffect");
        go.AddComponent<Destroyer>().destroyTime = EffectSeconds;
        MeshBuilder.Object(FlashMesh,
            "Flash", go.transform, new Vector3(0, 0.5f, 0), unlit: true);
        MeshBuilder.Object(BeamMesh,
            "Beam", go.transform, Vector3.Zero, unlit: true);
        var anim = go.AddComponent<Animation>();
        var clip = new AnimationClip("flash", WrapMode.Once);
        clip.Track("Flash", AnimatedProperty.LocalScale).Key(0, Vector3.One * 0.3f).Key(EffectSeconds, Vector3.One * 1.6f);
        clip.Track("Beam", AnimatedProperty.LocalScale).Key(0, new Vector3(1, 0.1f, 1)).Key(0.3f, Vector3.One).Key(EffectSeconds, new Vector3(0.05f, 1.2f, 0.05f));
        anim.AddClip(clip);
        anim.playAutomatically = true;
        return go;
    });

    /// <summary>
    /// A hidden computer dino: a big bright "?" badge where the dino would stand, bobbing over a
    /// glow and a ring on its cell, drawn over other models so nothing hides it.
    /// </summary>
    public static readonly Prefab QuestionMark = new("QuestionMark", () =>
    {
        var go = new GameObject("QuestionMark");
        var glow = new GameObject("Glow");
        glow.transform.SetParent(go.transform, false);
        glow.transform.localPosition = new Vector3(0, 9, 0);
        var halo = glow.AddComponent<SpriteRenderer>();
        halo.sprite = IconArt.QuestionGlowSprite;
        halo.billboard = true;
        halo.alwaysOnTop = true;
        halo.raycastTarget = false; // a soft glow, wider than the badge a player aims at
        halo.sortingOrder = 10;
        var glyph = new GameObject("Glyph");
        glyph.transform.SetParent(go.transform, false);
        glyph.transform.localPosition = new Vector3(0, 9, 0);
        var sr = glyph.AddComponent<SpriteRenderer>();
        sr.sprite = IconArt.QuestionSprite;
        sr.billboard = true;
        sr.alwaysOnTop = true;
        sr.sortingOrder = 11;
        // On the cell: the root floats 5 above it.
        MeshBuilder.Object(QuestionRingMesh,
            "Ring", go.transform, new Vector3(0, -4.5f, 0), unlit: true);
        var anim = go.AddComponent<Animation>();
        var bob = new AnimationClip("bob", WrapMode.Loop);
        bob.Track("Glyph", AnimatedProperty.LocalPosition)
            .Key(0, new Vector3(0, 8, 0)).Key(0.6f, new Vector3(0, 10.5f, 0)).Key(1.2f, new Vector3(0, 8, 0));
        bob.Track("Glyph", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One).Key(0.6f, Vector3.One * 1.12f).Key(1.2f, Vector3.One);
        bob.Track("Glow", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One * 1.7f).Key(0.6f, Vector3.One * 2.1f).Key(1.2f, Vector3.One * 1.7f);
        bob.Track("Ring", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.6f, new Vector3(0, 180, 0)).Key(1.2f, new Vector3(0, 359, 0));
        anim.AddClip(bob);
        anim.playAutomatically = true;
        go.AddComponent<StillWhenReduced>().clipName = bob.name;
        return go;
    });

    public static readonly Prefab SelectionRing = new("SelectionRing", () =>
    {
        var go = new GameObject("SelectionRing");
        MeshBuilder.Object(SelectionRingMesh,
            "Ring", go.transform, new Vector3(0, 0.6f, 0), unlit: true);
        var anim = go.AddComponent<Animation>();
        var spin = new AnimationClip("spin", WrapMode.Loop);
        spin.Track("Ring", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1f, new Vector3(0, 180, 0)).Key(2f, new Vector3(0, 359, 0));
        anim.AddClip(spin);
        anim.playAutomatically = true;
        return go;
    });

    /// <summary>The floating panel of a unit or an orb; element names tell hearts, pips, badge and icons apart.</summary>
    public static readonly Prefab HPPanel = new("HP_Dino", () =>
    {
        var go = GameObject.CreateUI("HP_Dino");
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(136, 50);
        // The panel is placed just above the unit's feet; its pivot below the rectangle lifts it over the head.
        rt.pivot = new Vector2(0.5f, -0.8f);
        var bg = go.AddComponent<Image>();
        bg.color = Palette.Panel.WithAlpha(0.82f);
        bg.cornerRadius = 9;
        bg.raycastTarget = false;
        // Sized to be read at a glance from the board: hearts for life, pips for damage.
        // Cards have at most five life: six places leave room, and neighbours' panels barely touch.
        Icon("Class", go.transform, IconArt.ClassSprites[0]!, new Vector2(-50, 0), 32);
        for (int i = 0; i < 6; i++) Icon("Heart_" + (i + 1), go.transform, IconArt.HeartSprite, new Vector2(-26 + i * 14, 11), 18);
        for (int i = 0; i < 6; i++) Icon("Damage_" + (i + 1), go.transform, IconArt.PipSprite, new Vector2(-26 + i * 14, -11), 17);
        // The turn icons are discs with the sign cut out, big enough to read from the board.
        Icon("MoveIcon", go.transform, IconArt.MoveSprite, new Vector2(54, 11), 22);
        Icon("AttackIcon", go.transform, IconArt.AttackSprite, new Vector2(54, -11), 22);
        var panel = go.AddComponent<HPHeartPanel>();
        go.AddComponent<PanelSeeThrough>();
        panel.classSprites = IconArt.ClassSprites;
        return go;
    });

    private static Image Icon(string name, Transform parent, Sprite sprite, Vector2 pos, float size)
    {
        var go = GameObject.CreateUI(name, parent);
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0.5f), pos, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    public static readonly Prefab Dino = new("Dino", () =>
    {
        var go = new GameObject("Dino");
        var unit = go.AddComponent<DinoController>();
        go.AddComponent<DinoTouchInteraction>();
        go.AddComponent<OwnerCue>();
        unit._createEffectPrefab = CreateEffect;
        unit._hpPanelPrefab = HPPanel;
        unit._questionMarkPrefab = QuestionMark;
        unit._selectionRingPrefab = SelectionRing;
        // Touched where the model, its rings and its badge are drawn, as they move.
        go.AddComponent<MeshCollider>().includeChildren = true;
        return go;
    });

    /// <summary>Model templates in the slot order the match controller expects (alphabetical by model name).</summary>
    public const float ModelScale = 1.8f;

    public static Prefab?[] DinoModelTemplates()
    {
        var slots = new Prefab?[9];
        for (int type = 1; type <= 9; type++)
        {
            int t = type;
            slots[Globals.getDinoObjectIndex(t)] = new Prefab("Model_" + (DinoTypeEnum)t, () =>
            {
                var model = DinoModels.Create(t);
                // Big enough to read at a glance from the camera, still inside a cell.
                model.transform.localScale = Vector3.One * ModelScale;
                // Kept for the next unit of its kind, the model must know how it stood.
                model.AddComponent<ModelPose>().Capture();
                return model;
            });
        }
        return slots;
    }
}
