/*
 * Holds the Lua chunk behind live editing, which returns reload and eval to the host. It has to
 * run before any script module is loaded, because the names found in package.loaded at that moment
 * are excluded from reloading for good. Reload finds the modules whose stored name matches, runs
 * the text once per module in sorted order, and passes old and new tables to swap. It stops at the
 * first failure, so modules handled earlier stay swapped and are reported with the error. Eval
 * shares nothing with reload and puts back the previous debug hook when the line ends.
 */
namespace Marlo.Core;

/// <summary>
/// The edit loop's script side: <c>reload</c> runs a changed script again and swaps the new version into
/// the module tables already loaded from it; <c>eval</c> runs one console line and turns its results
/// into text, so nothing of the state outlives the call (a line may close the state it runs in).
/// </summary>
internal static class LuaDevScript
{
    /// <summary>
    /// In swap, if the old module's "local count" has reached 5 and the new text says "local count
    /// = 0", the new functions are joined to the old variable and still see 5. Upvalues holding the
    /// new module table are pointed at the old one, and keys missing from the new version stay in
    /// the old table. Setting the metatable is wrapped in pcall because a protected one raises. In
    /// eval, the hook tests the deadline every 100000 VM instructions, and r.n keeps nil results,
    /// so "1, nil" gives both values separated by a tab.
    /// </summary>
    public const string Source = """
local core, host = ...
local type, pairs, ipairs, tostring, rawequal, rawset, pcall, xpcall = type, pairs, ipairs, tostring, rawequal, rawset, pcall, xpcall
local load, traceback, getinfo, getupvalue, setupvalue, upvaluejoin = load, debug.traceback, debug.getinfo, debug.getupvalue, debug.setupvalue, debug.upvaluejoin
local getmetatable, setmetatable, pack, concat, sort = getmetatable, setmetatable, table.pack, table.concat, table.sort
local loaded = package.loaded

-- What the state loaded before any script ran (the libraries) is never a script to reload.
local builtin = {}
for name in pairs(loaded) do
  builtin[name] = true
end

local function source(f)
  local info = getinfo(f, "S")
  return info.what ~= "C" and info.source or nil
end

-- Calls visit(f, index, name, value) for every upvalue of f and of the functions of the same chunk it
-- reaches through its upvalues (its local helpers).
local function walk(f, chunk, seen, visit)
  if seen[f] or source(f) ~= chunk then
    return
  end
  seen[f] = true
  local i = 1
  while true do
    local name, value = getupvalue(f, i)
    if name == nil then
      break
    end
    if name ~= "" and name ~= "_ENV" then
      visit(f, i, name, value)
      if type(value) == "function" then
        walk(value, chunk, seen, visit)
      end
    end
    i = i + 1
  end
end

local function functions(t)
  local list = {}
  for _, v in pairs(t) do
    local from = type(v) == "function" and source(v)
    if from and from:sub(1, 1) == "@" then
      list[#list + 1] = v
    end
  end
  return list
end

local function plain(v)
  local t = type(v)
  return t == "nil" or t == "number" or t == "string" or t == "boolean"
end

-- The old table keeps its identity, so every reference to it sees the new functions. A module-level
-- local that the new version starts as a plain value (nil, a number, a text, a boolean) is joined to the
-- old version's variable of the same name: it is the module's state (the open screen, a counter) and
-- keeps its value. Tables and functions are the new version's, except the module table itself.
local function swap(old, new)
  local cells = {}
  local seen = {}
  for _, f in ipairs(functions(old)) do
    walk(f, source(f), seen, function(g, i, name, value)
      if cells[name] == nil and type(value) ~= "function" then
        cells[name] = { g, i }
      end
    end)
  end
  seen = {}
  for _, f in ipairs(functions(new)) do
    walk(f, source(f), seen, function(g, i, name, value)
      if rawequal(value, new) then
        setupvalue(g, i, old)
      elseif plain(value) and cells[name] ~= nil then
        upvaluejoin(g, i, cells[name][1], cells[name][2])
      end
    end)
  end
  for k, v in pairs(new) do
    rawset(old, k, v)
  end
  local mt = getmetatable(new)
  if mt ~= nil then
    pcall(setmetatable, old, mt)
  end
end

-- Runs the script text again for each loaded module stored under 'stored'; the names reloaded (one a
-- line), or nil, the error (with the chunk's name and line) and the names reloaded before it.
local function reload(stored, text, chunkname)
  local names = {}
  for name in pairs(loaded) do
    if type(name) == "string" and not builtin[name] and host.stored(name) == stored then
      names[#names + 1] = name
    end
  end
  sort(names)
  local done = {}
  for _, name in ipairs(names) do
    if text:byte(1) == 27 then
      return nil, "'" .. name .. "' is precompiled bytecode; only script text is loaded", concat(done, "\n")
    end
    local chunk, err = load(text, "@" .. (chunkname or name), "t")
    if chunk == nil then
      return nil, err, concat(done, "\n")
    end
    local ok, result = xpcall(chunk, traceback, name, name)
    if not ok then
      return nil, tostring(result), concat(done, "\n")
    end
    local old = loaded[name]
    if type(old) == "table" then
      if type(result) ~= "table" then
        return nil, "the new version of '" .. name .. "' returns " .. type(result) .. ", not a table like the loaded one", concat(done, "\n")
      end
      swap(old, result)
    else
      loaded[name] = result == nil and true or result
    end
    done[#done + 1] = name
  end
  return concat(done, "\n")
end

local sethook, gethook, now = debug.sethook, debug.gethook, host.now

-- Tries the line as an expression first, so "1 + 1" answers 2, then as statements. A line still running
-- after 'seconds' (a loop that never ends) is stopped by an error from a hook, which is plain Lua.
local function eval(line, seconds)
  local chunk, err = load("return " .. line, "=console", "t")
  if chunk == nil then
    chunk, err = load(line, "=console", "t")
    if chunk == nil then
      return false, err
    end
  end
  local deadline = now() + seconds
  local hook, mask, count = gethook()
  sethook(function()
    if now() > deadline then
      error(("the line ran for more than %g s and was stopped"):format(seconds), 2)
    end
  end, "", 100000)
  local r = pack(xpcall(chunk, traceback))
  sethook(hook, mask, count)
  if not r[1] then
    return false, tostring(r[2])
  end
  local parts = {}
  for i = 2, r.n do
    local ok, text = pcall(tostring, r[i])
    parts[#parts + 1] = ok and text or ("(" .. type(r[i]) .. ")")
  end
  return true, concat(parts, "\t")
end

return { reload = reload, eval = eval }
""";
}
