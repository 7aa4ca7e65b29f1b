#!/usr/bin/env bash
# Whole headless command-line runs of each level with the perfect autoplay, BINARY against BINARY, interleaved:
# wall time, CPU time and peak resident memory from /usr/bin/time -v, and simulated seconds / wall seconds.
#   bench/headless-whole.sh ROUNDS SECONDS BINARY... > out.txt
set -u
ROUNDS=$1; SIM=$2; shift 2
echo "# round level binary wall_s user_s sys_s peak_MB x_real"
for r in $(seq 1 "$ROUNDS"); do
  for l in 1 2 3 4; do
    for bin in "$@"; do
      prefsdir=$(mktemp -d /tmp/hw-prefs.XXXXXX); prefs=$prefsdir/prefs.json
      out=$(/usr/bin/time -v "$bin" --headless --autoplay perfect --level "$l" --scene GamePlayScene --seconds "$SIM" --prefs "$prefs" 2>&1 >/dev/null)
      wall=$(echo "$out" | awk -F': ' '/Elapsed/ {n=split($2,a,":"); s=0; for(i=1;i<=n;i++) s=s*60+a[i]; print s}')
      user=$(echo "$out" | awk -F': ' '/User time/ {print $2}')
      sys=$(echo "$out" | awk -F': ' '/System time/ {print $2}')
      peak=$(echo "$out" | awk -F': ' '/Maximum resident/ {printf "%.0f", $2/1024}')
      echo "$r $l $bin $wall $user $sys $peak $(echo "$SIM / $wall" | bc -l | xargs printf '%.0f')"
      rm -rf "$prefsdir"
    done
  done
done
