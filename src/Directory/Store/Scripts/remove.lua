-- ARGV: prefix, id, token hash. 1 done, 0 unknown, -1 not the entry's token.
local s = load_server(ARGV[2])
if not s then return 0 end
if s.token ~= ARGV[3] then return -1 end
drop(ARGV[2])
return 1
