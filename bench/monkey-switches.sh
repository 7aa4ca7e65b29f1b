#!/usr/bin/env bash
# The seconds after the monkey's scene loads, old against new: ROUNDS interleaved short monkey runs of each binary
# (seed SEED, SECONDS long, VmRSS every 0.5 s through monkey-memory.sh), then for each run the samples taken within
# 3 s of a load: all of them, and those of rides (GamePlayScene) at low or medium, as count, median, max and the
# share over LINE_MB (default 224). Run each binary once first so its content cache is warm.
#   DISPLAY=:71 bench/monkey-switches.sh ROUNDS SECONDS SEED OUTDIR OLD NEW
set -u
ROUNDS=$1; SECONDS_RUN=$2; SEED=$3; OUT=$4; shift 4
LINE=${LINE_MB:-224}
here=$(cd "$(dirname "$0")" && pwd)
mkdir -p "$OUT"
summary() { # FILE FILTER TITLE
  awk -v line="$LINE" -v want="$2" '$1 ~ /^[0-9]+$/ && NF >= 6 && $5 <= 3 && (want == "" || ($4 == "GamePlayScene" && $6 !~ /^high/)) { print $2 }' "$1" | sort -n |
    awk -v line="$LINE" -v t="$3" '{ v[++n] = $1; if ($1 > line) o++ } END { if (n) printf "  %s: %d samples, median %d, max %d, over %d: %d%%\n", t, n, v[int((n + 1) / 2)], v[n], line, 100 * o / n }'
}
for r in $(seq "$ROUNDS"); do
  i=0
  for bin in "$@"; do
    i=$((i + 1))
    f="$OUT/round$r-bin$i.txt"
    "$here/monkey-memory.sh" "$bin" "$SEED" "$SECONDS_RUN" 0.5 "$f" >/dev/null 2>&1
    echo "round $r $bin (load $(cut -d' ' -f1 /proc/loadavg))"
    summary "$f" "" "within 3 s of any load"
    summary "$f" ride "rides at low or medium, within 3 s of the load"
  done
done
