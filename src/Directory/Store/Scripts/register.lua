-- ARGV: prefix, id, token hash, name, host, port, region, protocol, capacity, room size, key ttl ms
local id = ARGV[2]
local previous = redis.call('GET', P .. 'e:' .. ARGV[5] .. ':' .. ARGV[6])
if previous then drop(previous) end
redis.call('HSET', P .. 's:' .. id, 'token', ARGV[3], 'name', ARGV[4], 'host', ARGV[5], 'port', ARGV[6],
  'region', ARGV[7], 'protocol', ARGV[8], 'capacity', ARGV[9], 'roomSize', ARGV[10], 'players', '0')
redis.call('SET', P .. 'e:' .. ARGV[5] .. ':' .. ARGV[6], id)
redis.call('ZADD', P .. 'seen', now_ms(), id)
redis.call('ZADD', P .. 'all', 0, id)
redis.call('ZADD', P .. 'reg:' .. ARGV[7], 0, id)
local s = load_server(id)
reindex(id, s)
expire(id, s, tonumber(ARGV[11]))
return 1
