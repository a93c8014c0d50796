# Sourced by .ci/run: a throwaway PostgreSQL cluster for the server tests, on a free loopback port,
# run as an unprivileged user. pg_start exports BOMBLANES_TEST_PG; pg_stop stops it and removes it.
# Installs postgresql when the machine lacks it.

pg_bindir() {
  local d
  for d in /usr/lib/postgresql/*/bin; do
    [ -x "$d/initdb" ] && { echo "$d"; return 0; }
  done
  command -v initdb >/dev/null 2>&1 && { dirname "$(command -v initdb)"; return 0; }
  return 1
}

pg_start() {
  local log=$1 bin user port
  if ! bin=$(pg_bindir); then
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends postgresql) >>"$log" 2>&1
    bin=$(pg_bindir) || { echo "PostgreSQL could not be installed; see $log"; return 1; }
  fi
  # The server refuses to run as root: use the packaged account, or make a plain one.
  user=$(id -un)
  if [ "$(id -u)" -eq 0 ]; then
    user=postgres
    id "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user" >>"$log" 2>&1
  fi
  PG_DIR=$(mktemp -d /tmp/bomblanes-pg.XXXXXX)
  chmod 755 "$PG_DIR"
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1]); s.close()' 2>/dev/null || echo $((20000 + RANDOM % 30000)))
  PG_RUN=()
  [ "$user" != "$(id -un)" ] && PG_RUN=(runuser -u "$user" --)
  chown "$user" "$PG_DIR"
  "${PG_RUN[@]}" "$bin/initdb" -D "$PG_DIR/data" -U ci --auth=trust -E UTF8 >>"$log" 2>&1 || { echo "initdb failed; see $log"; return 1; }
  "${PG_RUN[@]}" "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -p $port -k $PG_DIR -c fsync=off -c max_connections=200" start >>"$log" 2>&1 \
    || { echo "PostgreSQL did not start; see $PG_DIR/server.log"; return 1; }
  PG_BIN=$bin PG_USER=$user
  export BOMBLANES_TEST_PG="Host=127.0.0.1;Port=$port;Username=ci;Database=postgres;Pooling=true"
}

pg_stop() {
  [ -n "${PG_DIR:-}" ] || return 0
  "${PG_RUN[@]}" "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1
  rm -rf "$PG_DIR"
  PG_DIR=
}
