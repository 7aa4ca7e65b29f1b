#!/usr/bin/env bash
# Frame times per course level and graphics level in the window (riding with the autoplay), and the frozen
# riding frame drawn by the whole renderer against a bare raylib loop with the same draw list and shaders.
# Cases run interleaved, ROUNDS times over; each run's output is kept in OUT. Needs DISPLAY (Xvfb is fine).
#   DISPLAY=:64 bench/measure-graphics.sh [ROUNDS] [OUT] [SECONDS]
set -u
ROUNDS=${1:-3}
OUT=${2:-/tmp/bench-graphics}
SECONDS_RIDE=${3:-40}
mkdir -p "$OUT"
cd "$(dirname "$0")/.."
dotnet build -c Release -m:4 bench/Clearround.Bench >/dev/null || exit 1
bench() { dotnet run -c Release --no-build --project bench/Clearround.Bench -- "$@"; }
prefsdir=$(mktemp -d /tmp/bench-prefs.XXXXXX); prefs=$prefsdir/prefs.json
game=(--prefs "$prefs" --horse 0 --width 1280 --height 720)

{ nproc; grep -m1 "model name" /proc/cpuinfo; date -u +%Y-%m-%dT%H:%MZ; } > "$OUT/machine.txt"
for r in $(seq 1 "$ROUNDS"); do
  for l in 1 2 3 4; do
    for g in low medium high auto; do
      bench window --scene GamePlayScene --level "$l" "${game[@]}" --autoplay perfect --graphics "$g" --seconds "$SECONDS_RIDE" \
        > "$OUT/$r-riding-$l-$g.txt" 2>&1
    done
  done
  for l in 1 4; do
    bench showcase-bare --level "$l" --ride 12 --whole --graphics high --seconds 10 > "$OUT/$r-frozen-$l-whole-high.txt" 2>&1
    bench showcase-bare --level "$l" --ride 12 --shadows --seconds 10 > "$OUT/$r-frozen-$l-bare.txt" 2>&1
    bench showcase-bare --level "$l" --ride 12 --whole --graphics low --seconds 10 > "$OUT/$r-frozen-$l-whole-low.txt" 2>&1
  done
done
rm -rf "$prefsdir"
