/*
 * Turns a model number and a tint into a ready-to-play GameObject made of boxes, cones and
 * cylinders. Create first looks for a stored blueprint of that model and tint; failing that it
 * builds the parts from scratch and stores a blueprint for later calls. Either way it then
 * attaches a fresh set of animation clips. The builders and the clips are tied together by object
 * names alone: a clip track such as "Rig/Body/Tail" finds its target by path, so renaming or
 * re-parenting a part means changing the tracks too. The biped flag travels from the builder
 * through the blueprint to the clips, where it decides whether front legs are animated.
 */
using DinoOrbs.Engine;
using DinoOrbs.Game.Dinos;
using DinoOrbs.Game.Match;

namespace DinoOrbs.Game.Art;

/// <summary>
/// The nine low-poly dino models, tinted by class. Each model faces +z and is rigged as
/// Rig/Body/{Head, Tail} with legs under Rig, and carries an Animation with one clip per
/// <see cref="DinoActionEnum"/> member, named exactly like it.
/// </summary>
public static class DinoModels
{
    /// <summary>
    /// Takes the tint from the palette colour of the class this model belongs to, then goes through
    /// the same blueprint lookup as a caller with its own tint.
    /// </summary>
    public static GameObject Create(int modelType) => Create(modelType, Palette.ForClass(Globals.getDinoClass(modelType)));

    /// <summary>
    /// Works for any model number, since Build has a fallback shape. The caller owns the returned
    /// root, which has no parent yet and carries its own Animation.
    /// </summary>
    public static GameObject Create(int modelType, Color tint)
    {
        ModelBlueprint? plan;
        // The lock covers just the dictionary access. Building happens outside it, so two threads
        // may both build the same missing model; each gets a usable object and TryAdd keeps
        // whichever blueprint arrives first.
        lock (Plans) Plans.TryGetValue((modelType, tint), out plan);
        bool biped;
        GameObject root;
        if (plan != null)
        {
            root = plan.Make();
            biped = plan.Biped;
        }
        else
        {
            // When Of gives null, nothing is stored, and the freshly built model is still
            // returned; the next call for this model and tint then builds again.
            root = Build(modelType, tint, out biped);
            // Units come and go all match long: the next model of this kind is put together from
            // the same meshes rather than built again.
            if (ModelBlueprint.Of(root, biped) is { } made)
                lock (Plans)
                    if (Plans.Count < MaxPlans) Plans.TryAdd((modelType, tint), made);
        }
        // Added after the blueprint is taken, so the Animation is not yet on the object handed to
        // ModelBlueprint.Of, and both paths need this step.
        var anim = root.AddComponent<Animation>();
        foreach (var clip in Clips(biped)) anim.AddClip(clip);
        anim.clip = anim.GetClip(nameof(DinoActionEnum.idle));
        anim.playAutomatically = true;
        return root;
    }

    /// <summary>
    /// Keyed by model number and exact tint, so the same dino in two tints takes two entries.
    /// Entries are never removed or replaced; once MaxPlans is reached, new combinations are built
    /// from scratch on each call. Hold the lock on this dictionary for every read and write.
    /// </summary>
    private static readonly Dictionary<(int, Color), ModelBlueprint> Plans = new();
    // Kinds times the tints the palettes give; a caller with tints of its own builds past it.
    private const int MaxPlans = 64;

    /// <summary>
    /// Makes the bare model, without clips. The out flag is true for two-legged shapes and must
    /// match the legs the builder made, because Clips adds front leg tracks when it is false.
    /// </summary>
    internal static GameObject Build(int modelType, Color tint, out bool biped)
    {
        // A number with no enum member still gets a name: 42 would become "Model_DINO_42".
        var name = Enum.IsDefined(typeof(DinoTypeEnum), modelType) ? ((DinoTypeEnum)modelType).ToString() : "DINO_" + modelType;
        var root = new GameObject("Model_" + name);
        var rig = new GameObject("Rig");
        rig.transform.SetParent(root.transform, false);
        // Light is the tint moved 35% of the way to white, for bellies and ornaments; dark, at 60%
        // of the tint, goes on tails and legs. Bone and eye stay the same for every class.
        var light = Color.Lerp(tint, Color.white, 0.35f);
        var dark = tint.Scaled(0.6f);
        var bone = Color.FromHex(0xEDE3C8);
        var eye = Color.FromHex(0x1A1A1A);
        switch (modelType)
        {
            case 1: biped = BuildTirano(rig.transform, tint, light, dark, bone, eye); break;
            case 2: biped = BuildCarnos(rig.transform, tint, light, dark, bone, eye); break;
            case 3: biped = BuildStegos(rig.transform, tint, light, dark, bone, eye); break;
            case 4: biped = BuildVeloci(rig.transform, tint, light, dark, bone, eye); break;
            case 5: biped = BuildSpinos(rig.transform, tint, light, dark, bone, eye); break;
            case 6: biped = BuildParasa(rig.transform, tint, light, dark, bone, eye); break;
            case 7: biped = BuildBronto(rig.transform, tint, light, dark, bone, eye); break;
            case 8: biped = BuildTricer(rig.transform, tint, light, dark, bone, eye); break;
            // Takes 9 and also every number outside 1 to 8, so an unknown model shows up as this
            // shape instead of failing.
            default: biped = BuildAnkylo(rig.transform, tint, light, dark, bone, eye); break;
        }
        return root;
    }

    // ---- shared parts ----

    private static Transform Body(Transform rig, float hipHeight, Vector3 size, Color c, Color belly)
    {
        // The mesh is centred on the object's own origin, so hipHeight is the height of the body's
        // middle and the body turns about its centre. With size.Y 4.6 the back lies at local y
        // 2.3, which is the figure to use when placing plates, sails or armour.
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, size, c);
        // The belly reaches from 0.175 to 0.525 of the height below the centre, so it sticks out
        // 0.025 of the height under the main box. Without that overhang the two undersides would
        // share a plane.
        b.Box(new Vector3(0, -size.Y * 0.35f, 0), new Vector3(size.X * 0.8f, size.Y * 0.35f, size.Z * 0.85f), belly);
        return b.Object("Body", rig, new Vector3(0, hipHeight, 0)).transform;
    }

    /// <summary>
    /// The skull starts at the local origin and extends along +z, so the pivot sits at the back of
    /// the head and the clips nod it from the neck. Horns, crests and frills parented to the
    /// returned transform use the same space and follow each nod.
    /// </summary>
    private static Transform Head(Transform body, Vector3 at, Vector3 size, Color c, Color eye, Color teeth, bool jaw = true)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0, size.Z / 2), size, c);
        // The jaw spans 0.4 to 0.7 of the head's height below its middle. The skull ends at 0.5,
        // so 0.2 of the height shows beneath it: 0.72 for a head 3.6 high.
        if (jaw) b.Box(new Vector3(0, -size.Y * 0.55f, size.Z * 0.55f), new Vector3(size.X * 0.85f, size.Y * 0.3f, size.Z * 0.85f), c.Scaled(0.85f));
        if (jaw) b.Box(new Vector3(0, -size.Y * 0.38f, size.Z * 0.6f), new Vector3(size.X * 0.9f, size.Y * 0.12f, size.Z * 0.7f), teeth);
        // Centred on the side face and 0.4 wide, so each eye stands 0.2 clear of the skull
        // whatever the head's size.
        b.Box(new Vector3(size.X * 0.5f, size.Y * 0.2f, size.Z * 0.3f), new Vector3(0.4f, size.Y * 0.28f, size.Z * 0.18f), eye);
        b.Box(new Vector3(-size.X * 0.5f, size.Y * 0.2f, size.Z * 0.3f), new Vector3(0.4f, size.Y * 0.28f, size.Z * 0.18f), eye);
        return b.Object("Head", body, at).transform;
    }

    /// <summary>
    /// A caller may pass a builder that already holds spikes or a club, placed in the tail's own
    /// space. They end up in the same mesh and swing with the tail. This method finishes that
    /// builder by calling Object, so the caller must not do so itself.
    /// </summary>
    private static Transform Tail(Transform body, Vector3 at, float length, float rootSize, Color c, MeshBuilder? extra = null)
    {
        var b = extra ?? new MeshBuilder();
        // A cylinder grows along +y from its base. Turning it a quarter circle and 0.15 radians
        // more about x lays it along -z with a slight droop: a tail 9 long reaches about 8.9 back
        // and 1.3 down.
        b.Cylinder(Vector3.Zero, rootSize, rootSize * 0.2f, length, 5, c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 - 0.15f));
        return b.Object("Tail", body, at).transform;
    }

    /// <summary>
    /// The origin is at the hip and the leg hangs below it, so turning the object swings the leg
    /// from the hip. The foot's underside is exactly length below the origin.
    /// </summary>
    private static void Leg(Transform rig, string name, Vector3 hip, float length, float thick, Color c, Color foot)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -length / 2, 0), new Vector3(thick, length, thick * 1.1f), c);
        b.Box(new Vector3(0, -length + 0.4f, thick * 0.35f), new Vector3(thick * 1.2f, 0.8f, thick * 1.6f), foot);
        b.Object(name, rig, hip);
    }

    /// <summary>
    /// The hip height doubles as the leg length, which puts all soles at y = 0. The legs hang under
    /// the rig and not the body, so breathing, rolling or leaning leaves the feet where they are.
    /// The four names are the ones the walk and run tracks look for.
    /// </summary>
    private static void FourLegs(Transform rig, float hip, float halfX, float front, float back, float thick, Color c, Color foot)
    {
        Leg(rig, "LegFL", new Vector3(-halfX, hip, front), hip, thick, c, foot);
        Leg(rig, "LegFR", new Vector3(halfX, hip, front), hip, thick, c, foot);
        Leg(rig, "LegBL", new Vector3(-halfX, hip, back), hip, thick, c, foot);
        Leg(rig, "LegBR", new Vector3(halfX, hip, back), hip, thick, c, foot);
    }

    /// <summary>
    /// Uses the back leg names, so the walk and run clips drive two-legged and four-legged models
    /// through the same two tracks.
    /// </summary>
    private static void TwoLegs(Transform rig, float hip, float halfX, float z, float thick, Color c, Color foot)
    {
        Leg(rig, "LegBL", new Vector3(-halfX, hip, z), hip, thick, c, foot);
        Leg(rig, "LegBR", new Vector3(halfX, hip, z), hip, thick, c, foot);
    }

    /// <summary>
    /// Both arms share one mesh on the body, mirrored by negating x, with their positions baked
    /// into the vertices. No clip moves them on their own; they follow the body.
    /// </summary>
    private static void Arms(Transform body, Vector3 at, float length, Color c)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(at.X, at.Y - length / 2, at.Z), new Vector3(0.6f, length, 0.6f), c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        b.Box(new Vector3(-at.X, at.Y - length / 2, at.Z), new Vector3(0.6f, length, 0.6f), c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        b.Object("Arms", body, Vector3.Zero);
    }

    // ---- the nine models ----

    // A big-headed hunter.
    private static bool BuildTirano(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        // The body's underside is at 7.5 - 2.3 = 5.2 while the hips below are at 6, so the leg
        // tops are sunk 0.8 into the body and the joints stay hidden. Keep such an overlap when
        // changing either height.
        var body = Body(rig, 7.5f, new Vector3(4.6f, 4.6f, 8f), c, l);
        Head(body, new Vector3(0, 3.4f, 3.2f), new Vector3(4.2f, 3.6f, 5.8f), c, eye, bone);
        Tail(body, new Vector3(0, 0.6f, -3.8f), 9f, 2f, d);
        Arms(body, new Vector3(1.6f, -0.4f, 3.6f), 1.8f, d);
        TwoLegs(rig, 6f, 1.7f, -0.8f, 1.6f, d, bone);
        return true;
    }

    // A hunter with horns over its eyes.
    private static bool BuildCarnos(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 7f, new Vector3(3.6f, 3.8f, 7.5f), c, l);
        var head = Head(body, new Vector3(0, 2.6f, 3.4f), new Vector3(3f, 2.6f, 4.4f), c, eye, bone);
        var horns = new MeshBuilder();
        // Turning by -0.35 about z tips this horn towards +x, its own side, and the opposite sign
        // on the other horn makes the pair spread outward.
        horns.Cone(new Vector3(1f, 1.2f, 1.2f), 0.8f, 3f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.35f));
        horns.Cone(new Vector3(-1f, 1.2f, 1.2f), 0.8f, 3f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f));
        horns.Object("Horns", head, Vector3.Zero);
        Tail(body, new Vector3(0, 0.4f, -3.6f), 8.5f, 1.6f, d);
        Arms(body, new Vector3(1.3f, -0.4f, 3.3f), 1.8f, d);
        TwoLegs(rig, 5.5f, 1.4f, -0.8f, 1.3f, d, bone);
        return true;
    }

    // Plates along the back, spikes on the tail.
    private static bool BuildStegos(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 5f, new Vector3(5f, 4.6f, 10f), c, l);
        var plates = new MeshBuilder();
        for (int i = 0; i < 5; i++)
        {
            // Five plates from z -3.6 to 3.6. Heights run 2.2, 2.9, 3.4, 2.9, 2.2, tallest in the
            // middle, and alternate plates tilt left and right. Their bases at y 2.1 sit 0.2 below
            // the top of the back, so no gap shows.
            float z = -3.6f + i * 1.8f;
            float h = 2.2f + (i == 2 ? 1.2f : i is 1 or 3 ? 0.7f : 0f);
            plates.Cone(new Vector3(0, 2.1f, z), 1.3f, h, 4, d, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (i % 2 == 0 ? 0.12f : -0.12f)));
        }
        plates.Object("Plates", body, Vector3.Zero);
        Head(body, new Vector3(0, -0.2f, 4.8f), new Vector3(2f, 1.8f, 3.2f), c, eye, bone, jaw: false);
        // This builder is handed to Tail below, which adds the tail itself to the same mesh. The
        // spike positions are therefore measured from the tail's root.
        var tail = new MeshBuilder();
        tail.Cone(new Vector3(0.6f, 0.2f, -6f), 0.35f, 2f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.9f));
        tail.Cone(new Vector3(-0.6f, 0.2f, -6f), 0.35f, 2f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f));
        Tail(body, new Vector3(0, 0.2f, -4.8f), 7f, 1.8f, d, tail);
        FourLegs(rig, 4f, 1.8f, 3f, -3f, 1.5f, d, bone);
        return false;
    }

    // A slender runner.
    private static bool BuildVeloci(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 5.2f, new Vector3(2.4f, 2.4f, 5.6f), c, l);
        Head(body, new Vector3(0, 2f, 2.6f), new Vector3(1.8f, 1.7f, 3.6f), c, eye, bone);
        var tail = Tail(body, new Vector3(0, 0.4f, -2.6f), 8f, 1.1f, d);
        tail.localRotation = Mathf.Euler(-10, 0, 0);
        Arms(body, new Vector3(0.9f, -0.2f, 2.5f), 1.6f, d);
        TwoLegs(rig, 4.4f, 0.9f, -0.6f, 0.9f, d, bone);
        var claws = new MeshBuilder();
        claws.Cone(new Vector3(0, -4.2f, 1f), 0.3f, 1.1f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f));
        // Find needs TwoLegs to have run first. The cone is placed in the leg's space, near the
        // foot at the bottom of a 4.4 long leg, and swings along with it.
        claws.Object("Claw", rig.Find("LegBL"), Vector3.Zero);
        return true;
    }

    // A sail on the back and a long snout.
    private static bool BuildSpinos(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 7f, new Vector3(3.8f, 4f, 8.5f), c, l);
        var sail = new MeshBuilder();
        for (int i = 0; i < 7; i++)
        {
            float z = -3.3f + i * 1.1f;
            // Half a sine wave over the seven strips: about 3.0 high at either end and 6.5 in the
            // middle.
            float h = 2f + 4.5f * MathF.Sin((i + 0.5f) / 7f * MathF.PI);
            // Adding h / 2 to the centre keeps each strip's lower edge at y 2, the top of the
            // body. Strips are 1.25 deep but 1.1 apart, so neighbours overlap by 0.15 and the sail
            // has no slits.
            sail.Box(new Vector3(0, 2f + h / 2, z), new Vector3(0.3f, h, 1.25f), l);
            // The dark rib shares the strip's lower edge but is 0.4 taller and a little thicker,
            // so it shows on both sides and juts over the top.
            sail.Box(new Vector3(0, 2f + h / 2 + 0.2f, z), new Vector3(0.5f, h + 0.4f, 0.3f), d);
        }
        sail.Object("Sail", body, Vector3.Zero);
        Head(body, new Vector3(0, 2.4f, 3.8f), new Vector3(2f, 1.8f, 6f), c, eye, bone);
        Tail(body, new Vector3(0, 0.4f, -4f), 9f, 1.7f, d);
        Arms(body, new Vector3(1.4f, -0.6f, 3.6f), 2.4f, d);
        TwoLegs(rig, 5.5f, 1.5f, -1f, 1.4f, d, bone);
        return true;
    }

    // A long crest sweeping back from the head.
    private static bool BuildParasa(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 5.5f, new Vector3(4f, 4f, 8f), c, l);
        var head = Head(body, new Vector3(0, 3.4f, 3.6f), new Vector3(2.2f, 2.2f, 3.4f), c, eye, bone, jaw: false);
        var crest = new MeshBuilder();
        // The turn of -1.05 about x points the crest up and back, ending near y 4.5, z -4.9 in the
        // head's space.
        crest.Cylinder(new Vector3(0, 0.8f, 1.6f), 0.9f, 0.5f, 7.5f, 5, l, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.05f));
        crest.Object("Crest", head, Vector3.Zero);
        Tail(body, new Vector3(0, 0.3f, -3.8f), 7f, 1.7f, d);
        FourLegs(rig, 4.5f, 1.5f, 2.6f, -2.4f, 1.4f, d, bone);
        return false;
    }

    // A long neck and a long tail.
    private static bool BuildBronto(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 6.5f, new Vector3(5.5f, 5f, 9.5f), c, l);
        var neck = new MeshBuilder();
        // Leaning forward by 0.55 radians, the 9 long neck ends near y 8.7, z 8.5, and the head
        // below is placed by hand at 8.6 and 8.4. Changing the neck's length or angle means moving
        // the head as well. The neck is not part of the head object, so nods leave it still.
        neck.Cylinder(new Vector3(0, 1f, 3.8f), 1.6f, 0.9f, 9f, 6, c, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.55f));
        neck.Object("Neck", body, Vector3.Zero);
        Head(body, new Vector3(0, 8.6f, 8.4f), new Vector3(1.8f, 1.6f, 2.8f), c, eye, bone, jaw: false);
        Tail(body, new Vector3(0, 0.5f, -4.6f), 11f, 2f, d);
        FourLegs(rig, 5f, 2f, 3.2f, -3.2f, 1.9f, d, bone);
        return false;
    }

    // A frill and three horns.
    private static bool BuildTricer(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 5.5f, new Vector3(5.2f, 4.6f, 8.5f), c, l);
        var head = Head(body, new Vector3(0, 1f, 4.2f), new Vector3(3.2f, 3f, 3.8f), c, eye, bone, jaw: false);
        var frill = new MeshBuilder();
        // Turned almost a quarter circle, the flat eight-sided disc stands up behind the face. The
        // three horns go into the same mesh and point forward with a slight rise.
        frill.Cylinder(new Vector3(0, 1.4f, 0.4f), 4f, 3.6f, 0.6f, 8, l, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f));
        frill.Cone(new Vector3(1f, 1.4f, 1.6f), 0.5f, 3.6f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f));
        frill.Cone(new Vector3(-1f, 1.4f, 1.6f), 0.5f, 3.6f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f));
        frill.Cone(new Vector3(0, -0.2f, 3.6f), 0.45f, 1.8f, 4, bone, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f));
        frill.Object("Frill", head, Vector3.Zero);
        Tail(body, new Vector3(0, 0.2f, -4.2f), 6f, 1.8f, d);
        FourLegs(rig, 4.5f, 2f, 2.8f, -2.8f, 1.7f, d, bone);
        return false;
    }

    // Low armour and a club on the tail.
    private static bool BuildAnkylo(Transform rig, Color c, Color l, Color d, Color bone, Color eye)
    {
        var body = Body(rig, 4f, new Vector3(6.5f, 3.4f, 9f), c, l);
        var armour = new MeshBuilder();
        // A grid of three by three cones, 2.2 apart across and 2.6 along, each starting at y 1.6,
        // just under the back at 1.7.
        for (int x = -1; x <= 1; x++)
            for (int z = -1; z <= 1; z++)
                armour.Cone(new Vector3(x * 2.2f, 1.6f, z * 2.6f), 0.9f, 1.4f, 4, d);
        armour.Object("Armour", body, Vector3.Zero);
        Head(body, new Vector3(0, 0f, 4.4f), new Vector3(2.8f, 2f, 2.6f), c, eye, bone, jaw: false);
        var club = new MeshBuilder();
        // Centred slightly beyond the end of the 7 long tail that Tail adds to this same builder.
        club.Sphere(new Vector3(0, 0.2f, -7.2f), new Vector3(1.5f, 1.1f, 1.3f), bone, 4, 6);
        Tail(body, new Vector3(0, 0.2f, -4.4f), 7f, 1.4f, d, club);
        FourLegs(rig, 3f, 2.4f, 3f, -3f, 1.6f, d, bone);
        return false;
    }

    // ---- clips ----

    private static AnimationClip Clip(string name, WrapMode mode) => new(name, mode);

    /// <summary>
    /// Keys one full sine wave at its quarter points. Phase is a fraction of the period: an
    /// amplitude of 24 gives 0, 24, 0, -24, 0 at phase 0 and the mirror image at 0.5. The first and
    /// last keys agree, so a looping clip has no jump.
    /// </summary>
    private static void Swing(AnimationClip clip, string path, float period, float amplitude, float phase)
    {
        var t = clip.Track(path, AnimatedProperty.LocalEulerAngles);
        for (int i = 0; i <= 4; i++)
        {
            float u = i / 4f;
            t.Key(u * period, new Vector3(amplitude * MathF.Sin((u + phase) * 2 * MathF.PI), 0, 0));
        }
    }

    /// <summary>
    /// Moves the whole rig, legs included, up by amount at half the period and back down again.
    /// </summary>
    private static void Bob(AnimationClip clip, float hipHeight, float period, float amount)
    {
        var t = clip.Track("Rig", AnimatedProperty.LocalPosition);
        t.Key(0, Vector3.Zero).Key(period / 2, new Vector3(0, amount, 0)).Key(period, Vector3.Zero);
    }

    /// <summary>
    /// An iterator that makes new clips on every call, so each model gets its own set. Paths must
    /// match the names given by the builders, and clip names come from the enum members so that
    /// playing by member name works. Angles are in degrees; a positive x tips the front downward.
    /// </summary>
    private static IEnumerable<AnimationClip> Clips(bool biped)
    {
        var idle = Clip(nameof(DinoActionEnum.idle), WrapMode.Loop);
        Bob(idle, 0, 1.6f, 0.25f);
        idle.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.8f, new Vector3(4, 3, 0)).Key(1.6f, Vector3.Zero);
        idle.Track("Rig/Body/Tail", AnimatedProperty.LocalEulerAngles)
            .Key(0, new Vector3(0, -6, 0)).Key(0.8f, new Vector3(0, 6, 0)).Key(1.6f, new Vector3(0, -6, 0));
        // Breathing: the chest swells and settles.
        idle.Track("Rig/Body", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One).Key(0.8f, new Vector3(1.05f, 1.06f, 1f)).Key(1.6f, Vector3.One);
        // Keeps the body level for the whole loop. Run, attack and swing turn this same property,
        // and a pose left from one of them would otherwise have nothing here to reset it.
        idle.Track("Rig/Body", AnimatedProperty.LocalEulerAngles).Key(0, Vector3.Zero).Key(1.6f, Vector3.Zero);
        yield return idle;

        static bool running(string clip) => clip == nameof(DinoActionEnum.run);
        foreach (var (name, period, amp) in new[] { (nameof(DinoActionEnum.walk), 0.8f, 24f), (nameof(DinoActionEnum.run), 0.42f, 38f) })
        {
            var c = Clip(name, WrapMode.Loop);
            // The lift grows with the stride: 24 / 60 = 0.4 for walking and about 0.63 for
            // running.
            Bob(c, 0, period / 2, amp / 60f);
            Swing(c, "Rig/LegBL", period, amp, 0);
            Swing(c, "Rig/LegBR", period, amp, 0.5f);
            if (!biped)
            {
                // Each front leg moves with the back leg on the opposite side: LegFR with LegBL,
                // LegFL with LegBR. Two-legged models have no such objects, so the tracks are left
                // out.
                Swing(c, "Rig/LegFL", period, amp, 0.5f);
                Swing(c, "Rig/LegFR", period, amp, 0);
            }
            c.Track("Rig/Body/Tail", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(0, -10, 0)).Key(period / 2, new Vector3(0, 10, 0)).Key(period, new Vector3(0, -10, 0));
            // The head nods with each step; running, the whole body leans into it and rolls.
            float nod = running(name) ? 10 : 7;
            // The nods peak at a quarter and three quarters of the period, the moments when the
            // legs are at the ends of their swing.
            c.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
                .Key(0, Vector3.Zero).Key(period / 4, new Vector3(nod, 0, 0)).Key(period / 2, Vector3.Zero)
                .Key(period * 3 / 4, new Vector3(nod, 0, 0)).Key(period, Vector3.Zero);
            float lean = running(name) ? 12 : 0, roll = running(name) ? 5 : 3;
            c.Track("Rig/Body", AnimatedProperty.LocalEulerAngles)
                .Key(0, new Vector3(lean, 0, -roll)).Key(period / 2, new Vector3(lean, 0, roll)).Key(period, new Vector3(lean, 0, -roll));
            // Holds the scale at one, since idle's breathing changes the same property and a
            // breath cut short would leave the body swollen.
            c.Track("Rig/Body", AnimatedProperty.LocalScale).Key(0, Vector3.One).Key(period, Vector3.One);
            yield return c;
        }

        var attack = Clip(nameof(DinoActionEnum.attack), WrapMode.Once);
        // The three tracks of this clip share their beats: wind-up at 0.25, strike at 0.45, back
        // at rest by 0.9. Move a beat in all of them together or the lunge and the head drift
        // apart.
        attack.Track("Rig", AnimatedProperty.LocalPosition)
            .Key(0, Vector3.Zero).Key(0.25f, new Vector3(0, 0.6f, -1.2f)).Key(0.45f, new Vector3(0, 0, 3f)).Key(0.9f, Vector3.Zero);
        attack.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.45f, new Vector3(25, 0, 0)).Key(0.9f, Vector3.Zero);
        // Rear back, then throw the weight forward.
        attack.Track("Rig/Body", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.25f, new Vector3(-10, 0, 0)).Key(0.45f, new Vector3(14, 0, 0)).Key(0.9f, Vector3.Zero);
        yield return attack;

        var bite = Clip(nameof(DinoActionEnum.bite), WrapMode.Once);
        bite.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.25f, new Vector3(-28, 0, 0)).Key(0.4f, new Vector3(22, 0, 0)).Key(0.8f, Vector3.Zero);
        bite.Track("Rig", AnimatedProperty.LocalPosition)
            .Key(0, Vector3.Zero).Key(0.4f, new Vector3(0, 0, 2.5f)).Key(0.8f, Vector3.Zero);
        yield return bite;

        // The same sweep on two targets: swing turns the whole body 45 degrees each way over
        // planted feet, while swing2 turns just the tail by 70. Both end where they began.
        foreach (var (name, amount, path) in new[] { (nameof(DinoActionEnum.swing), 45f, "Rig/Body"), (nameof(DinoActionEnum.swing2), 70f, "Rig/Body/Tail") })
        {
            var c = Clip(name, WrapMode.Once);
            c.Track(path, AnimatedProperty.LocalEulerAngles)
                .Key(0, Vector3.Zero).Key(0.25f, new Vector3(0, amount, 0)).Key(0.55f, new Vector3(0, -amount, 0)).Key(0.9f, Vector3.Zero);
            yield return c;
        }

        var eat = Clip(nameof(DinoActionEnum.eat), WrapMode.Loop);
        eat.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.6f, new Vector3(35, 0, 0)).Key(1.2f, Vector3.Zero);
        yield return eat;

        var boa = Clip(nameof(DinoActionEnum.bite_or_attack), WrapMode.Once);
        boa.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.3f, new Vector3(-15, 0, 0)).Key(0.55f, new Vector3(30, 0, 0)).Key(0.9f, Vector3.Zero);
        boa.Track("Rig", AnimatedProperty.LocalPosition)
            .Key(0, Vector3.Zero).Key(0.55f, new Vector3(0, 0, 2f)).Key(0.9f, Vector3.Zero);
        yield return boa;

        // Unlike the other clips that play once, this one ends away from the rest pose: on its
        // side, sunk by 6 and shrunk to a fifth.
        var die = Clip(nameof(DinoActionEnum.die), WrapMode.Once);
        // A stagger back, then the fall onto the side.
        die.Track("Rig", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.25f, new Vector3(-12, 0, -8)).Key(0.6f, new Vector3(-6, 0, 45)).Key(0.9f, new Vector3(0, 0, 95)).Key(1.05f, new Vector3(0, 0, 88));
        die.Track("Rig/Body/Head", AnimatedProperty.LocalEulerAngles)
            .Key(0, Vector3.Zero).Key(0.25f, new Vector3(-30, 0, 0)).Key(0.9f, new Vector3(20, 0, 0));
        die.Track("Rig", AnimatedProperty.LocalPosition)
            .Key(0, Vector3.Zero).Key(1f, new Vector3(0, -1.5f, 0)).Key(1.8f, new Vector3(0, -6f, 0));
        // Full size is keyed again at 1.2 so that shrinking starts only after the fall has settled
        // at 1.05; without that key the model would shrink from the first moment.
        die.Track("Rig", AnimatedProperty.LocalScale)
            .Key(0, Vector3.One).Key(1.2f, Vector3.One).Key(1.9f, Vector3.One * 0.2f);
        yield return die;
    }
}
