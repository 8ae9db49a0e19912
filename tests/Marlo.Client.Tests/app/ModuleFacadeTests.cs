/*
 * Tests the name-to-proxy map behind AppFacde and the module start and stop that ModulesLoader
 * drives over it. Both are reached through shared Instance properties, so what one test registers
 * could be seen by the next; the constructor and Dispose therefore clear the modules, the proxy
 * "A" and the SDK and recorder interfaces. TestProxy writes its hook calls to the test's journal,
 * which shows how often and in what order they ran and, with its failure switches, where a
 * throwing hook leaves the map.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.App;

public class ModuleFacadeTests : IDisposable
{
    /// <summary>
    /// Hooks write to the journal before they throw, so a failing hook still leaves its entry. The
    /// switches can be set later, which lets a test turn a failure off and finish its removal.
    /// </summary>
    private sealed class TestProxy : BasicProxy
    {
        public TestProxy(string name, List<string> journal, bool failRegister = false, bool failUnregister = false)
            : base(name)
        {
            Journal = journal;
            FailRegister = failRegister;
            FailUnregister = failUnregister;
        }

        public List<string> Journal { get; }
        public bool FailRegister { get; set; }
        public bool FailUnregister { get; set; }

        public override void OnRegister()
        {
            Journal.Add("+" + proxyName);
            if (FailRegister)
            {
                throw new InvalidOperationException("register failed");
            }
        }

        public override void OnUnRegister()
        {
            Journal.Add("-" + proxyName);
            if (FailUnregister)
            {
                throw new InvalidOperationException("unregister failed");
            }
        }
    }

    /// <summary>
    /// Being private to this test class, it gives Singleton&lt;T&gt; a closed type that no other
    /// code can have used, so initEd starts out false.
    /// </summary>
    private sealed class Fresh
    {
    }

    private readonly List<string> _journal = new();

    // The "Lua" module asks the resource manager for the shaders, and the SDK and recorder modules make
    // their receiver objects: all of that lives in a world.
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Field initializers run first, so the world of _host already exists when the old modules are
    /// torn down here.
    /// </summary>
    public ModuleFacadeTests()
    {
        TestKeys.Install();
        ModulesLoader.Instance.DestroyModels();
        AppFacde.Instance.RemoveProxy("A");
        SDK.SDKInterface.Reset();
        RecordInterface.Reset();
    }

    public void Dispose()
    {
        ModulesLoader.Instance.DestroyModels();
        AppFacde.Instance.RemoveProxy("A");
        SDK.SDKInterface.Reset();
        RecordInterface.Reset();
        // The host goes last because the teardown above still works on objects that live in its
        // world.
        _host.Dispose();
    }

    [Fact]
    public void DuplicateNameIsIgnoredAndUnknownRemovalDoesNothing()
    {
        var facade = AppFacde.Instance;
        var first = new TestProxy("A", _journal);
        var second = new TestProxy("A", _journal);
        facade.RegisterProxy(first);
        // The second proxy is dropped without an OnRegister call: the journal keeps a single "+A"
        // and the name still leads to the first.
        facade.RegisterProxy(second);
        Assert.Same(first, facade.RetrieveProxy("A"));
        Assert.Equal(new[] { "+A" }, _journal);

        facade.RemoveProxy("missing");
        facade.RemoveProxy("A");
        // The name is already gone, so this call reaches no hook and "-A" stays in the journal
        // once.
        facade.RemoveProxy("A");
        Assert.Equal(new[] { "+A", "-A" }, _journal);
        Assert.Null(facade.RetrieveProxy("A"));
    }

    [Fact]
    public void TypedRetrieveFailsOnAnotherTypeButGivesNullForAnUnknownName()
    {
        ModulesLoader.Instance.InitModules();
        Assert.IsType<SDKProxy>(AppFacde.Instance.RetrieveProxy<SDKProxy>("SDK"));
        // The name is found and the cast to the requested type fails; for an unknown name there is
        // nothing to cast, so null comes back instead.
        Assert.Throws<InvalidCastException>(() => AppFacde.Instance.RetrieveProxy<LuaProxy>("SDK"));
        Assert.Null(AppFacde.Instance.RetrieveProxy<LuaProxy>("nothing"));
    }

    [Fact]
    public void FailingHooksPropagateAndLeaveTheMapAsChangedBeforeOrAfterThem()
    {
        var facade = AppFacde.Instance;
        var proxy = new TestProxy("A", _journal, failRegister: true, failUnregister: true);
        // The entry is made before OnRegister runs, so the throw leaves the proxy registered.
        // Removal calls OnUnRegister before it takes the entry out, so a throw there keeps it too.
        Assert.Throws<InvalidOperationException>(() => facade.RegisterProxy(proxy));
        Assert.Same(proxy, facade.RetrieveProxy("A"));
        Assert.Throws<InvalidOperationException>(() => facade.RemoveProxy("A"));
        Assert.Same(proxy, facade.RetrieveProxy("A"));
        proxy.FailUnregister = false;
        facade.RemoveProxy("A");
        Assert.Null(facade.RetrieveProxy("A"));
    }

    [Fact]
    public void ModulesStartInOrderAndStopTwiceWithoutFault()
    {
        // The word module opens its bundle through scene components.
        using var host = new Marlo.Engine.HeadlessHost();
        Assert.Null(AppFacde.Instance.RetrieveProxy("Lua"));
        ModulesLoader.Instance.InitModules();
        var lua = AppFacde.Instance.RetrieveProxy("Lua");
        Assert.IsType<LuaProxy>(lua);
        foreach (var (name, type) in new[] { ("KeyWord", typeof(FilterWordProxy)), ("SDK", typeof(SDKProxy)), ("ClientError", typeof(BugUploadProxy)), ("Record", typeof(RecordProxy)) })
        {
            Assert.IsType(type, AppFacde.Instance.RetrieveProxy(name));
        }

        // A second Lua module while one is registered is not taken.
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        Assert.Same(lua, AppFacde.Instance.RetrieveProxy("Lua"));

        ModulesLoader.Instance.DestroyModels();
        // The second stop finds no modules left and must pass quietly, as the cleanup around the
        // tests also stops modules that may never have started.
        ModulesLoader.Instance.DestroyModels();
        Assert.Null(AppFacde.Instance.RetrieveProxy("Lua"));
        Assert.Null(AppFacde.Instance.RetrieveProxy("Record"));
    }

    [Fact]
    public void SingletonIsCreatedOnFirstUse()
    {
        Assert.False(Singleton<Fresh>.initEd);
        // ContainInstance answers true even before Instance is first read, so initEd has to be
        // checked ahead of it to show that nothing was created earlier.
        Assert.True(Singleton<Fresh>.ContainInstance());
        var first = Singleton<Fresh>.Instance;
        Assert.True(Singleton<Fresh>.initEd);
        Assert.Same(first, Singleton<Fresh>.Instance);
    }
}
