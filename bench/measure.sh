#!/usr/bin/env bash
# Runs the figures of bench/RESULTS.md: every window case in turn, ROUNDS times over (interleaved, so a busy
# spell on the machine spreads over all cases), each run's output kept in OUT. Needs DISPLAY (Xvfb is fine).
#   DISPLAY=:51 bench/measure.sh [ROUNDS] [OUT]
set -u
ROUNDS=${1:-3}
OUT=${2:-/tmp/bench-logs}
mkdir -p "$OUT"
cd "$(dirname "$0")/.."
dotnet build -c Release -m:4 bench/Clearround.Bench >/dev/null || exit 1
bench() { dotnet run -c Release --no-build --project bench/Clearround.Bench -- "$@"; }
prefsdir=$(mktemp -d /tmp/bench-prefs.XXXXXX); prefs=$prefsdir/prefs.json
game=(--prefs "$prefs" --horse 0 --width 1280 --height 720)

{ nproc; grep -m1 "model name" /proc/cpuinfo; date -u +%Y-%m-%dT%H:%MZ; } > "$OUT/machine.txt"
bench headless-run --rounds "$ROUNDS" > "$OUT/headless-run.txt" 2>&1
bench headless --frames 3000 > "$OUT/headless.txt" 2>&1
for r in $(seq 1 "$ROUNDS"); do
  for l in 1 2 3 4; do
    bench window --scene GamePlayScene --level "$l" "${game[@]}" --seconds 20 > "$OUT/$r-ready-$l.txt" 2>&1
    bench window --scene GamePlayScene --level "$l" "${game[@]}" --seconds 20 --passes > "$OUT/$r-ready-$l-passes.txt" 2>&1
    bench window --scene GamePlayScene --level "$l" "${game[@]}" --autoplay perfect --seconds 70 > "$OUT/$r-riding-$l.txt" 2>&1
    bench window --scene GamePlayScene --level "$l" "${game[@]}" --autoplay perfect --seconds 70 --passes > "$OUT/$r-riding-$l-passes.txt" 2>&1
  done
  bench window --scene MainMenu_3D_Scene "${game[@]}" --seconds 15 > "$OUT/$r-menu.txt" 2>&1
  bench window --scene Showcase "${game[@]}" --seconds 15 > "$OUT/$r-showcase.txt" 2>&1
  bench window --scene Showcase "${game[@]}" --seconds 15 --passes > "$OUT/$r-showcase-passes.txt" 2>&1
  bench showcase-bare --seconds 15 > "$OUT/$r-bare.txt" 2>&1
  bench showcase-bare --seconds 15 --shadows > "$OUT/$r-bare-shadows.txt" 2>&1
  bench showcase-bare --seconds 15 --renderer > "$OUT/$r-bare-renderer.txt" 2>&1
  bench showcase-bare --seconds 15 --renderer --no-msaa > "$OUT/$r-bare-renderer-nomsaa.txt" 2>&1
done
rm -rf "$prefsdir"
