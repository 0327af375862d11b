-- ARGV: prefix, expiry ms. Drops entries whose last heartbeat is older than the expiry; their listings.
local ids = redis.call('ZRANGEBYSCORE', P .. 'seen', '-inf', '(' .. (now_ms() - tonumber(ARGV[2])), 'LIMIT', 0, 1000)
local rows = {}
for _, id in ipairs(ids) do
  local s = load_server(id)
  if s then rows[#rows + 1] = listing(id, s) end
  drop(id)
end
return rows
