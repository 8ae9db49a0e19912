namespace Marlo.Core;

/// <summary>Starts the five modules once the content update is done, and removes them at shutdown.</summary>
public class ModulesLoader : Singleton<ModulesLoader>
{
    public void InitModules()
    {
        var facade = AppFacde.Instance;
        facade.RegisterProxy(new FilterWordProxy());
        facade.RegisterProxy(new LuaProxy());
        facade.RegisterProxy(new SDKProxy());
        facade.RegisterProxy(new BugUploadProxy());
        facade.RegisterProxy(new RecordProxy());
    }

    /// <summary>Removes the modules in the order they were registered; a second call finds nothing to do.</summary>
    public void DestroyModels()
    {
        var facade = AppFacde.Instance;
        facade.RemoveProxy(AppFacde.KeyWord);
        facade.RemoveProxy(AppFacde.Lua);
        facade.RemoveProxy(AppFacde.SDK);
        facade.RemoveProxy(AppFacde.ClientError);
        facade.RemoveProxy(AppFacde.Record);
    }
}
