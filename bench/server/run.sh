#!/usr/bin/env bash
# Requests per second for one training set over loopback: the content server against nginx serving the same JSON
# as a static file, both over HTTPS and over plain HTTP, side by side in one run. Needs wrk, nginx, openssl, curl.
# The two servers are measured in turns, several rounds, and the median of each is printed, so that other load on
# the machine touches both alike.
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

cleanup() {
  [ -n "$server_pid" ] && kill "$server_pid" 2>/dev/null || true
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
