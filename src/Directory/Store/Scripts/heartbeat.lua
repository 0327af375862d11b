-- ARGV: prefix, id, token hash, players, join grace ms, key ttl ms, expiry ms, then room name and
-- players pairs. 1 done, 0 unknown (an entry past its expiry is gone, even before a sweep), -1 not the entry's token.
local id = ARGV[2]
local s = load_server(id)
if not s then return 0 end
if s.token ~= ARGV[3] then return -1 end
local now = now_ms()
local seen = redis.call('ZSCORE', P .. 'seen', id)
if not seen or tonumber(seen) < now - tonumber(ARGV[7]) then
  drop(id)
  return 0
end
redis.call('HSET', P .. 's:' .. id, 'players', ARGV[4])
s.players = ARGV[4]
redis.call('DEL', P .. 'r:' .. id)
if #ARGV > 7 then redis.call('HSET', P .. 'r:' .. id, unpack(ARGV, 8)) end
-- Places kept before the grace are in this heartbeat's counts, or their players never came.
redis.call('ZREMRANGEBYSCORE', P .. 'k:' .. id, '-inf', '(' .. (now - tonumber(ARGV[5])))
redis.call('ZADD', P .. 'seen', now, id)
reindex(id, s)
expire(id, s, tonumber(ARGV[6]))
return 1
