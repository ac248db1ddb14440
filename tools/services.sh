# Throwaway PostgreSQL and Redis on loopback, for the server's tests (test.sh) and its cluster benchmark
# (bench/cluster.sh). Source it, then:
#   services_start_postgres   sets SERVICES_POSTGRES (an Npgsql connection string)
#   services_start_redis      sets SERVICES_REDIS (host:port,password=...)
#   services_stop             stops what was started and removes its folder (safe to call twice)
# SERVICES_PG_OPTIONS adds PostgreSQL settings ("-c name=value ...") to the throwaway cluster's.
# Each runs as a non-root user (postgres, or whoever runs this when not root) in a folder of its own
# under /tmp, on a free loopback port, with a random password. Debian's postgresql and redis-server are
# installed when missing (as root).

SERVICES_DIR=""
SERVICES_POSTGRES=""
SERVICES_REDIS=""
_services_pg_data=""
_services_pg_ctl=""
_services_redis_pid=""

_services_install() {
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing $*"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@") >/dev/null 2>&1 \
      || echo "could not install $*"
  else
    echo "the server's tests on $* need it installed (for example: sudo apt-get install $*)"
  fi
}

# as the services' own user: root hands them to postgres, anyone else runs them as themselves
_services_as() {
  if [ "$(id -u)" = "0" ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

_services_dir() {
  if [ -z "$SERVICES_DIR" ]; then
    SERVICES_DIR=$(mktemp -d /tmp/vornish-services.XXXXXX)
    if [ "$(id -u)" = "0" ]; then chown postgres: "$SERVICES_DIR"; fi
    chmod 700 "$SERVICES_DIR"
  fi
}

_services_free_port() {
  python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()'
}

_services_password() {
  head -c 18 /dev/urandom | base64 | tr -d '/+='
}

services_start_postgres() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    _services_install postgresql
    bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  fi
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "no PostgreSQL: the server's tests on it are skipped"
    return 1
  fi
  if [ "$(id -u)" = "0" ] && ! id postgres >/dev/null 2>&1; then
    echo "no postgres user to run PostgreSQL as: the server's tests on it are skipped"
    return 1
  fi
  _services_dir
  local port password
  port=$(_services_free_port)
  password=$(_services_password)
  _services_pg_data="$SERVICES_DIR/pg"
  _services_pg_ctl="$bin/pg_ctl"
  _services_as sh -c "umask 077; printf '%s\n' '$password' > '$SERVICES_DIR/pg.pw'"
  if ! _services_as "$bin/initdb" -D "$_services_pg_data" -U vornish --pwfile="$SERVICES_DIR/pg.pw" \
      --auth=scram-sha-256 -E UTF8 --locale=C.UTF-8 >"$SERVICES_DIR/initdb.log" 2>&1; then
    echo "initdb failed (see $SERVICES_DIR/initdb.log): the server's tests on PostgreSQL are skipped"
    _services_pg_data=""
    return 1
  fi
  # loopback only, its socket in its own folder, no fsync (a throwaway), room for a few hundred clients
  if ! _services_as "$bin/pg_ctl" -D "$_services_pg_data" -l "$SERVICES_DIR/pg.log" -w -t 60 \
      -o "-c listen_addresses=127.0.0.1 -p $port -k $SERVICES_DIR -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=${SERVICES_PG_MAX_CONNECTIONS:-300} -c shared_buffers=128MB ${SERVICES_PG_OPTIONS:-}" \
      start >/dev/null 2>&1; then
    echo "PostgreSQL did not start (see $SERVICES_DIR/pg.log): the server's tests on it are skipped"
    return 1
  fi
  SERVICES_POSTGRES="Host=127.0.0.1;Port=$port;Username=vornish;Password=$password;Database=postgres"
}

services_start_redis() {
  if ! command -v redis-server >/dev/null 2>&1; then
    _services_install redis-server
  fi
  if ! command -v redis-server >/dev/null 2>&1; then
    echo "no Redis: the server's tests on it are skipped"
    return 1
  fi
  _services_dir
  local port password
  port=$(_services_free_port)
  password=$(_services_password)
  _services_as sh -c "umask 077; printf 'requirepass %s\n' '$password' > '$SERVICES_DIR/redis.conf'"
  _services_as redis-server "$SERVICES_DIR/redis.conf" --bind 127.0.0.1 --port "$port" --save "" --appendonly no \
    --dir "$SERVICES_DIR" --logfile "$SERVICES_DIR/redis.log" --pidfile "$SERVICES_DIR/redis.pid" --daemonize yes \
    --maxclients "${SERVICES_REDIS_MAX_CLIENTS:-2000}" >/dev/null 2>&1
  local i
  for i in $(seq 1 100); do
    if [ -s "$SERVICES_DIR/redis.pid" ] && redis-cli -h 127.0.0.1 -p "$port" -a "$password" --no-auth-warning ping 2>/dev/null | grep -q PONG; then
      _services_redis_pid=$(cat "$SERVICES_DIR/redis.pid")
      SERVICES_REDIS="127.0.0.1:$port,password=$password"
      return 0
    fi
    sleep 0.1
  done
  echo "Redis did not start (see $SERVICES_DIR/redis.log): the server's tests on it are skipped"
  [ -s "$SERVICES_DIR/redis.pid" ] && _services_redis_pid=$(cat "$SERVICES_DIR/redis.pid")
  return 1
}

services_stop() {
  if [ -n "$_services_redis_pid" ]; then
    kill "$_services_redis_pid" 2>/dev/null
    local i
    for i in $(seq 1 50); do kill -0 "$_services_redis_pid" 2>/dev/null || break; sleep 0.1; done
    kill -9 "$_services_redis_pid" 2>/dev/null
    _services_redis_pid=""
  fi
  if [ -n "$_services_pg_data" ] && [ -f "$_services_pg_data/postmaster.pid" ]; then
    _services_as "$_services_pg_ctl" -D "$_services_pg_data" -m immediate -w -t 30 stop >/dev/null 2>&1
  fi
  _services_pg_data=""
  if [ -n "$SERVICES_DIR" ]; then
    rm -rf "$SERVICES_DIR"
    SERVICES_DIR=""
  fi
  SERVICES_POSTGRES=""
  SERVICES_REDIS=""
}
