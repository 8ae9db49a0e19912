namespace Marlo.Core;

/// <summary>
/// A host member as scripts call it: reads its arguments from the stack, pushes its results and returns
/// how many. It may throw; the dispatcher turns that into a script-side error.
/// </summary>
public delegate int HostFunction(LuaStack stack);
