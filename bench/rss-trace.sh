#!/usr/bin/env bash
# Resident memory (VmRSS, MB) of one run every half second, for the first seconds after a scene loads: for each
# binary in turn, ROUNDS interleaved rounds, a fresh preferences file each run; prints one line per run with the
# samples, then the peak and the last sample. Run each binary once first so its content cache is warm.
#   DISPLAY=:83 bench/rss-trace.sh ROUNDS SECONDS "ARGS" BINARY...
#   e.g. bench/rss-trace.sh 3 20 "--scene LoadingScene --level 2 --autoplay perfect --graphics low" OLD NEW
set -u
ROUNDS=$1; SECONDS_RUN=$2; ARGS=$3; shift 3
for r in $(seq "$ROUNDS"); do
  for bin in "$@"; do
    dir=$(mktemp -d /tmp/rss-trace.XXXXXX)
    # shellcheck disable=SC2086
    "$bin" --prefs "$dir/prefs.json" --seconds "$SECONDS_RUN" $ARGS >/dev/null 2>&1 &
    pid=$!
    samples=""
    while kill -0 "$pid" 2>/dev/null; do
      v=$(awk '/VmRSS/ {printf "%d", $2 / 1024}' /proc/$pid/status 2>/dev/null)
      [ -n "$v" ] && samples="$samples $v"
      sleep 0.5
    done
    wait "$pid"; rm -rf "$dir"
    peak=$(echo $samples | tr ' ' '\n' | sort -n | tail -1)
    last=$(echo $samples | awk '{print $(NF-1)}')
    echo "round $r $bin peak=${peak}MB late=${last}MB samples:$samples"
  done
done
