namespace Marlo.Client.Tests;

/// <summary>
/// Tests that change what every test in the process shares run alone, after the others: settings or log
/// listeners installed outside any host, the web proxy, the process's memory and script handles, and a
/// port freed to be found closed.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "process-wide";
}
