#!/usr/bin/env bash
# Resident memory (VmRSS, MB) every 0.1 s of one run, read over a window of the run: for each binary in turn,
# ROUNDS interleaved rounds, a fresh preferences file each run; prints per run the peak, the median and the share of
# samples over LINE_MB (default 224) between FROM and TO seconds after the process started. Run each binary once
# first so its content cache is warm.
#   DISPLAY=:71 bench/switch-trace.sh ROUNDS SECONDS FROM TO "ARGS" BINARY...
#   e.g. a run restarted from its pause menu at 9.6 s (the loading scene, then the new run):
#   bench/switch-trace.sh 3 14 9.5 12 "--scene LoadingScene --level 2 --autoplay perfect --graphics low --input bench/restart-run.txt" OLD NEW
set -u
ROUNDS=$1; SECONDS_RUN=$2; FROM=$3; TO=$4; ARGS=$5; shift 5
LINE=${LINE_MB:-224}
for r in $(seq "$ROUNDS"); do
  for bin in "$@"; do
    dir=$(mktemp -d /tmp/switch-trace.XXXXXX)
    # shellcheck disable=SC2086
    "$bin" --prefs "$dir/prefs.json" --seconds "$SECONDS_RUN" $ARGS >/dev/null 2>&1 &
    pid=$!
    start=$(date +%s%N)
    : > "$dir/rss"
    while kill -0 "$pid" 2>/dev/null; do
      v=$(awk '/VmRSS/ {printf "%d", $2 / 1024}' /proc/$pid/status 2>/dev/null)
      [ -n "$v" ] && echo "$(( ($(date +%s%N) - start) / 1000000 )) $v" >> "$dir/rss"
      sleep 0.1
    done
    wait "$pid"
    awk -v from="$FROM" -v to="$TO" -v line="$LINE" -v r="$r" -v bin="$bin" -v load="$(cut -d' ' -f1 /proc/loadavg)" '
      $1 >= from * 1000 && $1 <= to * 1000 { v[++n] = $2; if ($2 > line) o++ }
      END {
        for (i = 2; i <= n; i++) { t = v[i]; for (j = i - 1; j >= 1 && v[j] > t; j--) v[j + 1] = v[j]; v[j + 1] = t }
        printf "round %d %s (load %s): %d samples in %s-%s s, peak %d, median %d, over %d: %d%%\n", r, bin, load, n, from, to, v[n], v[int((n + 1) / 2)], line, n ? 100 * o / n : 0
      }' "$dir/rss"
    rm -rf "$dir"
  done
done
