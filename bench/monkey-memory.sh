#!/usr/bin/env bash
# Resident memory of a windowed monkey session over time: starts the game with --monkey SEED for SECONDS,
# samples VmRSS every STEP seconds, prints "seconds rss_mb" lines and the peak (VmHWM) at the end.
#   DISPLAY=:63 bench/monkey-memory.sh BINARY SEED SECONDS [STEP] [OUT]
set -u
BIN=$1; SEED=$2; SECONDS_TOTAL=$3; STEP=${4:-10}; OUT=${5:-/dev/stdout}
prefsdir=$(mktemp -d /tmp/monkey-prefs.XXXXXX); prefs=$prefsdir/prefs.json
"$BIN" --monkey "$SEED" --seconds "$SECONDS_TOTAL" --prefs "$prefs" --log "$prefs.log" >/dev/null 2>&1 &
pid=$!
t=0
{
  echo "# $BIN --monkey $SEED --seconds $SECONDS_TOTAL (pid $pid)"
  while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null)
    hwm=$(awk '/VmHWM/ {print $2}' /proc/$pid/status 2>/dev/null)
    [ -n "$rss" ] && echo "$t $((rss / 1024)) $((hwm / 1024))"
    sleep "$STEP"; t=$((t + STEP))
  done
  wait "$pid"; echo "# exit $?"
  grep -m1 "Monkey seed" "$prefs.log" || true
} > "$OUT"
rm -rf "$prefsdir"
