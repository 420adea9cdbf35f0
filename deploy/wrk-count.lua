-- wrk script for deploy/local-cluster.sh: sends the token of $TOKEN, POSTs the file $BODY_FILE when it is set, and counts
-- the answers: 2xx (acknowledged) and the others by the second (since the run's start) in which they came.
wrk.headers["x-access-token"] = os.getenv("TOKEN")
local body_file = os.getenv("BODY_FILE")
if body_file and body_file ~= "" then
  local file = io.open(body_file)
  wrk.body = file:read("*a")
  file:close()
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/json"
end

local threads = {}
function setup(thread) table.insert(threads, thread) end

function init(args)
  ok = 0
  failed = 0
  failures = {}
  started = os.time()
end

function response(status, headers, body)
  if status >= 200 and status < 300 then
    ok = ok + 1
  else
    failed = failed + 1
    local second = os.time() - started
    failures[second] = (failures[second] or 0) + 1
  end
end

function done(summary, latency, requests)
  local total_ok, total_failed, by_second = 0, 0, {}
  for _, thread in ipairs(threads) do
    total_ok = total_ok + thread:get("ok")
    total_failed = total_failed + thread:get("failed")
    for second, count in pairs(thread:get("failures")) do by_second[second] = (by_second[second] or 0) + count end
  end
  local seconds = {}
  for second in pairs(by_second) do table.insert(seconds, second) end
  table.sort(seconds)
  local list = {}
  for _, second in ipairs(seconds) do table.insert(list, second .. "s:" .. by_second[second]) end
  local errors = summary.errors
  io.write(string.format("COUNTS ok=%d failed=%d socket_errors=%d rate=%.0f failures_by_second=%s\n", total_ok, total_failed,
    errors.connect + errors.read + errors.write + errors.timeout, summary.requests / (summary.duration / 1e6),
    #list > 0 and table.concat(list, ",") or "none"))
end
