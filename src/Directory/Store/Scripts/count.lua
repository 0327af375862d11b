-- ARGV: prefix, expiry ms. How many entries had a heartbeat within the expiry.
return redis.call('ZCOUNT', P .. 'seen', now_ms() - tonumber(ARGV[2]), '+inf')
