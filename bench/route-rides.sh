#!/usr/bin/env bash
# One long session through the menus: main menu -> Play -> horse Next -> gallery -> level 2 (bought) -> Ride, then
# RIDES rides of level 2 with the perfect autoplay, each paused 8 s in for 3 s and ended with Replay (by keys on
# the level-complete panel), driven by real X events (xdotool) as each ride starts and ends. VmRSS every second and
# the memory report go to OUT; the summary line gives VmRSS and the managed heap 28 s into each ride.
#   DISPLAY=:61 bench/route-rides.sh BINARY OUT RIDES GRAPHICS
set -u
BIN=$1; OUT=$2; RIDES=$3; G=$4
rm -rf "$OUT"; mkdir -p "$OUT"
CLEARROUND_MEMORY_REPORT=$OUT/mem.txt "$BIN" --prefs "$OUT/prefs.json" --graphics "$G" --level 2 --autoplay perfect \
  --log "$OUT/log.txt" --seconds $((30 + RIDES * 75)) >"$OUT/out.txt" 2>&1 &
pid=$!
start=$(date +%s.%N)
now() { echo "$(date +%s.%N) - $start" | bc; }
( while kill -0 $pid 2>/dev/null; do
    echo "$(now) $(awk '/VmRSS/ {printf "%.1f", $2 / 1024}' /proc/$pid/status 2>/dev/null)" >> "$OUT/rss.txt"; sleep 1
  done ) &
count() { local n; n=$(grep -c "$1" "$OUT/log.txt" 2>/dev/null); echo "${n:-0}"; }
waitfor() { while [ "$(count "$1")" -lt "$2" ] && kill -0 $pid 2>/dev/null; do sleep 0.2; done; }
waitfor "Scene loaded: MainMenu_3D_Scene" 1
sleep 3; xdotool key Return; sleep 2; xdotool mousemove 1095 640 click 1; sleep 2
xdotool key Right; sleep 1; xdotool key b; sleep 1; xdotool key Return
for i in $(seq "$RIDES"); do
  waitfor "Scene loaded: GamePlayScene" "$i"
  echo "ride $i starts $(now)" >> "$OUT/events.txt"
  sleep 8; xdotool key Escape; sleep 0.3
  # SHOTS=1: the pause menu 0.3 s after Escape, and the ride 1 s after it is resumed
  [ -n "${SHOTS:-}" ] && import -window root "$OUT/pause-$i.png"
  sleep 2.7; xdotool key Escape; sleep 1
  [ -n "${SHOTS:-}" ] && import -window root "$OUT/resumed-$i.png"
  sleep 16
  echo "ride $i at28 $(now) rss=$(awk '/VmRSS/ {printf "%.1f", $2 / 1024}' /proc/$pid/status) $(grep -o '^[0-9.]*s rss=[0-9]* heap=[0-9]*' "$OUT/mem.txt" | tail -1)" >> "$OUT/events.txt"
  waitfor "islevl complete" "$i"
  # Replay by the keys (left twice from Next, then Enter) once the panel takes keys
  sleep 2; xdotool key Left; sleep 0.3; xdotool key Left; sleep 0.3; xdotool key Return
done
sleep 5
kill $pid 2>/dev/null; wait $pid 2>/dev/null
grep at28 "$OUT/events.txt"
