using System.Collections;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Owns one Lua state: the standard and extra libraries, the bound host classes, the script searcher,
/// script frame tasks and the pump's handlers. Every entry into the state is a protected call with a
/// traceback handler; a script error becomes one Exception log line and ends only that call.
/// Main thread only.
/// </summary>
public sealed class LuaRuntime : IDisposable
{
    private const int MultipleResults = -1;

    private readonly Lua m_state;
    private readonly IntPtr m_handle;
    private readonly GCHandle m_anchor;
    private readonly ConcurrentQueue<int> m_orphans = new();
    private int m_tracebackRef;
    private int m_stepTaskRef;
    private int m_pumpRef;
    private int m_devRef;
    private readonly Dictionary<string, string> m_files = new(StringComparer.Ordinal);
    private int m_wrapRef;
    private int m_callDepth;
    private readonly Queue<Action> m_afterCalls = new();
    private bool m_isDisposeDeferred;

    public LuaRuntime()
        : this(LuaHostBindings.All)
    {
    }

    public LuaRuntime(IEnumerable<LuaClassBinding> bindings)
    {
        m_state = new Lua(true) { Encoding = Encoding.UTF8 };
        m_handle = m_state.Handle;
        m_anchor = GCHandle.Alloc(this);
        Slot = LuaDispatch.Attach(this);
        Objects = new HostObjectTable(this);
        Classes = new LuaClassRegistry(this);
        Start();
        foreach (var binding in bindings)
        {
            Classes.Bind(binding);
        }
        m_state.SetTop(0);
    }

    /// <summary>Host-object handles held by all states of the process (for leak checks).</summary>
    public static int LiveObjectHandles => HostObjectTable.LiveHandles;

    public Lua State => m_state;

    public bool IsClosed { get; private set; }

    /// <summary>True while a call into the state is under way (a script is on the stack, maybe calling the host).</summary>
    public bool InCall => m_callDepth > 0;

    /// <summary>The component whose frame tasks run the scripts' <c>task.start</c> coroutines.</summary>
    public Component? TaskHost { get; set; }

    /// <summary>Host objects this state holds now.</summary>
    public int ObjectCount => Objects.Count;

    internal IntPtr Anchor => GCHandle.ToIntPtr(m_anchor);

    /// <summary>Where host members find this runtime (see <see cref="LuaDispatch.PushMember"/>).</summary>
    internal int Slot { get; }

    internal HostObjectTable Objects { get; }

    internal LuaClassRegistry Classes { get; }

    /// <summary>Binds one more class (its base first when not bound yet).</summary>
    public void Bind(LuaClassBinding binding) => Classes.Bind(binding);

    /// <summary>
    /// Puts <paramref name="action"/> off until the outermost call into the state has returned, when one is
    /// under way; true when put off (the caller then does nothing now). What closes the state, or starts
    /// what would, must not run under a script that is still on the stack: its frames would return into
    /// freed memory.
    /// </summary>
    public bool DeferWhileInCall(Action action)
    {
        if (m_callDepth == 0)
        {
            return false;
        }
        m_afterCalls.Enqueue(action);
        return true;
    }

    /// <summary>Runs a chunk of script text; its results, or null after an error (logged).</summary>
    public object?[]? DoString(string source, string chunkName = "chunk") =>
        Run(Encoding.UTF8.GetBytes(source), chunkName);

    /// <summary>Runs a script read through the file source; null when it is missing, refused or failed.</summary>
    public object?[]? DoFile(string fileName)
    {
        var bytes = LuaFileUtils.Instance.ReadFile(fileName);
        if (bytes.Length == 0)
        {
            Log.Error($"LuaRuntime: script '{fileName}' not found");
            return null;
        }
        // Remembered so that a reload of the same stored script runs it again.
        m_files[LuaFileLoader.GetStoredName(fileName)] = fileName;
        return Run(bytes, fileName);
    }

    /// <summary>A global function by name (dots walk tables), or null; the caller releases it.</summary>
    public LuaFunctionRef? GetFunction(string name) => Lookup(name, LuaType.Function) as LuaFunctionRef;

    /// <summary>A global table by name (dots walk tables), or null; the caller releases it.</summary>
    public LuaTableRef? GetTable(string name) => Lookup(name, LuaType.Table) as LuaTableRef;

    /// <summary>Calls a global function when it exists; its results, empty when missing or failed.</summary>
    public object?[] Call(string functionName, params object?[] args)
    {
        using var function = GetFunction(functionName);
        return function?.Invoke(args) ?? Array.Empty<object?>();
    }

    public object? GetGlobal(string name)
    {
        if (IsClosed)
        {
            return null;
        }
        m_state.PushGlobalTable();
        LuaValues.WriteString(m_state, name);
        m_state.RawGet(-2);
        var value = LuaValues.ReadObject(m_state, this, -1);
        m_state.Pop(2);
        return value;
    }

    public void SetGlobal(string name, object? value)
    {
        if (IsClosed)
        {
            return;
        }
        m_state.PushGlobalTable();
        LuaValues.WriteString(m_state, name);
        LuaValues.WriteObject(m_state, this, value);
        m_state.RawSet(-3);
        m_state.Pop(1);
    }

    /// <summary>
    /// Runs a changed script again without a restart: every module loaded from the stored script
    /// <paramref name="fileName"/> names gets the new version's functions in its existing table
    /// (<c>package.loaded[name]</c>), so references to the table see them; a script run as a file (the
    /// main script) runs again whole. The new text is read through the file source. Returns the names
    /// reloaded (empty when nothing loaded from it yet), or null when the new version fails to load or
    /// run: that is logged with the chunk's name and line and the old version stays.
    /// <paramref name="chunkName"/> names the new chunk in errors and tracebacks (the source file, say).
    /// </summary>
    public IReadOnlyList<string>? ReloadScript(string fileName, string? chunkName = null)
    {
        if (IsClosed)
        {
            return null;
        }
        var stored = LuaFileLoader.GetStoredName(fileName);
        var bytes = LuaFileUtils.Instance.ReadFile(stored);
        if (bytes.Length == 0)
        {
            Log.Error($"LuaRuntime: reload of '{fileName}': no script '{stored}' to read");
            return null;
        }
        var results = CallDev("reload", stored, bytes, chunkName);
        if (results == null)
        {
            return null;
        }
        if (results.ElementAtOrDefault(0) is not string done)
        {
            var partly = results.ElementAtOrDefault(2) as string;
            var before = string.IsNullOrEmpty(partly) ? string.Empty : " (" + partly.Replace('\n', ',') + " reloaded before it)";
            Log.Error($"LuaRuntime: the new version of '{stored}' failed{before}; the old version stays: {results.ElementAtOrDefault(1)}");
            return null;
        }
        var names = done.Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (m_files.TryGetValue(stored, out var file))
        {
            if (Run(bytes, chunkName ?? file) == null)
            {
                Log.Error($"LuaRuntime: the new version of '{file}' failed; what it defined before the error is replaced, the rest stays");
                return null;
            }
            names.Add(file);
        }
        return names;
    }

    /// <summary>
    /// Evaluates one console line (an expression, else statements) and gives its results as text, tab
    /// separated, or the error. Nothing of the state is held afterwards, so a line may even close it. A
    /// line whose script code still runs after <paramref name="seconds"/> is stopped with an error.
    /// </summary>
    public (bool IsOk, string Text) Evaluate(string line, double seconds = 10)
    {
        if (IsClosed)
        {
            return (false, "the script state is closed");
        }
        var results = CallDev("eval", line, seconds);
        if (results == null || results.Length < 2)
        {
            return (false, "the line could not be run (see the log)");
        }
        return (results[0] is true, results[1] as string ?? string.Empty);
    }

    /// <summary>Calls a member of the edit-loop library protected; its results read before the call ends, or null.</summary>
    private object?[]? CallDev(string member, params object?[] args)
    {
        DrainOrphans();
        var top = m_state.GetTop();
        m_state.RawGetInteger(LuaRegistry.Index, m_devRef);
        m_state.GetField(-1, member);
        m_state.Remove(-2);
        foreach (var arg in args)
        {
            LuaValues.WriteObject(m_state, this, arg);
        }
        return CallCollecting(args.Length, top);
    }

    /// <summary>A full collection of the state's garbage (host objects no script holds are freed).</summary>
    public void FullGc()
    {
        if (!IsClosed)
        {
            DrainOrphans();
            // Finalizers written in script run inside the collection: it counts as a call.
            EnterCall();
            try
            {
                m_state.GarbageCollector(LuaGC.Collect, 0);
            }
            finally
            {
                LeaveCall();
            }
        }
    }

    /// <summary>Runs the pump handlers of one kind (<see cref="LuaPumpScript"/>).</summary>
    internal void RunPump(int kind, float deltaTime)
    {
        if (IsClosed)
        {
            return;
        }
        var state = m_state;
        var handler = state.GetTop() + 1;
        state.RawGetInteger(LuaRegistry.Index, m_tracebackRef);
        state.RawGetInteger(LuaRegistry.Index, m_pumpRef);
        state.PushInteger(kind);
        state.PushNumber(deltaTime);
        EndCall(state, handler, 2, 0);
    }

    public void Dispose()
    {
        if (IsClosed)
        {
            return;
        }
        if (m_callDepth > 0)
        {
            if (!m_isDisposeDeferred)
            {
                m_isDisposeDeferred = true;
                Log.Info("LuaRuntime: close asked for during a call into the state; it closes when the call returns");
                m_afterCalls.Enqueue(Dispose);
            }
            return;
        }
        TaskHost = null;
        // Closing runs every pending finalizer, which frees handles through the anchor: free it last.
        m_state.Close();
        IsClosed = true;
        Objects.ReleaseAll();
        LuaDispatch.Detach(Slot);
        m_anchor.Free();
        m_orphans.Clear();
    }

    internal Lua Wrap(IntPtr pointer) => pointer == m_handle ? m_state : Lua.FromIntPtr(pointer)!;

    /// <summary>With the function and its arguments on top: calls it protected; on success the results stay.</summary>
    internal bool ProtectedCall(Lua state, int argumentCount, int resultCount)
    {
        var function = state.GetTop() - argumentCount;
        state.RawGetInteger(LuaRegistry.Index, m_tracebackRef);
        state.Insert(function);
        var status = state.PCall(argumentCount, resultCount, function);
        if (status != LuaStatus.OK)
        {
            ReportError(state);
            state.SetTop(function - 1);
            return false;
        }
        state.Remove(function);
        return true;
    }

    internal bool BeginCall(LuaFunctionRef function, out Lua state, out int handler)
    {
        state = m_state;
        handler = 0;
        if (!function.IsAlive)
        {
            return false;
        }
        if (!m_orphans.IsEmpty)
        {
            DrainOrphans();
        }
        handler = LuaNative.lua_gettop(m_handle) + 1;
        LuaNative.lua_rawgeti(m_handle, (int)LuaRegistry.Index, m_tracebackRef);
        LuaNative.lua_rawgeti(m_handle, (int)LuaRegistry.Index, function.Reference);
        return true;
    }

    internal bool EndCall(Lua state, int handler, int argumentCount, int resultCount)
    {
        EnterCall();
        try
        {
            var status = state.PCall(argumentCount, resultCount, handler);
            if (status != LuaStatus.OK)
            {
                ReportError(state);
            }
            LuaNative.lua_settop(m_handle, handler - 1);
            return status == LuaStatus.OK;
        }
        finally
        {
            LeaveCall();
        }
    }

    internal object?[] EndCallWithResults(Lua state, int handler, int argumentCount)
    {
        EnterCall();
        try
        {
            var status = state.PCall(argumentCount, MultipleResults, handler);
            if (status != LuaStatus.OK)
            {
                ReportError(state);
                state.SetTop(handler - 1);
                return Array.Empty<object?>();
            }
            var results = new object?[state.GetTop() - handler];
            for (var i = 0; i < results.Length; i++)
            {
                results[i] = LuaValues.ReadObject(state, this, handler + 1 + i);
            }
            state.SetTop(handler - 1);
            return results;
        }
        finally
        {
            LeaveCall();
        }
    }

    private void EnterCall() => m_callDepth++;

    /// <summary>Ends one call; after the outermost, runs what was put off during it, in order.</summary>
    private void LeaveCall()
    {
        if (--m_callDepth > 0)
        {
            return;
        }
        // An action that calls into the state again nests: what it puts off runs when it returns.
        while (m_callDepth == 0 && m_afterCalls.TryDequeue(out var action))
        {
            action();
        }
    }

    internal object? WithValue(LuaRef reference, Func<Lua, object?> body)
    {
        if (!reference.IsAlive)
        {
            return null;
        }
        var top = m_state.GetTop();
        m_state.RawGetInteger(LuaRegistry.Index, reference.Reference);
        try
        {
            return body(m_state);
        }
        finally
        {
            m_state.SetTop(top);
        }
    }

    internal void ReleaseReference(int reference)
    {
        if (IsClosed)
        {
            return;
        }
        if (Environment.CurrentManagedThreadId == m_ownerThread)
        {
            m_state.Unref(LuaRegistry.Index, reference);
        }
        else
        {
            m_orphans.Enqueue(reference);
        }
    }

    internal void QueueOrphan(int reference)
    {
        if (!IsClosed)
        {
            m_orphans.Enqueue(reference);
        }
    }

    /// <summary>Logs the error object on top (a traceback text from the handler) as an Exception line.</summary>
    internal void ReportError(Lua state)
    {
        var text = state.Type(-1) is LuaType.String or LuaType.Number
            ? LuaValues.ReadString(state, -1) ?? string.Empty
            : "(error object is a " + LuaValues.Describe(state, -1) + " value)";
        ReportScriptError(text);
    }

    /// <summary>
    /// One Exception line: the error as its message, the traceback as its stack trace. The log writes the
    /// two one after the other, so a message that kept the traceback printed it twice.
    /// </summary>
    internal static void ReportScriptError(string text)
    {
        var at = text.IndexOf("stack traceback:", StringComparison.Ordinal);
        var message = at < 0 ? text : text[..at].TrimEnd();
        Log.Write("LuaException: " + message, LogType.Exception, at < 0 ? string.Empty : text[at..]);
    }

    private readonly int m_ownerThread = Environment.CurrentManagedThreadId;

    private void DrainOrphans()
    {
        while (m_orphans.TryDequeue(out var reference))
        {
            m_state.Unref(LuaRegistry.Index, reference);
        }
    }

    private object?[]? Run(byte[] source, string chunkName)
    {
        if (IsClosed)
        {
            return null;
        }
        DrainOrphans();
        var top = m_state.GetTop();
        if (!LuaScriptLoader.Load(m_state, source, chunkName))
        {
            m_state.SetTop(top);
            return null;
        }
        return CallCollecting(0, top);
    }

    private LuaRef? Lookup(string name, LuaType wanted)
    {
        if (IsClosed || string.IsNullOrEmpty(name))
        {
            return null;
        }
        var top = m_state.GetTop();
        try
        {
            m_state.PushGlobalTable();
            foreach (var part in name.Split('.'))
            {
                if (m_state.Type(-1) != LuaType.Table)
                {
                    return null;
                }
                LuaValues.WriteString(m_state, part);
                m_state.RawGet(-2);
                m_state.Remove(-2);
            }
            if (m_state.Type(-1) != wanted)
            {
                return null;
            }
            return wanted == LuaType.Function
                ? new LuaFunctionRef(this, m_state, -1)
                : new LuaTableRef(this, m_state, -1);
        }
        finally
        {
            m_state.SetTop(top);
        }
    }

    private void Start()
    {
        m_state.GetGlobal("debug");
        m_state.GetField(-1, "traceback");
        m_tracebackRef = m_state.Ref(LuaRegistry.Index);
        m_state.Pop(1);

        RunInternal("core", LuaCoreScript.Source, state =>
        {
            state.PushLightUserData(LuaDispatch.Sentinel);
            return 1;
        });
        m_state.GetField(-1, "wrap");
        m_wrapRef = m_state.Ref(LuaRegistry.Index);
        m_state.GetField(-1, "define");
        Classes.Start(m_state.Ref(LuaRegistry.Index));
        m_state.Pop(1);

        LuaExtraLibraries.Open(this);
        m_stepTaskRef = RunLibrary("task", LuaTaskScript.Source, new Dictionary<string, HostFunction>
        {
            ["start"] = s_startScriptTask,
        });
        m_pumpRef = RunLibrary("pump", LuaPumpScript.Source, new Dictionary<string, HostFunction>
        {
            ["report"] = s_report,
        });
        m_devRef = RunLibrary("dev", LuaDevScript.Source, new Dictionary<string, HostFunction>
        {
            ["stored"] = s_storedName,
            ["now"] = s_now,
        });
        // Last: the chunks above take what they need of the full libraries first.
        LuaSandbox.Open(this);
    }

    /// <summary>
    /// Calls the function under its <paramref name="arguments"/> (above <paramref name="top"/>) as one call into
    /// the scripts, and returns every result it gave; null, with the error logged, when it failed.
    /// </summary>
    private object?[]? CallCollecting(int arguments, int top)
    {
        EnterCall();
        try
        {
            if (!ProtectedCall(m_state, arguments, MultipleResults))
            {
                return null;
            }
            var results = new object?[m_state.GetTop() - top];
            for (var i = 0; i < results.Length; i++)
            {
                results[i] = LuaValues.ReadObject(m_state, this, top + 1 + i);
            }
            m_state.SetTop(top);
            return results;
        }
        finally
        {
            LeaveCall();
        }
    }

    /// <summary>Runs a built-in chunk with (wrap, host functions) as arguments; returns a reference to its result.</summary>
    internal int RunLibrary(string name, string source, IReadOnlyDictionary<string, HostFunction> host)
    {
        RunInternal(name, source, state =>
        {
            state.NewTable();
            state.CreateTable(0, host.Count);
            foreach (var (key, function) in host)
            {
                LuaDispatch.PushMember(state, this, function);
                state.SetField(-2, key);
            }
            WrapAll(state);
            return 2;
        });
        return m_state.Ref(LuaRegistry.Index);
    }

    // Built-in chunks must load: a failure here is a build fault, so it throws.
    internal bool RunInternal(string name, string source, Func<Lua, int> pushArguments)
    {
        if (m_state.LoadBuffer(Encoding.UTF8.GetBytes(source), "=marlo." + name, "t") != LuaStatus.OK)
        {
            throw new InvalidOperationException($"built-in script {name}: {m_state.ToString(-1, false)}");
        }
        var count = pushArguments(m_state);
        if (!ProtectedCall(m_state, count, 1))
        {
            throw new InvalidOperationException($"built-in script {name} failed");
        }
        return true;
    }

    /// <summary>Replaces every raw member of the table on top by its error-raising wrapper.</summary>
    internal void WrapAll(Lua state)
    {
        state.PushNil();
        var table = state.GetTop() - 1;
        var keys = new List<string>();
        while (state.Next(table))
        {
            keys.Add(state.ToString(-2, false)!);
            state.Pop(1);
        }
        foreach (var key in keys)
        {
            state.RawGetInteger(LuaRegistry.Index, m_wrapRef);
            state.GetField(table, key);
            state.Call(1, 1);
            state.SetField(table, key);
        }
    }

    // Shared by every state: the dispatcher numbers a function for the life of the process, so one made
    // per state (a delegate over this runtime) would keep every closed runtime reachable.
    private static readonly HostFunction s_startScriptTask = s => s.Runtime.StartScriptTask(s);
    private static readonly HostFunction s_report = HostFunctions.Action((string text) => ReportScriptError(text));
    private static readonly HostFunction s_storedName = HostFunctions.Func((string name) => LuaFileLoader.GetStoredName(name));
    private static readonly HostFunction s_now = HostFunctions.Func(() => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);

    private int StartScriptTask(LuaStack s)
    {
        if (TaskHost == null || TaskHost.IsDestroyed)
        {
            throw new LuaArgumentException("task.start: no host component runs script tasks");
        }
        if (s.State.Type(1) != LuaType.Thread)
        {
            throw new LuaArgumentException("task.start: coroutine expected");
        }
        s.State.PushCopy(1);
        var coroutine = s.State.Ref(LuaRegistry.Index);
        return s.Push(TaskHost.StartTask(RunScriptTask(coroutine)));
    }

    private IEnumerator RunScriptTask(int coroutine)
    {
        try
        {
            while (!IsClosed)
            {
                var kind = StepScriptTask(coroutine, out var wait, out var frames);
                if (kind is LuaTaskScript.Dead or LuaTaskScript.Failed)
                {
                    yield break;
                }
                if (wait != null)
                {
                    yield return wait;
                    continue;
                }
                for (var i = 0; i < frames; i++)
                {
                    yield return null;
                }
            }
        }
        finally
        {
            ReleaseReference(coroutine);
        }
    }

    /// <summary>Resumes the task's coroutine once; what it waits for next, or <see cref="LuaTaskScript.Failed"/>.</summary>
    private int StepScriptTask(int coroutine, out object? wait, out int frames)
    {
        wait = null;
        frames = 1;
        EnterCall();
        try
        {
            var state = m_state;
            var handler = state.GetTop() + 1;
            state.RawGetInteger(LuaRegistry.Index, m_tracebackRef);
            state.RawGetInteger(LuaRegistry.Index, m_stepTaskRef);
            state.RawGetInteger(LuaRegistry.Index, coroutine);
            if (state.PCall(1, 2, handler) != LuaStatus.OK)
            {
                ReportError(state);
                state.SetTop(handler - 1);
                return LuaTaskScript.Failed;
            }
            var kind = (int)state.ToInteger(handler + 1);
            switch (kind)
            {
                case LuaTaskScript.Dead:
                    break;
                case LuaTaskScript.Failed:
                    ReportScriptError(LuaValues.ReadString(state, handler + 2) ?? string.Empty);
                    break;
                case LuaTaskScript.Seconds:
                    wait = new Delay((float)state.ToNumber(handler + 2));
                    break;
                case LuaTaskScript.RealSeconds:
                    wait = new RealDelay((float)state.ToNumber(handler + 2));
                    break;
                case LuaTaskScript.EndOfFrame:
                    wait = Engine.EndOfFrame.Instance;
                    break;
                case LuaTaskScript.Await:
                    wait = LuaValues.ReadObject(state, this, handler + 2);
                    if (wait is not (FrameTask or Operation or WaitCondition))
                    {
                        Log.Error("task.await: a frame task, operation or wait condition was expected");
                        wait = null;
                    }
                    break;
                default:
                    frames = Math.Max(1, (int)state.ToInteger(handler + 2));
                    break;
            }
            state.SetTop(handler - 1);
            return kind;
        }
        finally
        {
            LeaveCall();
        }
    }
}
