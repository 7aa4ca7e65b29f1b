#!/usr/bin/env bash
# Riding frame times of two builds of the bench, interleaved: for each round and course level, one run of A then
# one of B, each from a fresh preferences file (no ghost), riding with the autoplay for SECONDS of window time.
# Prints each run's "riding" line (median ms is the 4th column, the GL thread's CPU ms a frame the 14th,
# triangles to the surfaces and to the shadow maps, the share of frames that redrew the still shadows and the
# places drawn with their far detail of those in view after it).
# Needs DISPLAY (Xvfb is fine). A and B are Clearround.Bench.dll paths of Release builds, e.g. copies of
# bench/Clearround.Bench/bin/Release/net10.0 taken before and after a change.
#   DISPLAY=:82 bench/riding-ab.sh A.dll B.dll [ROUNDS] [SECONDS] [GRAPHICS]
set -u
A=$1; B=$2; ROUNDS=${3:-3}; SECS=${4:-25}; G=${5:-auto}
for r in $(seq 1 "$ROUNDS"); do
  for l in 1 2 3 4; do
    for side in A B; do
      dll=$A; [ "$side" = B ] && dll=$B
      prefsdir=$(mktemp -d /tmp/riding-ab-prefs.XXXXXX); prefs=$prefsdir/prefs.json
      line=$(dotnet "$dll" window --scene GamePlayScene --level "$l" --horse 0 --prefs "$prefs" --autoplay perfect \
        --seconds "$SECS" --graphics "$G" 2>&1 | grep '^riding')
      rm -rf "$prefsdir"
      echo "round $r level $l $side $line load $(cut -d' ' -f1 /proc/loadavg)"
    done
  done
done
