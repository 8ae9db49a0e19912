namespace Marlo.Core;

/// <summary>
/// Script handlers the pump runs each frame, after the frame's updates and at each fixed step:
/// <c>pump.add(kind, fn, self)</c> returns a handle for <c>pump.remove</c>. A failing handler is
/// reported and the others still run.
/// </summary>
internal static class LuaPumpScript
{
    public const int Frame = 1;
    public const int AfterFrame = 2;
    public const int FixedStep = 3;

    public const string Source = """
local core, host = ...
local xpcall, traceback, error, tostring = xpcall, debug.traceback, error, tostring
local kinds = { frame = 1, afterframe = 2, fixedstep = 3 }
local lists = { {}, {}, {} }
local dirty = { false, false, false }

local pump = {}

function pump.add(kind, fn, self)
  local k = kinds[kind]
  if k == nil then
    error("unknown pump kind '" .. tostring(kind) .. "' (frame, afterframe or fixedstep)", 2)
  end
  local handle = { fn = fn, self = self, kind = k }
  local list = lists[k]
  list[#list + 1] = handle
  return handle
end

function pump.remove(handle)
  if handle ~= nil and not handle.removed then
    handle.removed = true
    dirty[handle.kind] = true
  end
end

local function compact(list)
  local w = 0
  for r = 1, #list do
    local h = list[r]
    if not h.removed then
      w = w + 1
      list[w] = h
    end
  end
  for i = #list, w + 1, -1 do
    list[i] = nil
  end
end

local function run(kind, dt)
  local list = lists[kind]
  local n = #list
  for i = 1, n do
    local h = list[i]
    if not h.removed then
      local ok, err
      if h.self ~= nil then
        ok, err = xpcall(h.fn, traceback, h.self, dt)
      else
        ok, err = xpcall(h.fn, traceback, dt)
      end
      if not ok then
        host.report(tostring(err))
      end
    end
  end
  if dirty[kind] then
    dirty[kind] = false
    compact(list)
  end
end

_G.pump = pump
return run
""";
}
