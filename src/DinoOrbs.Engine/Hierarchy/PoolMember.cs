namespace DinoOrbs.Engine;

/// <summary>Marks an object a pool made, so whoever ends its use can give it back without knowing the pool.</summary>
internal sealed class PoolMember : Component
{
    public PrefabPool? Pool;
}
