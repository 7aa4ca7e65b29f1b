#!/usr/bin/env bash
# Resident memory of the menus, BINARY against BINARY in ROUNDS interleaved rounds: each run starts at the main
# menu and plays bench/menu-tour.txt (the exit panel, settings, the horse choice and its exit panel, the gallery,
# back to the main menu at 39 s, the pointer left on the 3D view). Prints VmRSS at 10 s and at 49 s, and from the
# game's memory report (CLEARROUND_MEMORY_REPORT) the managed heap and the GPU's textures at 10 s and 50 s and
# the GPU's textures with their mip levels in each 5-second line of the report. Each binary keeps its own cache
# folder under CACHES: run each once before measuring so its content cache is warm.
#   DISPLAY=:62 bench/menu-tour-rss.sh ROUNDS CACHES BINARY...
set -u
ROUNDS=$1; CACHES=$2; shift 2
here=$(cd "$(dirname "$0")" && pwd)
rss() { awk '/VmRSS/ {printf "%d", $2 / 1024}' /proc/$1/status 2>/dev/null; }
for r in $(seq "$ROUNDS"); do
  i=0
  for bin in "$@"; do
    i=$((i + 1))
    dir=$(mktemp -d /tmp/menu-tour.XXXXXX)
    mkdir -p "$CACHES/$i"
    XDG_CACHE_HOME="$CACHES/$i" CLEARROUND_MEMORY_REPORT="$dir/report.txt" "$bin" --prefs "$dir/prefs.json" \
      --input "$here/menu-tour.txt" --seconds 52 >/dev/null 2>&1 &
    pid=$!
    sleep 10; at10=$(rss $pid)
    sleep 39; at49=$(rss $pid)
    wait "$pid"
    rep() { grep "^$1s " "$dir/report.txt" | grep -o "$2=[^ ]*" | cut -d= -f2; }
    # the GPU's textures with their mip levels (MB) in each 5-second line of the report: the tour's screens
    tour=$(grep -o "gpu_textures=[0-9]*/[0-9]*MB+mips[0-9]*MB" "$dir/report.txt" | sed -E 's/.*\/([0-9]+)MB\+mips([0-9]+)MB/\1 \2/' | awk '{printf "%s%d", (NR > 1 ? "," : ""), $1 + $2}')
    echo "round $r $bin menu_10s=${at10}MB after_tour_49s=${at49}MB heap_10s=$(rep 10.0 heap)MB heap_50s=$(rep 50.0 heap)MB gpu_textures_10s=$(rep 10.0 gpu_textures) gpu_textures_50s=$(rep 50.0 gpu_textures) gpu_textures_with_mips_every_5s=${tour}MB"
    rm -rf "$dir"
  done
done
