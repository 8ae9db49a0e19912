namespace Marlo.Core;

/// <summary>
/// The script side of the binder: wraps raw host members so a failed call raises at the caller's line,
/// and builds each class's metatable and class table.
/// </summary>
internal static class LuaCoreScript
{
    public const string Source = """
local SENTINEL = ...
local error, type, tostring, setmetatable, rawget, pairs = error, type, tostring, setmetatable, rawget, pairs

-- A failed host member returns SENTINEL and its message. 'check' is tail-called, so level 2 is the
-- script line that called the member.
local function check(first, ...)
  if first == SENTINEL then
    error((...), 2)
  end
  return first, ...
end

local function wrap(raw)
  return function(...)
    return check(raw(...))
  end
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

local function place(path, value)
  local node = _G
  local last
  for part in path:gmatch("[^%.]+") do
    if last then
      local child = rawget(node, last)
      if child == nil then
        child = {}
        node[last] = child
      end
      node = child
    end
    last = part
  end
  node[last] = value
end

local classes = setmetatable({}, { __mode = "k" })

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
    return nil
  end
  mt.__newindex = function(obj, key, value)
    local s = setters[key]
    if s == nil then
      error("'" .. tostring(key) .. "' is not a writable property of " .. name, 2)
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
      error("'" .. tostring(key) .. "' is not a writable static property of " .. name, 2)
    end,
    __call = ctor and function(_, ...) return ctor(...) end or nil,
  })
  classes[mt] = { methods = methods, getters = getters, setters = setters, cls = cls }
  place(name, cls)
  return mt
end

return { wrap = wrap, define = define, place = place }
""";
}
