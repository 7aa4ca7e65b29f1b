#!/usr/bin/env bash
# Resident memory (VmRSS, MB) of the window's main menu after 10 s and of riding level 2 with the autoplay after
# 35 s, for each binary in turn, ROUNDS interleaved rounds, with a fresh preferences file each run. Run each
# binary once before measuring so its content cache is warm (a cold cache holds far more while it fills).
#   DISPLAY=:83 bench/memory-rss.sh ROUNDS BINARY...
set -u
ROUNDS=$1; shift
sample() { # BIN AT ARGS...
  local bin=$1 at=$2; shift 2
  local dir; dir=$(mktemp -d /tmp/memory-rss.XXXXXX); local prefs=$dir/prefs.json
  "$bin" --prefs "$prefs" --seconds $((at + 2)) "$@" >/dev/null 2>&1 &
  local pid=$!
  sleep "$at"
  awk '/VmRSS/ {printf "%d", $2 / 1024}' /proc/$pid/status 2>/dev/null
  wait "$pid"; rm -rf "$dir"
}
for r in $(seq "$ROUNDS"); do
  for bin in "$@"; do
    menu=$(sample "$bin" 10 --scene MainMenu_3D_Scene)
    ride=$(sample "$bin" 35 --scene GamePlayScene --level 2 --autoplay perfect)
    echo "round $r $bin menu_10s=${menu}MB riding_level2_35s=${ride}MB"
  done
done
