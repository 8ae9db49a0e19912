/*
 * Holds the Lua chunk that turns tables of raw host closures into script classes. The host runs it
 * with the failure sentinel as its argument and gets back wrap, define and place. For each class,
 * define wraps the closures, links them to the base's tables, builds the instance metatable and
 * the class table, and stores the latter in the globals under its dotted name. It returns the
 * metatable, which is also the key a derived class passes as base_mt. A base must therefore be
 * defined first, or the lookup finds nothing and the class inherits nothing.
 */
namespace Marlo.Core;

/// <summary>
/// The script side of the binder: wraps raw host members so a failed call raises at the caller's line,
/// and builds each class's metatable and class table.
/// </summary>
internal static class LuaCoreScript
{
    /// <summary>
    /// A shape packs arguments and results: 9 means two arguments (9 // 4) and one result (9 % 4),
    /// giving a wrapper that takes a1 and a2 and returns r; 8 gives the same without the return.
    /// Wrappers are generated once per shape and cached. Constants join the static table after
    /// wrapping because they are values, not closures. An unknown instance member raises, while an
    /// unknown static one reads as nil. The member list copies only the base's static tables, from
    /// index 4 on, since the three instance tables already reach the base through their __index
    /// chain.
    /// </summary>
    public const string Source = """
local SENTINEL = ...
local error, type, tostring, setmetatable, getmetatable, rawget, rawset, pairs = error, type, tostring, setmetatable, getmetatable, rawget, rawset, pairs

local load, getupvalue, getinfo, concat, sub = load, debug.getupvalue, debug.getinfo, table.concat, string.sub

-- Raises msg at the script's line: level 1 is raise, 2 the binder function that found the fault, and the
-- binder's own frames above it (the chunks named "=marlo.*": wrappers, metamethods, a base class's
-- table reached from a derived one) are skipped, so the position is never inside the host's wrappers.
local function raise(msg)
  local level = 3
  while true do
    local info = getinfo(level, "S")
    if info == nil or sub(info.source, 1, 7) ~= "=marlo." then
      break
    end
    level = level + 1
  end
  error(msg, level)
end

-- A failed host member returns SENTINEL and its message. Only members whose arity the host does not
-- know take this path.
local function check(first, ...)
  if first == SENTINEL then
    raise((...))
  end
  return first, ...
end

local function wrap_any(raw)
  return function(...)
    return check(raw(...))
  end
end

-- A member of known arity gets a wrapper with exactly its parameters and one test: a vararg function
-- and the tail call through 'check' cost more than the host call itself. Its shape is the raw closure's
-- second upvalue (arguments * 4 + results); the wrapper is not a tail call, so level 2 is still the
-- caller's line. Such a member returns at most one value when it succeeds and a failure's message is a
-- string, so the success path only tests that the second value is absent (a register test, where a
-- comparison costs a call in the VM); the sentinel is compared only when there is a second value.
local makers = {}

local function maker(shape)
  local m = makers[shape]
  if m == nil then
    local names = {}
    for i = 1, shape // 4 do
      names[i] = "a" .. i
    end
    local params = concat(names, ", ")
    local src = "local S, raise = ... return function(raw) return function(" .. params .. ") "
      .. "local r, e = raw(" .. params .. ") if e and r == S then raise(e) end"
      .. (shape % 4 == 1 and " return r" or "") .. " end end"
    m = load(src, "=marlo.wrap", "t")(SENTINEL, raise)
    makers[shape] = m
  end
  return m
end

local function wrap(raw)
  local _, shape = getupvalue(raw, 2)
  if type(shape) ~= "number" or shape < 0 then
    return wrap_any(raw)
  end
  return maker(shape)(raw)
end

local function wrap_all(t)
  for k, f in pairs(t) do
    t[k] = wrap(f)
  end
  return t
end

local function chain(t, base)
  if base then
    setmetatable(t, { __index = base })
  end
  return t
end

-- Raw sets throughout: a nested type ("Outer.Inner") lands on its outer class table, which refuses
-- ordinary assignment; an outer class placed after its nested one takes over what was put there.
local function place(path, value)
  local node = _G
  local last
  for part in path:gmatch("[^%.]+") do
    if last then
      local child = rawget(node, last)
      if child == nil then
        child = {}
        rawset(node, last, child)
      end
      node = child
    end
    last = part
  end
  local existing = rawget(node, last)
  if type(existing) == "table" and getmetatable(existing) == nil and type(value) == "table" then
    for k, v in pairs(existing) do
      rawset(value, k, v)
    end
  end
  rawset(node, last, value)
end

local classes = setmetatable({}, { __mode = "k" })
local by_class = setmetatable({}, { __mode = "k" })

local function collect(names, t)
  while t do
    for k in pairs(t) do
      names[k] = true
    end
    local mt = getmetatable(t)
    t = mt and mt.__index
    if type(t) ~= "table" then
      t = nil
    end
  end
end

-- What a bound class offers scripts, for tools that check the bindings: hostclass.members(cls) is the
-- sorted list of instance and static member names, inherited ones included.
hostclass = {
  members = function(cls)
    local info = by_class[cls]
    if not info then
      return nil
    end
    local names = {}
    for i = 1, #info do
      collect(names, info[i])
    end
    local list = {}
    for k in pairs(names) do
      list[#list + 1] = k
    end
    table.sort(list)
    return list
  end,
  name = function(cls)
    local info = by_class[cls]
    return info and info.name
  end,
}

local function define(name, base_mt, methods, getters, setters, smethods, sgetters, ssetters, consts, ctor, gc, eq, describe)
  local base = base_mt and classes[base_mt]
  methods = chain(wrap_all(methods), base and base.methods)
  getters = chain(wrap_all(getters), base and base.getters)
  setters = chain(wrap_all(setters), base and base.setters)
  smethods = wrap_all(smethods)
  sgetters = wrap_all(sgetters)
  ssetters = wrap_all(ssetters)
  if ctor then
    ctor = wrap(ctor)
    smethods.New = ctor
  end
  for k, v in pairs(consts) do
    smethods[k] = v
  end

  local mt = { __name = name, __gc = gc, __eq = eq, __tostring = describe }
  mt.__index = function(obj, key)
    local m = methods[key]
    if m ~= nil then
      return m
    end
    local g = getters[key]
    if g ~= nil then
      return g(obj)
    end
    raise("no member " .. tostring(key) .. " on " .. name)
  end
  mt.__newindex = function(obj, key, value)
    local s = setters[key]
    if s == nil then
      if methods[key] == nil and getters[key] == nil then
        raise("no member " .. tostring(key) .. " on " .. name)
      end
      raise("'" .. tostring(key) .. "' is not a writable property of " .. name)
    end
    s(obj, value)
  end

  local cls = {}
  local base_cls = base and base.cls
  setmetatable(cls, {
    __name = name,
    __index = function(t, key)
      local m = smethods[key]
      if m ~= nil then
        return m
      end
      local g = sgetters[key]
      if g ~= nil then
        return g(t)
      end
      if base_cls then
        return base_cls[key]
      end
      return nil
    end,
    __newindex = function(t, key, value)
      local s = ssetters[key]
      if s ~= nil then
        return s(t, value)
      end
      if base_cls then
        base_cls[key] = value
        return
      end
      if cls[key] == nil then
        raise("no member " .. tostring(key) .. " on " .. name)
      end
      raise("'" .. tostring(key) .. "' is not a writable static property of " .. name)
    end,
    __call = ctor and function(_, ...) return ctor(...) end or nil,
  })
  classes[mt] = { methods = methods, getters = getters, setters = setters, cls = cls }
  local base_info = base_cls and by_class[base_cls]
  local info = { name = name, methods, getters, setters, smethods, sgetters, ssetters }
  if base_info then
    for i = 1, #base_info do
      if i > 3 then
        info[#info + 1] = base_info[i]
      end
    end
  end
  by_class[cls] = info
  place(name, cls)
  return mt
end

return { wrap = wrap, define = define, place = place }
""";
}
