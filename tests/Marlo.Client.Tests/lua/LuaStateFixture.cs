using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>A world and a fresh Lua state for each test, with a one-expression evaluator.</summary>
public abstract class LuaStateFixture : IDisposable
{
    protected readonly HeadlessHost _host = new();
    protected readonly LuaRuntime _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    protected object? Eval(string expression) => _lua.DoString("return " + expression)?.FirstOrDefault();
}
