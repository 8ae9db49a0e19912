using System.Reflection;
using Marlo.Content;
using Marlo.DevServices;
using Marlo.Resource;

namespace Marlo.Content.Tests;

/// <summary>The builder and the services read and write the client's formats without loading the script host or the toolkit.</summary>
public class ToolReferencesTests
{
    public static TheoryData<string> Tools => new()
    {
        typeof(RecordCodec).Assembly.GetName().Name!,
        typeof(ContentAssembler).Assembly.GetName().Name!,
        typeof(DevServices.DevServices).Assembly.GetName().Name!,
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void DoesNotReferenceTheClientTheScriptHostOrTheToolkit(string assemblyName)
    {
        var referenced = Assembly.Load(assemblyName).GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.DoesNotContain("Marlo.Client", referenced);
        Assert.DoesNotContain("KeraLua", referenced);
        Assert.DoesNotContain("Marlo.Engine.Ui", referenced);
    }
}
