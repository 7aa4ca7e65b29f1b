#!/usr/bin/env bash
# First frame and first interactive main menu from process start, seen from outside: the game is started on an
# empty X display and the screen is sampled until its centre is no longer black (something of the game is
# shown) and until the main menu's green "Play" button is drawn (the menu answers input from its first frame).
# CACHE is used as XDG_CACHE_HOME; "cold" empties its clearround folder first, "warm" keeps it.
#   DISPLAY=:63 bench/startup.sh BINARY cold|warm CACHE
set -u
BIN=$1; MODE=$2; CACHE=$3
mkdir -p "$CACHE"
[ "$MODE" = cold ] && rm -rf "$CACHE/clearround"
prefsdir=$(mktemp -d /tmp/startup-prefs.XXXXXX); prefs=$prefsdir/prefs.json
pixel() { import -window root -crop "1x1+$1+$2" -depth 8 txt:- 2>/dev/null | tail -n 1 | grep -o '#[0-9A-F]\{6\}'; }
EMPTY=$(pixel 640 300)   # the bare display
t0=$(date +%s.%N)
XDG_CACHE_HOME="$CACHE" "$BIN" --prefs "$prefs" --seconds 8 >/dev/null 2>&1 &
pid=$!
first=""; menu=""
while kill -0 "$pid" 2>/dev/null; do
  now=$(date +%s.%N)
  if [ -z "$first" ]; then
    c=$(pixel 640 300)
    [ -n "$c" ] && [ "$c" != "$EMPTY" ] && [ "$c" != "#000000" ] && first=$(echo "$now - $t0" | bc -l)
  fi
  if [ -n "$first" ] && [ -z "$menu" ]; then
    c=$(pixel 600 600)
    # the Play button's green: much more green than red or blue
    r=$((16#${c:1:2})); g=$((16#${c:3:2})); b=$((16#${c:5:2}))
    if [ "$g" -gt 170 ] && [ $((g - r)) -gt 50 ] && [ $((g - b)) -gt 60 ]; then menu=$(echo "$now - $t0" | bc -l); break; fi
  fi
  (( $(echo "$now - $t0 > 7" | bc -l) )) && break
done
kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
rm -rf "$prefsdir"
printf "%s %s first_frame %.3f menu %.3f\n" "$BIN" "$MODE" "${first:-0}" "${menu:-0}"
