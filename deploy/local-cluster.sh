#!/usr/bin/env bash
# A throwaway cluster on this machine: a PostgreSQL cluster of its own (deploy/throwaway-postgres.sh), three content server
# instances on loopback ports sharing it, and nginx in front (deploy/nginx.conf) terminating TLS; all stopped on exit.
# Needs Debian's postgresql and nginx packages, openssl, curl (and wrk for "bench").
#   deploy/local-cluster.sh                 runs until Ctrl+C; prints the address and a client token
#   deploy/local-cluster.sh bench [SECONDS] [ROUNDS]
#       content GETs and tracking POSTs through nginx: three instances against one, measured in turns (median of ROUNDS,
#       default 3, of SECONDS each, default 5), then a run of both at once in which one instance is killed with kill -9
#       and started again, with the acknowledged tracking writes counted against the rows in PostgreSQL
set -euo pipefail
cd "$(dirname "$0")/.."

mode="${1:-run}"
seconds="${2:-5}"
rounds="${3:-3}"
work=$(mktemp -d)
chmod 755 "$work"
pids=()
instance_pids=("" "" "")

cleanup() {
  # Nothing stops the clean-up halfway: a second Ctrl+C, or a closed terminal or pipe.
  trap '' INT TERM PIPE
  for pid in "${instance_pids[@]}" "${pids[@]}"; do [ -n "$pid" ] && kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  bash deploy/throwaway-postgres.sh stop "$work/pg" || true
  rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'; }

mkdir -p "$work/pg"
(umask 077; bash deploy/throwaway-postgres.sh start "$work/pg" "$(free_port)" >"$work/connection")
connection=$(cat "$work/connection")

dotnet build server -c Release -v quiet -nologo >/dev/null
server_dll="server/bin/Release/net10.0/Borvi.Server.dll"
ports=("$(free_port)" "$(free_port)" "$(free_port)")
https=$(free_port); https_one=$(free_port)

# What the instances share: the database, the content folder, the signing key and the public address. Each has its own
# data folder (nothing in it is shared) and its own rate limit.
export ContentServer__Database__Provider=postgres
export ContentServer__Database__ConnectionString="$connection"
export ContentServer__Security__SigningKey="cluster-$(openssl rand -hex 24)"
export ContentServer__ContentRoot="$PWD/content/server"
export ContentServer__PublicBaseAddress="https://127.0.0.1:$https"
export ContentServer__TrustedProxies__0=127.0.0.1
export Logging__LogLevel__Default=Warning
if [ "$mode" = bench ]; then
  # One load tool from one address stands for many clients here.
  export ContentServer__RateLimit__PermitLimit=1000000000
  export ContentServer__RateLimit__WindowSeconds=1
fi
token=$(ContentServer__DataDirectory="$work/token" dotnet "$server_dll" token | tail -1)

start_instance() { # index
  local i="$1"
  ContentServer__DataDirectory="$work/instance$i" dotnet "$server_dll" --urls "http://127.0.0.1:${ports[$i]}" \
    >>"$work/instance$i.log" 2>&1 &
  instance_pids[$i]=$!
  for _ in $(seq 1 150); do
    curl -sf -o /dev/null "http://127.0.0.1:${ports[$i]}/health" && return 0
    sleep 0.2
  done
  echo "instance $i did not start:" >&2; tail -20 "$work/instance$i.log" >&2; return 1
}
# The first start makes the schema; the others find it (they would also wait on the migration lock if started together).
for i in 0 1 2; do start_instance "$i"; done

openssl req -x509 -newkey ec -pkeyopt ec_paramgen_curve:prime256v1 -nodes -days 1 -subj "/CN=127.0.0.1" \
  -addext "subjectAltName=IP:127.0.0.1" -keyout "$work/key.pem" -out "$work/cert.pem" 2>/dev/null
render_nginx() { # "up" or "down" for each instance
  local marks=() mark
  for mark in "$@"; do if [ "$mark" = down ]; then marks+=(" down"); else marks+=(""); fi; done
  sed -e "s|@WORK@|$work|g" -e "s|@PORT1@|${ports[0]}|" -e "s|@PORT2@|${ports[1]}|" -e "s|@PORT3@|${ports[2]}|" \
    -e "s|@DOWN1@|${marks[0]}|" -e "s|@DOWN2@|${marks[1]}|" -e "s|@DOWN3@|${marks[2]}|" \
    -e "s|@HTTPS@|$https|" -e "s|@HTTPS_ONE@|$https_one|" deploy/nginx.conf >"$work/nginx.conf.new"
  mv "$work/nginx.conf.new" "$work/nginx.conf"
}
# The active health check open-source nginx lacks: /health of each instance twice a second; a change is written into
# the configuration and nginx reloads it. Changes are logged with their time in health.log.
watch_health() {
  local previous="up up up" state
  while true; do
    state=""
    for i in 0 1 2; do
      if curl -sf --max-time 1 -o /dev/null "http://127.0.0.1:${ports[$i]}/health"; then state+="up "; else state+="down "; fi
    done
    state="${state% }"
    if [ "$state" != "$previous" ]; then
      # shellcheck disable=SC2086
      render_nginx $state
      nginx -c "$work/nginx.conf" -e "$work/nginx-error.log" -s reload 2>>"$work/nginx-error.log" || true
      echo "$(date +%s.%N) $state" >>"$work/health.log"
      previous="$state"
    fi
    sleep 0.5
  done
}
render_nginx up up up
nginx -c "$work/nginx.conf" -e "$work/nginx-error.log" &
pids+=($!)
watch_health &
pids+=($!)
for _ in $(seq 1 50); do curl -sf --cacert "$work/cert.pem" -o /dev/null "https://127.0.0.1:$https/health" && break; sleep 0.2; done

psql_count() {
  local password
  password=$(sed 's/.*Password=\([^;]*\).*/\1/' <<<"$connection")
  PGPASSWORD="$password" psql -h 127.0.0.1 -p "$(sed 's/.*Port=\([0-9]*\).*/\1/' <<<"$connection")" -U borvi -d postgres -tAc \
    "SELECT COUNT(*) FROM tracking_events"
}

if [ "$mode" != bench ]; then
  echo "Three instances on ports ${ports[*]}, PostgreSQL at $(sed 's/;Password=[^;]*//' <<<"$connection")"
  echo "Through nginx: https://127.0.0.1:$https (certificate $work/cert.pem); the first instance alone: https://127.0.0.1:$https_one"
  echo "Client token: $token"
  echo "Press Ctrl+C to stop them all."
  wait "${pids[0]}"
  exit 0
fi

content="/v1/content/get/letters_1?language=he"
printf '%s' '{"contentKey":"letters_1","scene":"level_1","deviceID":"dev-1","userId":null,"eventType":"new_high_score","devicePlatform":"LinuxPlayer","AppLanguage":"Hebrew","sessionId":"s-1","appVersion":"1.0","param":"score","value":"120"}' >"$work/event.json"
load() { # port path seconds [body file]
  TOKEN="$token" BODY_FILE="${4:-}" timeout $(($3 + 30)) wrk -t4 -c64 -d"$3s" -s deploy/wrk-count.lua "https://127.0.0.1:$1$2" | grep '^COUNTS'
}
field() { sed -n "s/.*$1=\([^ ]*\).*/\1/p"; }

load "$https" "$content" 2 >/dev/null   # warm-up
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
echo "Through nginx (TLS at nginx), wrk 4 threads 64 connections, median of $rounds rounds of ${seconds}s taken in turns:"
for kind in content tracking; do
  if [ "$kind" = content ]; then path="$content"; body=""; else path="/tracking"; body="$work/event.json"; fi
  : >"$work/three"; : >"$work/one"
  for _ in $(seq 1 "$rounds"); do
    load "$https" "$path" "$seconds" "$body" | field rate >>"$work/three"
    load "$https_one" "$path" "$seconds" "$body" | field rate >>"$work/one"
  done
  three=$(median <"$work/three"); one=$(median <"$work/one")
  printf '  %-8s three instances %8.0f req/s   one instance %8.0f req/s   ratio %s\n' "$kind" "$three" "$one" \
    "$(awk -v a="$three" -v b="$one" 'BEGIN { printf "%.2f", a / b }')"
done

# Content GETs and tracking POSTs together; instance 2 is killed with kill -9 after 3 s and started again after 6 s.
before=$(psql_count)
run=12
t0=$(date +%s.%N)
since() { awk -v a="$t0" -v b="$(date +%s.%N)" 'BEGIN { printf "%.1f", b - a }'; }
load "$https" "$content" "$run" >"$work/get.out" &
get_pid=$!
load "$https" "/tracking" "$run" "$work/event.json" >"$work/post.out" &
post_pid=$!
sleep 3
kill -9 "${instance_pids[1]}"; wait "${instance_pids[1]}" 2>/dev/null || true
echo "  kill -9 of instance 2 at $(since) s"
sleep 3
start_instance 1
echo "  instance 2 started again, its /health answering at $(since) s"
wait "$get_pid" "$post_pid"
after=$(psql_count)
acknowledged=$(field ok <"$work/post.out")
while read -r at state; do
  echo "  health check: instances $state at $(awk -v a="$t0" -v b="$at" 'BEGIN { printf "%.1f", b - a }') s"
done < <(awk -v t="$t0" '$1 >= t' "$work/health.log" 2>/dev/null)
echo "  content GETs:    $(sed 's/^COUNTS //' "$work/get.out")"
echo "  tracking POSTs:  $(sed 's/^COUNTS //' "$work/post.out")"
echo "  tracking rows stored during the run: $((after - before)); acknowledged (204): $acknowledged; lost: $(( acknowledged > after - before ? acknowledged - (after - before) : 0 ))"
