using DinoOrbs.Engine;
using DinoOrbs.Engine.Raylib;
using DinoOrbs.Game.Tests.Match;
using RL = Raylib_cs.Raylib;

namespace DinoOrbs.Game.Tests.Window;

/// <summary>Meshes in a real (hidden) window: raylib's CPU copy of each goes once it is uploaded.</summary>
[Collection("Profile")]
public class MeshUploadWindowTests : MatchTestBase
{
    // Nothing reads the copy after the upload: a match frame shows its board and dinos, drawn
    // from the GPU buffers alone (hiding every mesh changes much of the picture).
    [Fact]
    public void A_match_is_drawn_from_the_GPU_buffers_alone()
    {
        using var window = new RaylibPlatform(640, 360, hidden: true);
        H.Platform.Width = 640;
        H.Platform.Height = 360;
        StartMatch();
        H.Step(3);
        string shown = Frame(window, "shown.png");
        Assert.True(window.Meshes.Count > 0, "the match uploaded no mesh");
        Assert.False(window.Meshes.KeepsCpuCopies, "a mesh keeps raylib's CPU copy after its upload");

        foreach (var r in H.World.FindObjectsOfType<MeshRenderer>()) r.enabled = false;
        string hidden = Frame(window, "hidden.png");
        Assert.True(Differing(shown, hidden) > 640 * 360 / 20, "the meshes drew nothing");
    }

    private string Frame(RaylibPlatform window, string name)
    {
        window.BeginFrame(new List<InputEvent>());
        window.Present(H.World);
        string path = Path.Combine(DataDir, name);
        Assert.True(window.SaveScreenshot(path));
        return path;
    }

    private static int Differing(string a, string b)
    {
        var ia = RL.LoadImage(a);
        var ib = RL.LoadImage(b);
        try
        {
            int n = 0;
            for (int y = 0; y < ia.Height; y++)
                for (int x = 0; x < ia.Width; x++)
                {
                    var p = RL.GetImageColor(ia, x, y);
                    var q = RL.GetImageColor(ib, x, y);
                    if (p.R != q.R || p.G != q.G || p.B != q.B) n++;
                }
            return n;
        }
        finally
        {
            RL.UnloadImage(ia);
            RL.UnloadImage(ib);
        }
    }
}
