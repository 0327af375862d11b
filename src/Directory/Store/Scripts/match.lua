-- ARGV: prefix, protocol, expiry ms, new room name, nonce, then the regions to try first.
-- The listing of the server and the room a place was kept in, or nil.
local protocol = ARGV[2]
local now = now_ms()
local oldest = now - tonumber(ARGV[3])

local function alive(id)
  local seen = redis.call('ZSCORE', P .. 'seen', id)
  return seen and tonumber(seen) >= oldest
end

-- The fullest open room of a live server, else the least loaded live server; stale members go.
local function choose(group)
  local open = P .. 'open:' .. group
  while true do
    local top = redis.call('ZREVRANGE', open, 0, 0)
    if #top == 0 then break end
    local id, room = string.match(top[1], '^([^\n]*)\n(.*)$')
    if alive(id) then return id, room end
    redis.call('ZREM', open, top[1])
  end
  local free = P .. 'free:' .. group
  while true do
    local top = redis.call('ZRANGE', free, 0, 0)
    if #top == 0 then return nil end
    if alive(top[1]) then return top[1], ARGV[4] end
    redis.call('ZREM', free, top[1])
  end
end

local tried = {}
local function try(group)
  if tried[group] then return nil end
  tried[group] = true
  return choose(group)
end

local id, room
for i = 6, #ARGV do
  id, room = try(ARGV[i] .. '\n' .. protocol)
  if id then break end
end
if not id then
  for _, group in ipairs(redis.call('SMEMBERS', P .. 'groups')) do
    if string.match(group, '\n(%d+)$') == protocol then
      id, room = try(group)
      if id then break end
      -- A group none of whose servers has a place comes back with the next heartbeat that has one.
      if redis.call('ZCARD', P .. 'free:' .. group) == 0 then redis.call('SREM', P .. 'groups', group) end
    end
  end
end
if not id then return nil end

redis.call('ZADD', P .. 'k:' .. id, now, room .. '\n' .. ARGV[5])
local s = load_server(id)
reindex(id, s)
local row = listing(id, s)
row[#row + 1] = room
return row
