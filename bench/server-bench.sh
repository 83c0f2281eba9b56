#!/usr/bin/env bash
# The services server benchmark: raises the open-file limit, starts a private PostgreSQL in a temporary
# folder as an unprivileged user on a loopback port (unless TIDEHALL_BENCH_PG names one), runs
# bench/Tidehall.ServerBench and stops the PostgreSQL again.
#   bench/server-bench.sh [seconds per run] [rounds] [part ...]
# Parts (default all): board writes spends flood two kill. Where the parts run, as taskset core lists:
#   TIDEHALL_BENCH_PG_CORES (the PostgreSQL), TIDEHALL_BENCH_LOAD_CORES (the load generator of "two"),
#   TIDEHALL_BENCH_SERVER_CORES ("A/B": the first and second server process of "two"; A also for flood and kill).
set -euo pipefail
cd "$(dirname "$0")/.."
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"
dotnet build -c Release bench/Tidehall.ServerBench -nodeReuse:false --disable-build-servers -v q -nologo >/dev/null

if [[ -z "${TIDEHALL_BENCH_PG:-}" ]]; then
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
  if [[ -x "${pg_bin:-}/initdb" ]]; then
    as_pg() { if [[ $(id -u) -eq 0 ]]; then runuser -u nobody -- "$@"; else "$@"; fi; }
    pin=()
    [[ -z "${TIDEHALL_BENCH_PG_CORES:-}" ]] || pin=(taskset -c "$TIDEHALL_BENCH_PG_CORES")
    pg_dir=$(mktemp -d /tmp/tidehall-benchpg.XXXXXX)
    [[ $(id -u) -ne 0 ]] || chown nobody "$pg_dir"
    trap 'as_pg "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true; rm -rf "$pg_dir"' EXIT
    as_pg "$pg_bin/initdb" -D "$pg_dir/data" -U tidehall --auth=trust -E UTF8 --no-locale >/dev/null
    port=$((20000 + RANDOM % 30000))
    run_as=()
    [[ $(id -u) -ne 0 ]] || run_as=(runuser -u nobody --)
    "${pin[@]}" "${run_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/log" -w \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $pg_dir -c max_connections=400 -c shared_buffers=256MB -c track_wal_io_timing=on" start >/dev/null
    as_pg "$pg_bin/createdb" -h 127.0.0.1 -p "$port" -U tidehall tidehall_bench
    export TIDEHALL_BENCH_PG="Host=127.0.0.1;Port=$port;Database=tidehall_bench;Username=tidehall;Maximum Pool Size=200"
    export TIDEHALL_BENCH_PG_PIDFILE="$pg_dir/data/postmaster.pid"
  else
    echo "no PostgreSQL server found: the PostgreSQL rows are left out" >&2
  fi
fi
dotnet bench/Tidehall.ServerBench/bin/Release/net10.0/Tidehall.ServerBench.dll "$@"
