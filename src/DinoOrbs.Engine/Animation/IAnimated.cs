namespace DinoOrbs.Engine;

/// <summary>A component the engine advances in the animation phase of every frame.</summary>
internal interface IAnimated
{
    void Advance(float deltaTime);
}
