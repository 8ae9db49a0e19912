/*
 * Exercises the Lua runtime from the host side: scripts run through DoString, Call or the
 * fixture's Eval, and the assertions read the returned values, the host log and the handle counts.
 * xUnit creates a new instance for each test, so _host and _lua from LuaStateFixture start fresh
 * and globals set in one test do not reach another. Script integers come back as long and floats
 * as double, which is why expected numbers are written as 7L or 3.0. Classes made with LuaClass
 * must be passed to Bind before a script names them.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

// One test counts the script handles of the whole process.
[Collection(ProcessWideCollection.Name)]
public class LuaRuntimeTests : LuaStateFixture
{
    [Fact]
    public void RepeatedScriptErrorsAreLoggedWithTracebackAndTheStateStaysUsable()
    {
        // One function fails inside Lua, by indexing a nil local, and the other inside a host
        // method that is handed nil, so both error routes are covered.
        _lua.DoString("""
            function fails(n) local t = nil; return t.field + n end
            function hostFails() return Marlo.Engine.Transform.GetChild(nil, 0) end
            """);
        // Call does not throw on a script error: it returns an empty result and logs an exception.
        // Two failing calls in 5000 rounds give the 10000 entries expected below.
        for (var i = 0; i < 5000; i++)
        {
            Assert.Empty(_lua.Call("fails", i));
            Assert.Empty(_lua.Call("hostFails"));
        }
        var errors = _host.Logs.Where(l => l.Type == LogType.Exception).ToList();
        Assert.Equal(10000, errors.Count);
        // The first entry comes from fails(0), as that call leads each round; the hostFails entry
        // follows it at index 1.
        Assert.Contains("attempt to index a nil value", errors[0].Message);
        Assert.Contains("stack traceback:", errors[0].StackTrace);
        Assert.Contains("in function 'fails'", errors[0].StackTrace);
        Assert.Equal(7L, Eval("3 + 4"));
    }

    [Fact]
    public void HostErrorRaisesAtTheScriptLineAndCanBeCaught()
    {
        // The second argument names the chunk. GetChild is called on the chunk's second line, so
        // the message caught by pcall has to begin with "caller:2:".
        var result = _lua.DoString("""
            local ok, err = pcall(function()
              return Marlo.Engine.Transform.GetChild(nil, 0)
            end)
            return ok, err
            """, "caller");
        Assert.NotNull(result);
        Assert.Equal(false, result![0]);
        Assert.StartsWith("caller:2:", (string)result[1]!);
    }

    [Fact]
    public void StringsAreByteExactAndTextsUtf8()
    {
        // The values 0 to 255 include a zero byte and sequences that are not valid UTF-8, so
        // ending at a zero or converting through text would change the length or the content.
        var bytes = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        _lua.SetGlobal("blob", bytes);
        Assert.Equal(256L, Eval("#blob"));
        Assert.Equal(0L, Eval("blob:byte(1)"));
        Assert.Equal(255L, Eval("blob:byte(256)"));
        byte[]? received = null;
        // The captured array checks the way into the host, while the comparison inside Lua checks
        // the way back.
        _lua.Bind(new LuaClass<LuaRuntimeTests>("Test.Bytes").StaticFunction("Echo", (byte[] b) =>
        {
            received = b;
            return b;
        }));
        Assert.Equal(true, Eval("Test.Bytes.Echo(blob) == blob"));
        Assert.Equal(bytes, received);
        _lua.SetGlobal("text", "正在连接服务器 ✓");
        // Lua's # counts bytes, not characters: seven Chinese characters of 3 bytes, a space of 1
        // and a check mark of 3 make 25.
        Assert.Equal(7L * 3 + 1 + 3, Eval("#text"));
        Assert.Equal("正在连接服务器 ✓", Eval("text"));
    }

    /// <summary>
    /// Integer arithmetic in Lua wraps, so math.maxinteger + 1 is long.MinValue, and 1 &lt;&lt; 40
    /// does not fit in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("math.mininteger", long.MinValue)]
    [InlineData("math.maxinteger + 1", long.MinValue)]
    [InlineData("1 << 40", 1L << 40)]
    public void IntegersAre64Bit(string expression, long expected) => Assert.Equal(expected, Eval(expression));

    [Fact]
    public void FloatsStayFloats()
    {
        // The / operator gives a float in Lua even when the division is exact, so the result is
        // 3.0 and must not turn into an integer on its way to the host.
        Assert.Equal(3.0, Eval("6 / 2"));
        Assert.Equal("float", Eval("math.type(Marlo.Engine.GameTime.Time)"));
        Assert.Equal("integer", Eval("math.type(Marlo.Engine.GameTime.FrameCount)"));
    }

    [Fact]
    public void HostObjectsCompareByIdentityAndAreFreedByTheCollector()
    {
        var obj = new SceneObject("probe");
        _lua.SetGlobal("a", obj);
        _lua.SetGlobal("b", obj);
        _lua.SetGlobal("c", new SceneObject("other"));
        Assert.Equal(true, Eval("a == b"));
        Assert.Equal(false, Eval("a == c"));
        Assert.Equal("probe", Eval("a.Name"));
        // The two sides are separate property reads, so equality has to hold for objects obtained
        // through members as well as for globals.
        Assert.Equal(true, Eval("a.Transform == b.Transform"));
        // Collecting first removes temporaries left by the expressions above, which would
        // otherwise blur the difference measured below.
        _lua.FullGc();
        var before = _lua.ObjectCount;
        _lua.DoString("a, b, c = nil, nil, nil");
        _lua.FullGc();
        // The drop of three matches one entry for each cleared global, although a and b refer to
        // the same SceneObject: the count follows values handed to Lua, not distinct host objects.
        Assert.Equal(before - 3, _lua.ObjectCount);
    }

    [Fact]
    public void ClosingAndRecreatingStatesLeaksNoHandle()
    {
        // The handle count is static and spans states, so it is compared with a starting value
        // instead of zero.
        var baseline = LuaRuntime.LiveObjectHandles;
        for (var i = 0; i < 100; i++)
        {
            using var lua = new LuaRuntime();
            lua.SetGlobal("keep", new SceneObject("held" + i));
            lua.DoString("list = {} for i = 1, 50 do list[i] = keep.Transform end");
            // Read while the state is still open. The 51 matches one handle for keep plus fifty
            // for the list entries, even though those entries are the same Transform.
            Assert.True(LuaRuntime.LiveObjectHandles >= baseline + 51);
        }
        // No collection is requested in the loop, so disposing a state must itself release the
        // handles its globals still held.
        Assert.Equal(baseline, LuaRuntime.LiveObjectHandles);
    }

    [Fact]
    public void PropertiesReadOnlyAndWritable()
    {
        var obj = new SceneObject("before");
        _lua.SetGlobal("o", obj);
        _lua.DoString("o.Name = 'after'");
        Assert.Equal("after", obj.Name);
        // Writing a property that has no setter raises a script error, which pcall turns into
        // false and a message; the host object must keep its old value.
        var result = _lua.DoString("return pcall(function() o.ActiveSelf = false end)");
        Assert.Equal(false, result![0]);
        Assert.Contains("not a writable property", (string)result[1]!);
        Assert.True(obj.ActiveSelf);
    }

    [Fact]
    public void NamespacePathsStaticsSingletonsAndInheritance()
    {
        Assert.Equal("Lua", Eval("Marlo.Core.AppFacde.Lua"));
        // The namespace path and the Singleton_ global, whose name is the full type name with
        // underscores for dots, must lead to the same instance.
        Assert.Equal(true, Eval("Marlo.Core.AppFacde.Instance == Singleton_Marlo_Core_AppFacde.Instance"));
        Assert.Equal(true, Eval("Singleton_Marlo_Core_AppFacde.ContainInstance()"));
        var component = new SceneObject("holder").AddComponent<LiveAndDontDestroy>();
        _lua.SetGlobal("comp", component);
        Assert.Equal("holder", Eval("comp.SceneObject.Name"));
        Assert.Equal(true, Eval("comp.Enabled"));
        _lua.DoString("comp.Enabled = false");
        Assert.False(component.Enabled);
    }

    [Fact]
    public void ConstructorsOverloadsAndEnums()
    {
        Assert.Equal("made", Eval("Marlo.Engine.SceneObject.New('made').Name"));
        Assert.Equal("made2", Eval("Marlo.Engine.SceneObject('made2').Name"));
        // SetParent is called with one argument and then with two, so the child count of 2 shows
        // that both overloads were resolved.
        _lua.DoString("""
            parent = Marlo.Engine.SceneObject('p')
            child = Marlo.Engine.SceneObject('c')
            child.Transform:SetParent(parent.Transform)
            other = Marlo.Engine.SceneObject('o')
            other.Transform:SetParent(parent.Transform, false)
            """);
        Assert.Equal(2L, Eval("parent.Transform.ChildCount"));
        Assert.Equal((long)LogType.Exception, Eval("Marlo.Engine.LogType.Exception"));
        Assert.Equal(4L, Eval("Marlo.Engine.LogType.IntToEnum(4)"));
        // Taken without a colon, SetParent needs its object passed explicitly. The arguments 1, 2,
        // 3 fit no overload, so pcall yields false; Eval keeps the first result and drops the
        // message.
        Assert.Equal(false, Eval("pcall(child.Transform.SetParent, child.Transform, 1, 2, 3)"));
    }

    [Fact]
    public void ScriptFunctionsBecomeHostCallbacks()
    {
        var probe = new LuaToCsInterface();
        _lua.SetGlobal("probe", probe);
        UpdateFinishCallback? made = null;
        var binding = new LuaClass<LuaRuntimeTests>("Test.Sink")
            .Static("Take", (UpdateFinishCallback cb) => made = cb);
        _lua.Bind(binding);
        _lua.DoString("Test.Sink.Take(function() probe.isBackToLogin = true end)");
        Assert.NotNull(made);
        // The delegate runs after DoString has returned, so it has to keep the script function
        // alive beyond the chunk that created it.
        made!();
        Assert.True(probe.isBackToLogin);
        // Here the function is wrapped by naming the delegate type explicitly; above, a bare
        // function was converted while being passed. Take then replaces the earlier delegate.
        _lua.DoString("Test.Sink.Take(Marlo.Core.UpdateFinishCallback(function() probe.isBackToLogin = false end))");
        made!();
        Assert.False(probe.isBackToLogin);
    }

    [Fact]
    public void ReferencesCallWithArgumentsAndResults()
    {
        _lua.DoString("function add(a, b) return a + b, 'sum' end  t = { x = 1, inner = { 5, 6 } }");
        using var add = _lua.GetFunction("add")!;
        Assert.Equal(new object?[] { 5L, "sum" }, add.Invoke(2, 3));
        // An integer plus a float gives a float. Both 0.5 and 2.5 are exact in binary, so widening
        // from float to double needs no tolerance.
        Assert.Equal(new object?[] { 2.5, "sum" }, add.Invoke(2, 0.5f));
        using var t = _lua.GetTable("t")!;
        Assert.Equal(1L, t["x"]);
        using var inner = _lua.GetTable("t.inner")!;
        Assert.Equal(2, inner.Length);
        Assert.Null(_lua.GetFunction("missing"));
        // t.x exists but holds the number 1, so asking for it as a table gives null, just like a
        // missing name.
        Assert.Null(_lua.GetTable("t.x"));
        // Disposed here and again by the using declaration at the end of the method, so a second
        // Dispose must be harmless. Invoking a dead reference gives an empty result instead of
        // throwing.
        add.Dispose();
        Assert.False(add.IsAlive);
        Assert.Empty(add.Invoke(1, 2));
    }

    [Fact]
    public void ByteCodecRoundTripsThroughScriptsByteExact()
    {
        // The reads must follow the order of the writes. ULong -1 is the pattern with all 64 bits
        // set, which Lua's signed integers show as -1 again; isReadEnd comes last to see the
        // reader after its final read.
        var result = _lua.DoString("""
            local w = Marlo.Core.ByteWriter.New()
            w:WriteLong(math.mininteger)
            w:WriteULong(-1)
            w:WriteInt(-2147483648)
            w:WriteString("正在")
            w:WriteByteArr("\0\255\0")
            local bytes = w:ToArray()
            local r = Marlo.Core.ByteReader(bytes)
            return #bytes, r:ReadLong(), r:ReadULong(), r:ReadInt(), r:ReadString(), r:ReadByteArr() == "\0\255\0", r.isReadEnd
            """);
        // The length is 8 + 8 + 4 for the numbers, 2 + 6 for the text with its two UTF-8
        // characters of 3 bytes, and 2 + 3 for the byte array: 33 in total.
        Assert.Equal(new object?[] { 8L + 8 + 4 + 2 + 6 + 2 + 3, long.MinValue, -1L, (long)int.MinValue, "正在", true, true }, result);
    }

    [Fact]
    public void MembersOfEveryShapeRaiseAtTheCallersLineAndPassTheirResults()
    {
        _lua.Bind(new LuaClass<LuaRuntimeTests>("Test.Shapes")
            .StaticFunction("Add", (int a, int b) => a + b)
            .Static("Fail", (int a) => throw new InvalidOperationException("fixed " + a))
            .Static("Many", s =>
            {
                // Many works on the call's stack directly: Count is the number of arguments, so
                // Many(1, 2, 3) pushes 3 and then "second", and a call without arguments raises.
                if (s.Count == 0)
                {
                    throw new LuaArgumentException("vararg none");
                }
                return s.Push(s.Count) + s.Push("second");
            })
            .StaticProperty("Broken", new Func<int>(() => throw new InvalidOperationException("getter"))));
        var result = _lua.DoString("""
            local r = { Test.Shapes.Add(2, 3), select('#', Test.Shapes.Fail ~= nil and Test.Shapes.Add(1, 1)) }
            local ok1, e1 = pcall(function()
              Test.Shapes.Fail(7)
            end)
            local n, second = Test.Shapes.Many(1, 2, 3)
            local ok2, e2 = pcall(function()
              local x = Test.Shapes.Many()
              return x
            end)
            local ok3, e3 = pcall(function()
              return Test.Shapes.Broken
            end)
            return r[1], r[2], e1, n, second, e2, ok1 or ok2 or ok3, e3
            """, "shapes");
        Assert.NotNull(result);
        Assert.Equal(5L, result![0]);
        Assert.Equal(1L, result[1]);
        Assert.StartsWith("shapes:3:", (string)result[2]!);
        Assert.Contains("fixed 7", (string)result[2]!);
        Assert.Equal(3L, result[3]);
        Assert.Equal("second", result[4]);
        Assert.StartsWith("shapes:7:", (string)result[5]!);
        Assert.Contains("vararg none", (string)result[5]!);
        // This is ok1 or ok2 or ok3, which is false only when all three protected calls failed.
        Assert.Equal(false, result[6]);
        Assert.Contains("getter", (string)result[7]!);
    }
}
