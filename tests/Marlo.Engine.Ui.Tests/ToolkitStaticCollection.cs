namespace Marlo.Engine.Ui.Tests;

/// <summary>
/// Tests that change what every toolkit test in the process reads (the text measuring the window would
/// install) run alone, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ToolkitStaticCollection
{
    public const string Name = "toolkit-static";
}
