namespace Kiln.Tests;

/// <summary>Tests that build scenes share the engine's statics, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Kiln scene tests";
}
