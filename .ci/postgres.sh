#!/usr/bin/env bash
# Starts a throw-away PostgreSQL cluster for the leaderboard's tests and exports HINGEBLADE_TEST_POSTGRES.
# Sourced by .ci/run. The cluster runs as an unprivileged user (the server refuses root), listens on a Unix socket
# in its own temporary folder only (no TCP port to collide with), and is stopped and removed on exit.
# Needs Debian's postgresql package; without it, this says so and the PostgreSQL tests fail on CI with the reason.

start_test_postgres() {
  local bin
  bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$bin" ] || [ ! -x "$bin/initdb" ]; then
    echo "PostgreSQL is not installed (Debian package postgresql): the leaderboard's PostgreSQL tests will say so" >&2
    return 0
  fi
  local user as=()
  if [ "$(id -u)" = 0 ]; then
    user=postgres
    id "$user" >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin "$user"
    as=(runuser -u "$user" --)
  else
    user=$(id -un)
  fi
  HINGEBLADE_PG_DIR=$(mktemp -d /tmp/hingeblade-pg.XXXXXX)
  chown "$user" "$HINGEBLADE_PG_DIR"
  # From inside the cluster's folder: the server's user may not enter the clone's folder.
  (cd "$HINGEBLADE_PG_DIR" && "${as[@]}" "$bin/initdb" -D "$HINGEBLADE_PG_DIR/data" -U postgres -A trust -E UTF8 --no-sync >/dev/null)
  # Durability is not what the tests check: fsync off keeps the many small databases quick.
  (cd "$HINGEBLADE_PG_DIR" && "${as[@]}" "$bin/pg_ctl" -D "$HINGEBLADE_PG_DIR/data" -l "$HINGEBLADE_PG_DIR/server.log" -w -t 60 \
    -o "-c listen_addresses='' -k $HINGEBLADE_PG_DIR -p 5432 -c fsync=off -c max_connections=300" start >/dev/null)
  HINGEBLADE_PG_STOP=("${as[@]}" "$bin/pg_ctl" -D "$HINGEBLADE_PG_DIR/data" -m fast -w stop)
  export HINGEBLADE_TEST_POSTGRES="Host=$HINGEBLADE_PG_DIR;Port=5432;Username=postgres;Database=postgres"
  echo "PostgreSQL for the tests: $HINGEBLADE_TEST_POSTGRES"
}

stop_test_postgres() {
  if [ -n "${HINGEBLADE_PG_DIR:-}" ]; then
    (cd "$HINGEBLADE_PG_DIR" && "${HINGEBLADE_PG_STOP[@]}" >/dev/null 2>&1) || true
    rm -rf "$HINGEBLADE_PG_DIR"
  fi
}
