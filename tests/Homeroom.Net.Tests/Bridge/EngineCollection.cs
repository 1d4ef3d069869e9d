namespace Homeroom.Net.Tests.Bridge;

/// <summary>Tests that drive the process-wide engine run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
