#!/usr/bin/env bash
# riding-ab.sh on a simulated 4-core machine: every process of the runs is kept on CPUs 0-3 and llvmpipe told to
# start 4 raster threads. Same arguments as riding-ab.sh. CORES=0-5 LP_THREADS=6 for another size.
#   DISPLAY=:72 bench/riding-ab-4core.sh A.dll B.dll [ROUNDS] [SECONDS] [GRAPHICS]
set -u
here=$(dirname "$0")
export LP_NUM_THREADS=${LP_THREADS:-4}
exec taskset -c "${CORES:-0-3}" "$here/riding-ab.sh" "$@"
