#!/usr/bin/env bash
# Resident memory (VmRSS, MB) of riding level 2 with the autoplay at one graphics level, AT seconds in, for each
# binary in turn, ROUNDS interleaved rounds, each from a fresh preferences file. Run each binary once first so its
# content cache is warm.
#   DISPLAY=:83 bench/memory-graphics.sh ROUNDS AT GRAPHICS BINARY...
set -u
ROUNDS=$1; AT=$2; G=$3; shift 3
for r in $(seq "$ROUNDS"); do
  for bin in "$@"; do
    dir=$(mktemp -d /tmp/memory-graphics.XXXXXX)
    "$bin" --prefs "$dir/prefs.json" --seconds $((AT + 2)) --scene GamePlayScene --level 2 --autoplay perfect --graphics "$G" >/dev/null 2>&1 &
    pid=$!
    sleep "$AT"
    rss=$(awk '/VmRSS/ {printf "%.1f", $2 / 1024}' /proc/$pid/status 2>/dev/null)
    wait "$pid"; rm -rf "$dir"
    echo "round $r $G $bin rss_${AT}s=${rss}MB load $(cut -d' ' -f1 /proc/loadavg)"
  done
done
