namespace Game.Tests;

/// <summary>Tests that touch the engine's process-wide statics (log, data folder, scene) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine statics";
}
