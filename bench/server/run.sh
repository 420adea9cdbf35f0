#!/usr/bin/env bash
# Requests per second for one training set over loopback: the content server against nginx serving the same JSON
# as a static file, both over HTTPS and over plain HTTP, side by side in one run. Needs wrk, nginx, openssl, curl.
# The two servers are measured in turns, several rounds, and the median of each is printed, so that other load on
# the machine touches both alike.
# Then tracking writes: POST /tracking over HTTPS from 64 connections against a fresh database (rate and 99th
# percentile latency), and a bare Microsoft.Data.Sqlite loop (bench/server/sqlite-loop.cs) inserting the same rows
# in transactions of the size the server's writer used on average, with the ratios.
# Usage: bench/server/run.sh [seconds per measurement, default 5] [rounds, default 3]
set -euo pipefail
cd "$(dirname "$0")/../.."

duration="${1:-5}"
rounds="${2:-3}"
threads=4
connections=64
key="letters_1"
language="he"
work=$(mktemp -d)
server_pid=""
nginx_pid=""
tracking_pid=""
# POST /tracking with 64 writers before events were written in batches (each request its own SQLite write).
tracking_before=534

cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
  [ -n "$tracking_pid" ] && kill "$tracking_pid" 2>/dev/null || true
  [ -n "$nginx_pid" ] && kill "$nginx_pid" 2>/dev/null || true
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'; }

dotnet build server -c Release -v quiet -nologo >/dev/null
server_dll="server/bin/Release/net10.0/Borvi.Server.dll"

# A signing key for this run only; the limit is raised so the load tool is not turned away.
export ContentServer__Security__SigningKey="bench-$(openssl rand -hex 24)"
export ContentServer__DataDirectory="$work/data"
export ContentServer__RateLimit__PermitLimit=1000000000
export ContentServer__RateLimit__WindowSeconds=1
export Logging__LogLevel__Default=Warning
token=$(dotnet "$server_dll" token | tail -1)

openssl req -x509 -newkey ec -pkeyopt ec_paramgen_curve:prime256v1 -nodes -days 1 -subj "/CN=127.0.0.1" \
  -keyout "$work/key.pem" -out "$work/cert.pem" 2>/dev/null
openssl pkcs12 -export -inkey "$work/key.pem" -in "$work/cert.pem" -out "$work/cert.pfx" -passout pass: 2>/dev/null

server_https=$(free_port); server_http=$(free_port); nginx_https=$(free_port); nginx_http=$(free_port)
export Kestrel__Certificates__Default__Path="$work/cert.pfx"
export Kestrel__Certificates__Default__Password=""
dotnet "$server_dll" --urls "https://127.0.0.1:$server_https;http://127.0.0.1:$server_http" >"$work/server.log" 2>&1 &
server_pid=$!

path="/v1/content/get/$key?language=$language"
for _ in $(seq 1 100); do
  curl -s -o /dev/null -H "x-access-token: $token" "http://127.0.0.1:$server_http$path" && break
  sleep 0.2
done
mkdir -p "$work/www/v1/content/get/$key"
# The exact bytes the server answers over HTTPS, so both sides send the same body.
curl -sf -k -H "x-access-token: $token" "https://127.0.0.1:$server_https$path" -o "$work/www/v1/content/get/$key/index.json"

cat >"$work/nginx.conf" <<CONF
worker_processes auto;
daemon off;
pid $work/nginx.pid;
error_log $work/nginx-error.log warn;
events { worker_connections 4096; }
http {
  access_log off;
  # The content server keeps a connection open for any number of requests; so does nginx here (its default closes after 1000,
  # which would cost it a new TLS handshake every 1000 requests).
  keepalive_requests 1000000000;
  keepalive_timeout 75s;
  client_body_temp_path $work/tmp-body;
  proxy_temp_path $work/tmp-proxy;
  fastcgi_temp_path $work/tmp-fastcgi;
  uwsgi_temp_path $work/tmp-uwsgi;
  scgi_temp_path $work/tmp-scgi;
  default_type application/json;
  server {
    listen 127.0.0.1:$nginx_http;
    listen 127.0.0.1:$nginx_https ssl;
    ssl_certificate $work/cert.pem;
    ssl_certificate_key $work/key.pem;
    root $work/www;
    location = /v1/content/get/$key { try_files /v1/content/get/$key/index.json =404; }
  }
}
CONF
nginx -c "$work/nginx.conf" -e "$work/nginx-error.log" &
nginx_pid=$!
sleep 1

measure() { # url, extra wrk arguments...
  local url="$1"; shift
  timeout $((duration + 30)) wrk -t"$threads" -c"$connections" -d"${duration}s" "$@" "$url" | awk '/Requests\/sec/ {print $2}'
}

# Warm-up so the server's first-request work is not counted.
measure "http://127.0.0.1:$server_http$path" -H "x-access-token: $token" >/dev/null

range() { sort -n | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%.0f-%.0f", lo, hi }'; }
median() { sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

bytes=$(wc -c <"$work/www/v1/content/get/$key/index.json")
echo "Training set $key ($language), $bytes bytes; wrk $threads threads, $connections connections, ${duration}s per measurement, median of $rounds rounds, loopback"
for scheme in https http; do
  if [ "$scheme" = https ]; then sp=$server_https; np=$nginx_https; else sp=$server_http; np=$nginx_http; fi
  : >"$work/s"; : >"$work/n"
  for _ in $(seq 1 "$rounds"); do
    measure "$scheme://127.0.0.1:$sp$path" -H "x-access-token: $token" >>"$work/s"
    measure "$scheme://127.0.0.1:$np$path" >>"$work/n"
  done
  s=$(median <"$work/s"); n=$(median <"$work/n")
  ratio=$(awk -v s="$s" -v n="$n" 'BEGIN { printf "%.2f", s / n }')
  printf '%-5s content server %8.0f req/s (%s)   nginx static file %8.0f req/s (%s)   ratio %s\n' \
    "$scheme" "$s" "$(range <"$work/s")" "$n" "$(range <"$work/n")" "$ratio"
done

# Tracking writes, on a server of their own so its writer's batch sizes count only this load.
kill "$nginx_pid" 2>/dev/null || true
tracking_https=$(free_port)
ContentServer__DataDirectory="$work/tracking-data" dotnet "$server_dll" --urls "https://127.0.0.1:$tracking_https" \
  --Logging:LogLevel:Borvi.Server.Storage.TrackingStore=Information >"$work/tracking.log" 2>&1 &
tracking_pid=$!
for _ in $(seq 1 100); do
  curl -sf -k -o /dev/null "https://127.0.0.1:$tracking_https/health" && break
  sleep 0.2
done
dotnet build bench/server/sqlite-loop.cs -c Release -v quiet -nologo >/dev/null

# p99 from wrk's latency table, in milliseconds.
track() {
  TOKEN="$token" timeout $((duration + 30)) wrk -t"$threads" -c"$connections" -d"${duration}s" --latency \
    -s bench/server/tracking.lua "https://127.0.0.1:$tracking_https/tracking" >"$work/wrk.out"
  if grep -q "Non-2xx" "$work/wrk.out"; then echo "tracking: some answers were not 204:" >&2; grep "Non-2xx" "$work/wrk.out" >&2; fi
  awk '/Requests\/sec/ { print $2 }' "$work/wrk.out" >>"$work/t"
  awk '$1 == "99%" { v = $2; u = v; sub(/[0-9.]+/, "", u); sub(/[a-z]+/, "", v);
    print (u == "us") ? v / 1000 : (u == "s") ? v * 1000 : v }' "$work/wrk.out" >>"$work/p"
}
: >"$work/t"; : >"$work/p"
track; : >"$work/t"; : >"$work/p"   # warm-up
for _ in $(seq 1 "$rounds"); do track; done
kill -TERM "$tracking_pid"; wait "$tracking_pid" 2>/dev/null || true; tracking_pid=""
batch=$(sed -n 's/.*Tracking writer: \([0-9]*\) events in \([0-9]*\) batches.*/\1 \2/p' "$work/tracking.log" | awk '{ printf "%.1f", $1 / $2 }')
: >"$work/b"
for _ in $(seq 1 "$rounds"); do
  rm -f "$work"/loop.db*
  dotnet run -c Release --no-build bench/server/sqlite-loop.cs -- "$work/loop.db" "$batch" "$duration" >>"$work/b"
done
t=$(median <"$work/t"); p=$(median <"$work/p"); b=$(median <"$work/b")
printf 'tracking POST /tracking (https, %s connections) %8.0f req/s (%s), p99 %.1f ms (%s); writer batches of %s on average\n' \
  "$connections" "$t" "$(range <"$work/t")" "$p" "$(sort -n "$work/p" | awk 'NR == 1 { lo = $1 } { hi = $1 } END { printf "%.1f-%.1f", lo, hi }')" "$batch"
printf 'bare Microsoft.Data.Sqlite loop, batches of %s %8.0f rows/s (%s)   ratio %s (goal at least 0.5)\n' \
  "$batch" "$b" "$(range <"$work/b")" "$(awk -v t="$t" -v b="$b" 'BEGIN { printf "%.2f", t / b }')"
printf 'against %s req/s before batching: %sx (goal at least 20x, p99 under 50 ms)\n' \
  "$tracking_before" "$(awk -v t="$t" -v o="$tracking_before" 'BEGIN { printf "%.1f", t / o }')"
