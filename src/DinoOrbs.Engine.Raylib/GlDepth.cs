namespace DinoOrbs.Engine.Raylib;

/// <summary>
/// Clears only the depth buffer, which rlgl cannot do on its own: renderers that stay on top
/// then still hide their own back parts. Without the GL library the caller draws them with no
/// depth test at all.
/// </summary>
internal static unsafe class GlDepth
{
    public static bool TryClear()
    {
        if (Gl.Clear == null) return false;
        Gl.Clear(Gl.DepthBufferBit);
        return true;
    }
}
