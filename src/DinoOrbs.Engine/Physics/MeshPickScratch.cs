namespace DinoOrbs.Engine;

/// <summary>
/// Working space of a mesh collider's cast, shared by the world's mesh colliders (one casts at a
/// time) and made with the world, so a model first looked at mid-match costs no allocation.
/// </summary>
internal sealed class MeshPickScratch
{
    private const int Parts = 64;

    // Per part of the model being cast at: how far its meshes reach, its scale's determinant
    // from the root, its world matrix and position.
    public float[] Reach = new float[Parts];
    public double[] Dets = new double[Parts];
    public Matrix4x4[] Worlds = new Matrix4x4[Parts];
    public Vector3[] Positions = new Vector3[Parts];

    // What the cast gathered: the renderers and the part each is on, the sprites.
    public readonly List<MeshRenderer> Renderers = new(Parts);
    public readonly List<int> RendererNodes = new(Parts);
    public readonly List<SpriteRenderer> Sprites = new(8);

    // A model's shape while it is walked, before it is kept at its own size.
    public readonly List<Transform> Nodes = new(Parts);
    public readonly List<int> Parents = new(Parts);
    public readonly List<Renderer> Candidates = new(Parts);
    public readonly List<int> CandidateNodes = new(Parts);

    public void EnsureCapacity(int parts)
    {
        if (Reach.Length >= parts) return;
        int n = Math.Max(parts, Reach.Length * 2);
        Reach = new float[n];
        Dets = new double[n];
        Worlds = new Matrix4x4[n];
        Positions = new Vector3[n];
    }
}
