namespace Marlo.Engine.Tests;

/// <summary>
/// Tests that change or listen to what every test in the process shares run alone, after the others: the
/// web proxy, the log's sinks, listeners of the whole log, bundles opened outside any host.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineStaticCollection
{
    public const string Name = "engine-static";
}
