namespace Glimmerun;

/// <summary>The ball template's binder.</summary>
public class BallRefs : BaseRefs
{
}
