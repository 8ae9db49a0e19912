namespace Marlo.Core;

/// <summary>The script halves of the extra libraries and of script loading.</summary>
internal static class LuaLibraryScripts
{
    /// <summary>32-bit operations with signed 32-bit results, as scripts written for the classic library expect.</summary>
    public const string Bit = """
local mtype, floor, tonumber, type, error, format = math.type, math.floor, tonumber, type, error, string.format

local function tobit(x)
  local n = tonumber(x)
  if n == nil then
    error("bad argument (number expected, got " .. type(x) .. ")", 3)
  end
  if mtype(n) ~= "integer" then
    n = floor(n % 4294967296 + 0.5)
    n = math.tointeger(n) or 0
  end
  n = n & 0xFFFFFFFF
  if n >= 0x80000000 then
    n = n - 0x100000000
  end
  return n
end

local bit = {}
bit.tobit = function(x) return tobit(x) end
function bit.bnot(x) return tobit(~tobit(x)) end
function bit.band(x, ...)
  local r = tobit(x)
  for i = 1, select("#", ...) do r = r & tobit((select(i, ...))) end
  return tobit(r)
end
function bit.bor(x, ...)
  local r = tobit(x)
  for i = 1, select("#", ...) do r = r | tobit((select(i, ...))) end
  return tobit(r)
end
function bit.bxor(x, ...)
  local r = tobit(x)
  for i = 1, select("#", ...) do r = r ~ tobit((select(i, ...))) end
  return tobit(r)
end
function bit.lshift(x, n) return tobit(tobit(x) << (tobit(n) & 31)) end
function bit.rshift(x, n) return tobit((tobit(x) & 0xFFFFFFFF) >> (tobit(n) & 31)) end
function bit.arshift(x, n) return tobit(tobit(x) // (1 << (tobit(n) & 31))) end
function bit.rol(x, n)
  local v, s = tobit(x) & 0xFFFFFFFF, tobit(n) & 31
  return tobit((v << s) | (v >> (32 - s)))
end
function bit.ror(x, n)
  local v, s = tobit(x) & 0xFFFFFFFF, tobit(n) & 31
  return tobit((v >> s) | (v << (32 - s)))
end
function bit.bswap(x)
  local v = tobit(x) & 0xFFFFFFFF
  return tobit(((v & 0xFF) << 24) | ((v & 0xFF00) << 8) | ((v >> 8) & 0xFF00) | (v >> 24))
end
function bit.tohex(x, n)
  n = n == nil and 8 or tobit(n)
  local upper = n < 0
  if upper then n = -n end
  if n > 8 then n = 8 end
  if n == 0 then return "" end
  local s = format(upper and "%08X" or "%08x", tobit(x) & 0xFFFFFFFF)
  return s:sub(-n)
end

_G.bit = bit
package.loaded.bit = bit
""";

    public const string Socket = """
local core, host = ...
local socket = { gettime = host.gettime, sleep = host.sleep }
package.loaded["socket.core"] = socket
""";

    /// <summary>Receives the sentinel too: the safe variant turns a failed call into nil and the message.</summary>
    public const string Json = """
local core, host, SENTINEL, rawencode, rawdecode = ...
local function safe(raw)
  return function(...)
    local value, message = raw(...)
    if value == SENTINEL then
      return nil, message
    end
    return value
  end
end
local null = host.null
local cjson = { encode = host.encode, decode = host.decode, null = null, _NAME = "cjson" }
local cjson_safe = { encode = safe(rawencode), decode = safe(rawdecode), null = null, _NAME = "cjson.safe" }
local loaded = debug.getregistry()._LOADED
loaded["cjson"] = cjson
loaded["cjson.safe"] = cjson_safe
""";

    /// <summary>
    /// What downloaded scripts keep of the standard libraries: files inside the data folder (opened through
    /// the host's check), clocks and dates, tracebacks; no processes, environment, exit, stdin or native
    /// libraries, and nothing that reaches the functions kept as upvalues here (debug.getupvalue and the
    /// registry). print writes to the engine's log. The full debug library stays in the registry under
    /// "marlo.debug" for the host's own chunks.
    /// </summary>
    public const string Sandbox = """
local core, host = ...
local select, tostring, concat, pairs = select, tostring, table.concat, pairs
local rawopen, rawlines, iotype = io.open, io.lines, io.type
local resolve, logline = host.resolve, host.log

local function keep(lib, names)
  local kept = {}
  for _, name in pairs(names) do
    kept[name] = lib[name]
  end
  return kept
end

function print(...)
  local parts = {}
  for i = 1, select("#", ...) do
    parts[i] = tostring((select(i, ...)))
  end
  logline(concat(parts, "\t"))
end

local files = {
  type = iotype,
  open = function(name, mode)
    return rawopen(resolve(name, mode or "r", "io.open"), mode or "r")
  end,
  lines = function(name, ...)
    return rawlines(resolve(name, "r", "io.lines"), ...)
  end,
}

local registry = debug.getregistry()
registry["marlo.debug"] = debug
local loaded = package.loaded
io = files
os = keep(os, { "clock", "date", "difftime", "time" })
debug = keep(debug, { "getinfo", "traceback" })
loaded.io, loaded.os, loaded.debug = io, os, debug
package.loadlib = nil
package.searchpath = nil
""";

    /// <summary>Scripts come only through the file source, as text.</summary>
    public const string Searcher = """
local core, host = ...
local rawload, select, error = load, select, error

local function loadscript(name)
  local src = host.read(name)
  if src == nil then
    return nil, "no script '" .. name .. "'"
  end
  if src:byte(1) == 27 then
    return nil, "script '" .. name .. "' is precompiled bytecode; only script text is loaded"
  end
  return rawload(src, "@" .. name, "t")
end

local function searcher(name)
  local fn, err = loadscript(name)
  if fn == nil then
    if err:sub(1, 10) == "no script " then
      return "\n\t" .. err
    end
    error(err, 0)
  end
  return fn, name
end

package.path = ""
package.cpath = ""
package.searchers = { package.searchers[1], searcher }

function loadfile(name)
  return loadscript(name)
end

function dofile(name)
  local fn, err = loadscript(name)
  if fn == nil then
    error(err, 2)
  end
  return fn()
end

function load(chunk, name, mode, ...)
  if select("#", ...) > 0 then
    return rawload(chunk, name, "t", ...)
  end
  return rawload(chunk, name, "t")
end
""";
}
