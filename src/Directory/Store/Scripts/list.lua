-- ARGV: prefix, expiry ms, index key (without prefix), after ("" for the start), limit, protocol ("" any),
-- not full ("1"). Rows of listings, then the cursor of the next page as the last element ("" on the last).
local oldest = now_ms() - tonumber(ARGV[2])
local index = P .. ARGV[3]
local limit = tonumber(ARGV[5])
local start = ARGV[4] == '' and '-' or '(' .. ARGV[4]
local rows, last = {}, ''
local scanned = 0
-- A page looks at a bounded number of ids, so a filter that lets few through cannot stall the store.
while scanned < 2000 do
  local ids = redis.call('ZRANGEBYLEX', index, start, '+', 'LIMIT', 0, 200)
  if #ids == 0 then return { rows, '' } end
  for _, id in ipairs(ids) do
    scanned = scanned + 1
    if #rows == limit then return { rows, last } end
    local seen = redis.call('ZSCORE', P .. 'seen', id)
    local s = seen and tonumber(seen) >= oldest and load_server(id)
    if s and (ARGV[6] == '' or s.protocol == ARGV[6]) then
      local row = listing(id, s)
      if ARGV[7] ~= '1' or tonumber(row[7]) < tonumber(s.capacity) then
        rows[#rows + 1] = row
        last = id
      end
    end
    start = '(' .. id
  end
end
return { rows, start:sub(2) }
