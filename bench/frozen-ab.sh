#!/usr/bin/env bash
# Frozen riding frames of two builds of the bench, interleaved: for each round and course level, one run of A then
# one of B of `showcase-bare --whole` (the whole desktop renderer on a riding frame autoplayed headless for 12 s,
# drawn for SECONDS). Prints each run's report line: median ms is the 3rd column, the GL thread's CPU ms a frame
# the 10th, the whole process's CPU ms a frame the 11th (after the "round R level L A|B" prefix: 8th, 15th, 16th).
#   DISPLAY=:72 bench/frozen-ab.sh A.dll B.dll [ROUNDS] [SECONDS] [GRAPHICS] [LEVELS]
set -u
A=$1; B=$2; ROUNDS=${3:-3}; SECS=${4:-6}; G=${5:-low}; LEVELS=${6:-"1 2 3 4"}
for r in $(seq 1 "$ROUNDS"); do
  for l in $LEVELS; do
    for side in A B; do
      dll=$A; [ "$side" = B ] && dll=$B
      line=$(dotnet "$dll" showcase-bare --whole --graphics "$G" --level "$l" --ride 12 --no-msaa --seconds "$SECS" 2>&1 | tail -1)
      echo "round $r level $l $side $line load $(cut -d' ' -f1 /proc/loadavg)"
    done
  done
done
