using Engine;

namespace Glimmerun;

/// <summary>The sprite frame animator (members the ball calls).</summary>
public class KilnAnimator
{
    public KilnAnimator(KilnAnimStorage storage, Transform target, SpriteRenderer spriteTarget, object? collisionBox, float targetStartY) { }

    public void PlayByName(string clipName, int startIndex, bool reverse) { }

    public void Tick(float dt) { }
}
