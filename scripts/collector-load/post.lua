-- wrk script: POSTs the game's own session document, each request with a session key of its own
-- (so every upload is a new session to store, not an "already received").
local f = assert(io.open(os.getenv("SESSION_FILE") or "scripts/collector-load/session.json", "rb"))
local doc = f:read("*a")
f:close()
local template = "1d364bf3-ff76-44da-bfc4-e185555cf964"
local s, e = doc:find(template, 1, true)
assert(s, "the sample session has lost its key")
local head, tail = doc:sub(1, s - 1), doc:sub(e + 1)
local headers = { ["Content-Type"] = "application/json" }

local threads = {}
function setup(thread)
  table.insert(threads, thread)
  thread:set("tid", #threads)
end

local counter = 0
function request()
  counter = counter + 1
  local key = string.format("0000%04x-0000-4000-a000-%012x", tid, counter)
  return wrk.format("POST", "/v6/analytics/session", headers, head .. key .. tail)
end

-- Each thread counts the uploads answered 201 ("stored"); the total is what the database must hold at least.
created = 0
function response(status, headers, body)
  if status == 201 then created = created + 1 end
end

function done(summary, latency, requests)
  local total = 0
  for _, t in ipairs(threads) do total = total + t:get("created") end
  io.write(string.format("created %d\n", total))
end
