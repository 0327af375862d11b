-- Shared by every script (put in front of each). Per server: s:ID the record and counts, r:ID its
-- rooms' players, k:ID the places kept by matches (room "\n" nonce, scored by time), o:ID its members
-- in the open-room index; per region and protocol ("region\nprotocol"): open: the rooms with a place,
-- scored by players, free: the servers with a place, scored by load. seen: last heartbeat by id;
-- all and reg:REGION: ids for paging; e:HOST:PORT: the id listed at an address.
local P = ARGV[1]

local function now_ms()
  local t = redis.call('TIME')
  return tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
end

local function load_server(id)
  local flat = redis.call('HGETALL', P .. 's:' .. id)
  if #flat == 0 then return nil end
  local s = {}
  for i = 1, #flat, 2 do s[flat[i]] = flat[i + 1] end
  return s
end

local function group_of(s) return s.region .. '\n' .. s.protocol end

local function forget(id, group)
  for _, member in ipairs(redis.call('SMEMBERS', P .. 'o:' .. id)) do
    redis.call('ZREM', P .. 'open:' .. group, member)
  end
  redis.call('DEL', P .. 'o:' .. id)
  redis.call('ZREM', P .. 'free:' .. group, id)
end

-- The server's load and its rooms' loads: what it reported plus the places kept since.
local function loads(id, s)
  local rooms, count = {}, 0
  local flat = redis.call('HGETALL', P .. 'r:' .. id)
  for i = 1, #flat, 2 do
    rooms[flat[i]] = tonumber(flat[i + 1])
    count = count + 1
  end
  local kept = redis.call('ZRANGE', P .. 'k:' .. id, 0, -1)
  for _, member in ipairs(kept) do
    local room = string.match(member, '^(.*)\n')
    if rooms[room] == nil then
      rooms[room] = 0
      count = count + 1
    end
    rooms[room] = rooms[room] + 1
  end
  return tonumber(s.players) + #kept, rooms, count
end

-- Rebuilds the server's members of its group's indexes; its load and room count.
local function reindex(id, s)
  local group = group_of(s)
  forget(id, group)
  local load, rooms, count = loads(id, s)
  local capacity, room_size = tonumber(s.capacity), tonumber(s.roomSize)
  if load < capacity then
    redis.call('ZADD', P .. 'free:' .. group, load / capacity, id)
    redis.call('SADD', P .. 'groups', group)
    for room, players in pairs(rooms) do
      if players < room_size then
        local member = id .. '\n' .. room
        redis.call('ZADD', P .. 'open:' .. group, players, member)
        redis.call('SADD', P .. 'o:' .. id, member)
      end
    end
  end
  return load, count
end

local function expire(id, s, ttl)
  for _, key in ipairs({ 's:', 'r:', 'k:', 'o:' }) do
    redis.call('PEXPIRE', P .. key .. id, ttl)
  end
  redis.call('PEXPIRE', P .. 'e:' .. s.host .. ':' .. s.port, ttl)
end

local function drop(id)
  local s = load_server(id)
  if s then
    forget(id, group_of(s))
    local at = P .. 'e:' .. s.host .. ':' .. s.port
    if redis.call('GET', at) == id then redis.call('DEL', at) end
    redis.call('ZREM', P .. 'reg:' .. s.region, id)
  end
  redis.call('DEL', P .. 's:' .. id, P .. 'r:' .. id, P .. 'k:' .. id, P .. 'o:' .. id)
  redis.call('ZREM', P .. 'seen', id)
  redis.call('ZREM', P .. 'all', id)
end

local function listing(id, s)
  local load, _, count = loads(id, s)
  return { id, s.name, s.host, s.port, s.region, s.protocol, tostring(load), s.capacity, tostring(count), s.roomSize }
end
