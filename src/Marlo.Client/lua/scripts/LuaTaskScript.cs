namespace Marlo.Core;

/// <summary>
/// Script frame tasks: <c>task.start(fn, ...)</c> runs fn as a coroutine that the host resumes on the
/// main thread through a frame task of the host component; the wait functions yield a kind and an
/// argument that the host turns into the engine's wait.
/// </summary>
internal static class LuaTaskScript
{
    // Kinds shared with the host's resume loop.
    public const int Dead = 0;
    public const int Failed = -1;
    public const int Seconds = 1;
    public const int RealSeconds = 2;
    public const int Frames = 3;
    public const int EndOfFrame = 4;
    public const int Await = 5;

    public const string Source = """
local core, host = ...
local create, resume, status, yield = coroutine.create, coroutine.resume, coroutine.status, coroutine.yield
local traceback, tostring, select, unpack = debug.traceback, tostring, select, table.unpack

local task = {}

function task.start(fn, ...)
  local n, args = select("#", ...), { ... }
  local co = create(function() return fn(unpack(args, 1, n)) end)
  return host.start(co)
end

function task.seconds(s) yield(1, s) end
function task.realseconds(s) yield(2, s) end
function task.frames(n) yield(3, n or 1) end
function task.endofframe() yield(4) end
function task.await(operation) yield(5, operation) return operation end

function task.stop(t)
  if t ~= nil then t:Stop() end
end

-- Called by the host each time the wait of a task is over.
local function step(co)
  local ok, kind, arg = resume(co)
  if not ok then
    return -1, traceback(co, tostring(kind))
  end
  if status(co) == "dead" then
    return 0
  end
  return kind or 3, arg
end

_G.task = task
return step
""";
}
