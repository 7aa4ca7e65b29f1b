#!/usr/bin/env bash
# Start-up of two builds in interleaved rounds: each round runs OLD cold, NEW cold, OLD warm, NEW warm, each seen
# by startup.sh and by startup-fine.py, then a bare Raylib-cs window (the bench's bare-window mode). Each build
# keeps its own cache folder under CACHES (cold empties it first). Run each build once before measuring.
#   DISPLAY=:63 bench/startup-ab.sh OLD_BINARY NEW_BINARY ROUNDS CACHES BENCH_DLL
set -u
OLD=$1; NEW=$2; ROUNDS=$3; CACHES=$4; BENCH=$5
here=$(dirname "$0")
for r in $(seq 1 "$ROUNDS"); do
  echo "round $r load $(cut -d' ' -f1-3 /proc/loadavg)"
  for mode in cold warm; do
    for who in old new; do
      bin=$OLD; [ "$who" = new ] && bin=$NEW
      "$here/startup.sh" "$bin" "$mode" "$CACHES/$who" | sed "s|^.* $mode|$who sh $mode|"
      "$here/startup-fine.py" "$bin" "$mode" "$CACHES/$who" | sed "s|^.* $mode|$who fine $mode|"
    done
  done
  echo "bare $(dotnet "$BENCH" bare-window --seconds 1 2>&1 | grep -i first | head -1)"
done
