#!/usr/bin/env bash
# A PostgreSQL cluster of its own, for the tests and the local cluster: its data folder under DIR, listening on
# 127.0.0.1:PORT only, a superuser "borvi" with a password made for this run (scram-sha-256; nothing kept in the repo).
# Needs Debian's postgresql package (pg_ctl, initdb). PostgreSQL will not run as root, so under root it runs as the
# package's "postgres" user.
#   deploy/throwaway-postgres.sh start DIR PORT   starts it; prints an Npgsql connection string to its "postgres" database
#   deploy/throwaway-postgres.sh stop DIR         stops it (the caller removes DIR)
set -euo pipefail

bin=$(dirname "$(command -v pg_ctl 2>/dev/null || ls -d /usr/lib/postgresql/*/bin/pg_ctl 2>/dev/null | sort -V | tail -1)")
[ -x "$bin/pg_ctl" ] || { echo "pg_ctl not found: install Debian's postgresql package" >&2; exit 3; }

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "${1:-}" in
  start)
    dir="$2"; port="$3"
    mkdir -p "$dir/sock"
    password=$(openssl rand -hex 24)
    printf '%s\n' "$password" >"$dir/pwfile"
    chmod 600 "$dir/pwfile"
    [ "$(id -u)" -eq 0 ] && chown -R postgres: "$dir"
    as_owner "$bin/initdb" -D "$dir/data" -U borvi --pwfile="$dir/pwfile" --auth=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    rm -f "$dir/pwfile"
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/postgres.log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $dir/sock -c max_connections=300 ${BORVI_PG_OPTIONS:-}" start >/dev/null \
      || { cat "$dir/postgres.log" >&2; exit 1; }
    echo "Host=127.0.0.1;Port=$port;Username=borvi;Password=$password;Database=postgres"
    ;;
  stop)
    dir="$2"
    [ -d "$dir/data" ] && as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null 2>&1 || true
    ;;
  *)
    echo "usage: $0 start DIR PORT | stop DIR" >&2; exit 2 ;;
esac
