#!/usr/bin/env bash
# Frozen riding frames of two builds of the bench, saved and compared: for each course level and graphics level,
# the same frame (the run autoplayed headless for 12 s) drawn by the whole desktop renderer of A and of B, then
# `compare -metric RMSE` between the two screenshots (0 = the same picture). Needs DISPLAY and imagemagick.
# SECS (default 1) is how long each draws the frame before the shot; under about 0.5 s the still shadow map has not
# taken the casters yet, so the shot has the moving casters' map in use.
#   DISPLAY=:72 bench/frozen-shots.sh A.dll B.dll OUTDIR [LEVELS] [GRAPHICS]
set -u
A=$1; B=$2; OUT=$3; LEVELS=${4:-"1 2 3 4"}; GRAPHICS=${5:-"low medium high"}
mkdir -p "$OUT"
for l in $LEVELS; do
  for g in $GRAPHICS; do
    for side in A B; do
      dll=$A; [ "$side" = B ] && dll=$B
      dotnet "$dll" showcase-bare --whole --graphics "$g" --level "$l" --ride 12 --no-msaa --seconds "${SECS:-1}" --warm-frames 5 \
        --screenshot "$OUT/$side-$l-$g.png" >/dev/null 2>&1
    done
    rmse=$(compare -metric RMSE "$OUT/A-$l-$g.png" "$OUT/B-$l-$g.png" "$OUT/diff-$l-$g.png" 2>&1)
    echo "level $l $g RMSE $rmse"
  done
done
