#!/usr/bin/env bash
# The server as several processes behind a load balancer, under load, all on loopback: a throwaway
# PostgreSQL and Redis (tools/services.sh), three server processes sharing them and one token key file,
# HAProxy in front (src/Vornish.Server/haproxy.example.cfg with this run's ports), then the load
# generator (bench/Vornish.LoadGen) against HAProxy. Everything it started is stopped when it ends,
# whichever way it ends.
#
#   bench/cluster.sh [--kill-after SECONDS] [load generator options...]
#     --kill-after S   kill -9 the second server process S seconds into the run
#   CLUSTER_DATABASE_OPTIONS=";Multiplexing=true" adds Npgsql settings to the processes' connection string
#   CLUSTER_HAPROXY_THREADS=N runs HAProxy with N threads instead of the example's 4
#   CLUSTER_SERVER_ENV="NAME=VALUE ..." and CLUSTER_LOADGEN_ENV="..." add to the environment of the server
#     processes and of the load generator (e.g. the runtime's DOTNET_ settings)
#   CLUSTER_POOL=N sets each process's PostgreSQL pool (default 40)
#   CLUSTER_PG_OPTIONS="-c name=value ..." adds PostgreSQL settings
#   CLUSTER_PG_UNSAFE=1 runs PostgreSQL without flushing its commits to disk (as the tests' throwaway does)
#   CLUSTER_PG_STATEMENTS=N prints PostgreSQL's N costliest statements of the run (pg_stat_statements) and the
#     plans of the first statements slower than 0.5 s
#   e.g. bench/cluster.sh --players 10000
#        bench/cluster.sh --players 3000 --retries 3 --coupon --verify --chat-pair --kill-after 4
set -uo pipefail
cd "$(dirname "$0")/.."
. tools/services.sh

kill_after=""
args=()
while [ $# -gt 0 ]; do
  case "$1" in
    --kill-after) kill_after="$2"; shift 2 ;;
    --kill-after=*) kill_after="${1#*=}"; shift ;;
    *) args+=("$1"); shift ;;
  esac
done

work=$(mktemp -d /tmp/vornish-cluster.XXXXXX)
chmod 700 "$work"
servers=()
killer=""
cleanup() {
  [ -n "$killer" ] && kill "$killer" 2>/dev/null
  [ -s "$work/haproxy.pid" ] && kill "$(cat "$work/haproxy.pid")" 2>/dev/null
  for pid in "${servers[@]}"; do kill "$pid" 2>/dev/null; done
  for pid in "${servers[@]}"; do
    for _ in $(seq 1 50); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$pid" 2>/dev/null
  done
  services_stop
  rm -rf "$work"
}
trap cleanup EXIT
trap 'exit 130' INT; trap 'exit 143' TERM; trap 'exit 129' HUP

if ! command -v haproxy >/dev/null 2>&1; then
  _services_install haproxy
fi
command -v haproxy >/dev/null 2>&1 || { echo "no haproxy"; exit 1; }

echo "load before: $(uptime)"
dotnet build -c Release src/Vornish.Server -nologo -v quiet >"$work/build.log" 2>&1 \
  && dotnet build -c Release bench/Vornish.LoadGen -nologo -v quiet >>"$work/build.log" 2>&1 \
  || { cat "$work/build.log"; exit 1; }

# room for three processes' connection pools; the database flushes its commits to disk as an operator's
# would (the throwaway's own default for tests is to flush nothing): CLUSTER_PG_UNSAFE=1 leaves it so
pg_options="-c fsync=on -c synchronous_commit=on -c full_page_writes=on"
[ -n "${CLUSTER_PG_UNSAFE:-}" ] && pg_options=""
pg_options="$pg_options ${CLUSTER_PG_OPTIONS:-}"
[ -n "${CLUSTER_PG_STATEMENTS:-}" ] && pg_options="$pg_options -c shared_preload_libraries=pg_stat_statements,auto_explain -c auto_explain.log_min_duration=500ms"
SERVICES_PG_MAX_CONNECTIONS=400 SERVICES_PG_OPTIONS="$pg_options" services_start_postgres || exit 1
services_start_redis || exit 1
(umask 077; printf '%s;Maximum Pool Size=%s%s\n' "$SERVICES_POSTGRES" "${CLUSTER_POOL:-40}" "${CLUSTER_DATABASE_OPTIONS:-}" >"$work/database"; printf '%s\n' "$SERVICES_REDIS" >"$work/redis")

server=src/Vornish.Server/bin/Release/net10.0/Vornish.Server
"$server" --token-key-file "$work/token.key" --rotate-token-key >/dev/null || exit 1

ports=()
for i in 1 2 3; do
  port=$(_services_free_port)
  ports+=("$port")
  # every simulated player comes through the proxy from this machine's one address
  env ${CLUSTER_SERVER_ENV:-} "$server" --urls "http://127.0.0.1:$port" --data-dir "$work/server$i" --database "@$work/database" --redis "@$work/redis" \
    --token-key-file "$work/token.key" --trusted-proxies 127.0.0.1 --registrations-per-minute 10000000 \
    --chat-negotiations-per-address-per-minute 1000000 >"$work/server$i.log" 2>&1 &
  servers+=("$!")
done
for i in 0 1 2; do
  for _ in $(seq 1 300); do
    curl -s -o /dev/null "http://127.0.0.1:${ports[$i]}/prod/" && break
    kill -0 "${servers[$i]}" 2>/dev/null || { echo "server $((i + 1)) did not start:"; cat "$work/server$((i + 1)).log"; exit 1; }
    sleep 0.1
  done
done

front=$(_services_free_port)
# HAProxy takes a file for every player's connection and one for each of its own to a process, within
# this shell's file limit (which it cannot raise here): its connections to the processes for the calls
# are capped (500 each), and the players' connections fit beside them (with half the files each, the
# first 9,900 players took every file and the other 100 of 10,000 waited out the whole run). It would
# reserve two files for every player's connection and refuse to start: "no strict-limits" lets it.
front_max=$(( $(ulimit -Hn) - 4500 ))
[ "$front_max" -gt 40000 ] && front_max=40000
sed -e "s/127.0.0.1:5080/127.0.0.1:$front/" -e "s/127.0.0.1:5081/127.0.0.1:${ports[0]}/" \
    -e "s/127.0.0.1:5082/127.0.0.1:${ports[1]}/" -e "s/127.0.0.1:5083/127.0.0.1:${ports[2]}/" \
    -e "s/sc0_conn_cur gt 256/sc0_conn_cur gt 1000000/" \
    -e "s/maxconn 40000/maxconn $front_max/" \
    -e "s/ulimit-n 90000/ulimit-n $(ulimit -Hn)\n    no strict-limits/" \
    ${CLUSTER_HAPROXY_THREADS:+-e "s/nbthread 4/nbthread $CLUSTER_HAPROXY_THREADS/"} \
    src/Vornish.Server/haproxy.example.cfg >"$work/haproxy.cfg"
haproxy -f "$work/haproxy.cfg" -D -p "$work/haproxy.pid" || exit 1
for _ in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$front/prod/" && break; sleep 0.1; done
echo "PostgreSQL, Redis, servers on ${ports[*]}, HAProxy on $front"

if [ -n "$kill_after" ]; then
  (sleep "$kill_after"; echo "killing server 2 (pid ${servers[1]})"; kill -9 "${servers[1]}") &
  killer=$!
fi

# CPU seconds a process and its children (the ones that ended, and PostgreSQL's backends still running) took
cpu_of() {
  local pid=$1 ticks
  ticks=$(getconf CLK_TCK)
  { awk '{print $14 + $15 + $16 + $17}' "/proc/$pid/stat" 2>/dev/null
    for child in $(ps -o pid= --ppid "$pid" 2>/dev/null); do awk '{print $14 + $15}' "/proc/$child/stat" 2>/dev/null; done
  } | awk -v t="$ticks" '{s += $1} END {printf "%.1f", s / t}'
}
postmaster=$(head -1 "$_services_pg_data/postmaster.pid" 2>/dev/null)
cpu_parts() { echo "$(for pid in "${servers[@]}"; do cpu_of "$pid"; echo -n " "; done) $(cpu_of "$postmaster") $(cpu_of "$_services_redis_pid") $(cpu_of "$(cat "$work/haproxy.pid")")"; }
cpu_before=$(cpu_parts)
psql_run() { PGPASSWORD=$(sed -n 's/.*Password=\([^;]*\).*/\1/p' <<<"$SERVICES_POSTGRES") psql -X -q -h 127.0.0.1 \
  -p "$(sed -n 's/.*Port=\([0-9]*\).*/\1/p' <<<"$SERVICES_POSTGRES")" -U vornish -d postgres "$@"; }
if [ -n "${CLUSTER_PG_STATEMENTS:-}" ]; then
  psql_run -c "CREATE EXTENSION IF NOT EXISTS pg_stat_statements" -c "SELECT pg_stat_statements_reset()" >/dev/null
fi

env ${CLUSTER_LOADGEN_ENV:-} dotnet bench/Vornish.LoadGen/bin/Release/net10.0/Vornish.LoadGen.dll --server "http://127.0.0.1:$front/prod/" "${args[@]}"
rc=$?
cpu_after=$(cpu_parts)
echo "CPU seconds in the run: $(paste -d' ' <(echo $cpu_before | tr ' ' '\n') <(echo $cpu_after | tr ' ' '\n') \
  | awk 'BEGIN {split("server1 server2 server3 postgres redis haproxy", n)} {if ($2 == 0) printf "%s gone  ", n[NR]; else printf "%s %.1f  ", n[NR], $2 - $1}')"
if [ -n "${CLUSTER_PG_STATEMENTS:-}" ]; then
  psql_run -P pager=off -c "SELECT calls, round(total_exec_time)::bigint AS ms, round((total_exec_time / calls)::numeric, 3) AS ms_a_call,
      rows, shared_blks_hit + shared_blks_read AS blocks, wal_bytes, left(regexp_replace(query, '\\s+', ' ', 'g'), 110) AS query
    FROM pg_stat_statements ORDER BY total_exec_time DESC LIMIT ${CLUSTER_PG_STATEMENTS}"
  grep -m 3 -A 14 "plan:" "$SERVICES_DIR/pg.log"
fi
for i in 0 1 2; do
  if [ -r "/proc/${servers[$i]}/status" ]; then
    echo "server $((i + 1)): peak resident $(awk '/VmHWM/ {print int($2 / 1024) " MiB"}' "/proc/${servers[$i]}/status")"
  else
    echo "server $((i + 1)): not running"
  fi
done
echo "load after: $(uptime)"
exit $rc
