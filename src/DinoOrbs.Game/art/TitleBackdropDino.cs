/*
 * Assembles a dino from TitleBackdrop boxes for a given model number. The number picks the class
 * tint, a two- or four-legged stance, the neck and head, and for some models one distinguishing
 * feature. The boxes hang under a "Body" child, which the idle clip moves, while the root carries
 * the Animation and is left for the caller to place.
 */
using DinoOrbs.Engine;

namespace DinoOrbs.Game;

/// <summary>
/// Simple box-built stand-ins for the dino models on the title backdrop, tinted by class, with an
/// "idle" clip. Facing +z.
/// </summary>
public static class TitleBackdropDino
{
    public static GameObject Create(int modelType)
    {
        var root = new GameObject("TitleDino_" + modelType);
        var tint = Palette.ForClass(Globals.getDinoClass(modelType));
        var dark = tint.Scaled(0.7f);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        var t = body.transform;
        // These models stand on four legs with the torso at 6; the others stand on two with it at
        // 8. Most other heights are offsets from bodyY, so they follow this choice.
        bool quad = modelType is 3 or 6 or 7 or 8 or 9;
        float bodyY = quad ? 6 : 8;
        TitleBackdrop.Part("Torso", t, new Vector3(6, 5, 10), tint, new Vector3(0, bodyY, 0));
        TitleBackdrop.Part("Tail", t, new Vector3(2.5f, 2.5f, 10), dark, new Vector3(0, bodyY - 0.5f, -9), new Vector3(-10, 0, 0));
        foreach (float x in new[] { -2f, 2f })
        {
            // Centring a leg at half its height puts the foot at y = 0. On four legs it is 5 high
            // and reaches 5, overlapping the torso, whose underside is at 3.5.
            TitleBackdrop.Part("LegBack", t, new Vector3(1.8f, bodyY - 1, 2), dark, new Vector3(x, (bodyY - 1) / 2, -2));
            if (quad) TitleBackdrop.Part("LegFront", t, new Vector3(1.6f, bodyY - 1, 1.8f), dark, new Vector3(x, (bodyY - 1) / 2, 3));
        }
        switch (modelType)
        {
            case 7: // long neck
                TitleBackdrop.Part("Neck", t, new Vector3(2, 2, 12), tint, new Vector3(0, bodyY + 6, 8), new Vector3(-50, 0, 0));
                TitleBackdrop.Part("Head", t, new Vector3(2.5f, 2.2f, 3.5f), tint, new Vector3(0, bodyY + 11, 12));
                break;
            default:
                // Model 1 gets a 4 x 4 x 6.5 head, the other models here 2.8 x 2.8 x 4.55.
                float headSize = modelType == 1 ? 5 : 3.5f;
                TitleBackdrop.Part("Neck", t, new Vector3(2.5f, 3, 3), tint, new Vector3(0, bodyY + 2, 5.5f), new Vector3(-30, 0, 0));
                TitleBackdrop.Part("Head", t, new Vector3(headSize * 0.8f, headSize * 0.8f, headSize * 1.3f), tint, new Vector3(0, bodyY + 3.5f, 7.5f));
                break;
        }
        // Models without a case, such as 1, 4 and 7, get no extra part.
        switch (modelType)
        {
            case 3: for (int i = 0; i < 4; i++) TitleBackdrop.Part("Plate", t, new Vector3(0.6f, 3, 2.5f), Palette.Accent, new Vector3(0, bodyY + 3.5f, -3 + i * 2.2f), new Vector3(0, 0, 0)); break;
            case 5: TitleBackdrop.Part("Sail", t, new Vector3(0.6f, 6, 8), Palette.Accent, new Vector3(0, bodyY + 5, 0)); break;
            case 6: TitleBackdrop.Part("Crest", t, new Vector3(0.8f, 0.8f, 6), dark, new Vector3(0, bodyY + 5.5f, 5), new Vector3(-25, 0, 0)); break;
            case 8: TitleBackdrop.Part("Frill", t, new Vector3(6, 5, 0.6f), Palette.Accent, new Vector3(0, bodyY + 4, 5.5f)); break;
            // The tail is centred at z = -9 and reaches back to about -13.9, so the club sits on
            // its tip.
            case 9: TitleBackdrop.Part("Club", t, new Vector3(3, 2, 2.5f), Palette.Accent, new Vector3(0, bodyY - 1.5f, -14)); break;
            case 2: TitleBackdrop.Part("Horns", t, new Vector3(4, 1, 0.8f), Palette.Accent, new Vector3(0, bodyY + 5.2f, 7.5f)); break;
        }
        var anim = root.AddComponent<Animation>();
        var idle = new AnimationClip("idle", WrapMode.Loop);
        // The track finds its target by the name "Body", so the two must be renamed together. It
        // writes the local position outright, and equal first and last keys let the 1.6 s loop
        // repeat without a jump.
        idle.Track("Body", AnimatedProperty.LocalPosition).Key(0, Vector3.Zero).Key(0.8f, new Vector3(0, 0.5f, 0)).Key(1.6f, Vector3.Zero);
        anim.AddClip(idle);
        anim.clip = idle;
        anim.playAutomatically = true;
        return root;
    }
}
