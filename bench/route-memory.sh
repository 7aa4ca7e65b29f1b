#!/usr/bin/env bash
# Resident memory of a ride reached through the menus with a pause on the way, against the same ride started on
# its own, for each binary in turn, ROUNDS interleaved rounds, each from fresh preferences (20,000 coins):
#   direct: --scene GamePlayScene --level 2 --autoplay perfect, VmRSS at 30 s (about 29.5 s into the ride)
#   route:  main menu -> Play -> horse Next -> gallery -> level 2 (bought) -> Ride, paused at 18 s and resumed at 21 s,
#           VmRSS at 38 s (about 28.5 s into the ride, the same point of the course as the direct ride's)
#   paused (only with MODES="... paused"): the direct ride paused at 10 s and resumed at 13 s, VmRSS at 30 s
# with the managed heap (MB) of the memory report's last line before the sample. Run each binary once first so its
# content cache is warm.
#   DISPLAY=:61 [MODES="direct route paused"] bench/route-memory.sh ROUNDS GRAPHICS BINARY...
set -u
ROUNDS=$1; G=$2; shift 2
timeline=$(mktemp /tmp/route-memory.XXXXXX.txt)
cat > "$timeline" <<'T'
3 key down enter
3.1 key up enter
5 pointer move 1095 640
5.1 pointer down 1095 640
5.2 pointer up 1095 640
7 key down right
7.1 key up right
8 key down b
8.1 key up b
9 key down enter
9.1 key up enter
18 key down escape
18.1 key up escape
21 key down escape
21.1 key up escape
T
paused=$(mktemp /tmp/route-memory.XXXXXX.txt)
printf '10 key down escape\n10.1 key up escape\n13 key down escape\n13.1 key up escape\n' > "$paused"
for r in $(seq "$ROUNDS"); do
  for mode in ${MODES:-direct route}; do
    for bin in "$@"; do
      dir=$(mktemp -d /tmp/route-memory.XXXXXX)
      case $mode in
        direct) at=30; args=(--scene GamePlayScene --level 2 --autoplay perfect) ;;
        paused) at=30; args=(--input "$paused" --scene GamePlayScene --level 2 --autoplay perfect) ;;
        *) at=38; args=(--input "$timeline" --level 2 --autoplay perfect) ;;
      esac
      CLEARROUND_MEMORY_REPORT=$dir/mem.txt "$bin" --prefs "$dir/prefs.json" --seconds $((at + 2)) --graphics "$G" \
        --log "$dir/log.txt" "${args[@]}" >/dev/null 2>&1 &
      pid=$!
      sleep "$at"
      rss=$(awk '/VmRSS/ {printf "%.1f", $2 / 1024}' /proc/$pid/status 2>/dev/null)
      wait "$pid"
      heap=$(grep -o '^[0-9.]*s rss=[0-9]* heap=[0-9]*' "$dir/mem.txt" | awk -F'[s =]' -v at="$at" '$1 <= at {h=$NF} END {print h}')
      ride=$(grep -c "Scene loaded: GamePlayScene" "$dir/log.txt")
      echo "round $r $G $mode $bin rss_${at}s=${rss}MB heap=${heap}MB rides=$ride load $(cut -d' ' -f1 /proc/loadavg)"
      rm -rf "$dir"
    done
  done
done
rm -f "$timeline" "$paused"
