#!/usr/bin/env bash
# The services server benchmark: raises the open-file limit (the flood holds 20,000 connections
# and the bench their 20,000 other ends), starts a private PostgreSQL in a temporary folder as an
# unprivileged user on a loopback port (unless TIDEHALL_BENCH_PG names one), runs
# bench/Tidehall.ServerBench and stops the PostgreSQL again.
#   bench/server-bench.sh [seconds per run] [rounds]
set -euo pipefail
cd "$(dirname "$0")/.."
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"

if [[ -z "${TIDEHALL_BENCH_PG:-}" ]]; then
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [[ -x "${pg_bin:-}/initdb" ]]; then
    as_pg() { if [[ $(id -u) -eq 0 ]]; then runuser -u nobody -- "$@"; else "$@"; fi; }
    pg_dir=$(mktemp -d /tmp/tidehall-benchpg.XXXXXX)
    [[ $(id -u) -ne 0 ]] || chown nobody "$pg_dir"
    trap 'as_pg "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true; rm -rf "$pg_dir"' EXIT
    as_pg "$pg_bin/initdb" -D "$pg_dir/data" -U tidehall --auth=trust -E UTF8 --no-locale >/dev/null
    port=$((20000 + RANDOM % 30000))
    as_pg "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/log" -w \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_dir -c max_connections=400 -c shared_buffers=256MB" start >/dev/null
    as_pg "$pg_bin/createdb" -h 127.0.0.1 -p "$port" -U tidehall tidehall_bench
    export TIDEHALL_BENCH_PG="Host=127.0.0.1;Port=$port;Database=tidehall_bench;Username=tidehall;Maximum Pool Size=200"
  else
    echo "no PostgreSQL server found: the PostgreSQL rows are left out" >&2
  fi
fi
dotnet run -c Release --project bench/Tidehall.ServerBench -- "$@"
