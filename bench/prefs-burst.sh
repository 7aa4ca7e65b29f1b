#!/usr/bin/env bash
# The real program, headless, a minute of the settings screen with a click on a bar button every third frame
# (each click changes a saved value) against the same minute without clicks. Wall time of whole processes,
# rounds interleaved. Usage: bench/prefs-burst.sh [ROUNDS] [DLL...] (default: this tree's Release build).
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-3}
shift || true
dlls=("$@")
[ ${#dlls[@]} -eq 0 ] && dlls=(src/Clearround.Desktop/bin/Release/net10.0/Clearround.Desktop.dll)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
python3 - "$work/clicks.txt" <<'PY'
import random, sys
buttons = [(650, 350), (110, 350), (650, 495), (110, 495)]
r = random.Random(7)
with open(sys.argv[1], "w") as f:
    t = 0.05
    while t < 60.05:
        x, y = buttons[r.randrange(4)]
        f.write(f"{t:.3f} pointer move {x} {y}\n{t:.3f} pointer down {x} {y}\n{t:.3f} pointer up {x} {y}\n")
        t += 3 / 60
PY
run() { # dll, extra args...
  local dll=$1; shift
  rm -f "$work/p.json"
  local start end
  start=$(date +%s.%N)
  dotnet "$dll" --headless --scene Settings --width 768 --height 1024 --frames 3600 --prefs "$work/p.json" "$@" >/dev/null
  end=$(date +%s.%N)
  echo "$end - $start" | bc
}
for dll in "${dlls[@]}"; do run "$dll" >/dev/null; done # warm the disk cache
for r in $(seq 1 "$rounds"); do
  for dll in "${dlls[@]}"; do
    q=$(run "$dll")
    b=$(run "$dll" --input "$work/clicks.txt")
    printf '%s round %d: quiet %.3f s, burst %.3f s, ratio %.2f\n' "$dll" "$r" "$q" "$b" "$(echo "$b / $q" | bc -l)"
  done
done
