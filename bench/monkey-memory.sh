#!/usr/bin/env bash
# Resident memory of a windowed monkey session over time: starts the game with --monkey SEED for SECONDS,
# samples VmRSS every STEP seconds and prints "seconds_since_start rss_mb hwm_mb scene since_switch_s graphics" lines (the
# scene the game log last named, how long before the sample it was loaded, and the graphics level the log last
# named: the monkey also presses the menu's graphics button). With OUT a file, the game log is kept beside it as
# OUT.log and tables of RSS by scene and by graphics level (samples from minute 3 on) are appended.
#   DISPLAY=:63 bench/monkey-memory.sh BINARY SEED SECONDS [STEP] [OUT]
# With LINE_MB set (a bare window's resident size + 100, see `Clearround.Bench bare-window`), a summary of the
# samples from minute 3 against it is appended too: all, at low or medium, at high, and the two halves' means.
# LINE_HIGH_MB is the line for samples at high (a bare window multisampled 4× + 100, `bare-window --msaa`);
# without it, high's samples are held to LINE_MB too.
# Extra environment for the game (a memory report, GC settings) passes through.
set -u
BIN=$1; SEED=$2; SECONDS_TOTAL=$3; STEP=${4:-10}; OUT=${5:-/dev/stdout}
prefsdir=$(mktemp -d /tmp/monkey-prefs.XXXXXX); prefs=$prefsdir/prefs.json
"$BIN" --monkey "$SEED" --seconds "$SECONDS_TOTAL" --prefs "$prefs" --log "$prefs.log" >/dev/null 2>&1 &
pid=$!
start=$(date +%s.%N)
{
  echo "# $BIN --monkey $SEED --seconds $SECONDS_TOTAL (pid $pid)"
  while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/VmRSS/ {print $2}' /proc/$pid/status 2>/dev/null)
    hwm=$(awk '/VmHWM/ {print $2}' /proc/$pid/status 2>/dev/null)
    # the log's clock starts with the engine, a fraction of a second after the process
    now=$(echo "$(date +%s.%N) - $start" | bc)
    where=$(grep 'Scene loaded: ' "$prefs.log" 2>/dev/null | tail -1 | sed -E 's/^\[([0-9.]+)\] Scene loaded: (.*)$/\2 \1/')
    scene=${where% *}; at=${where##* }
    [ -z "$where" ] && { scene=-; at=$now; }
    graphics=$(grep 'Graphics: ' "$prefs.log" 2>/dev/null | tail -1 | sed -E 's/^.*Graphics: ([a-z]+)( \(auto\))?.*$/\1\2/; s/ \(auto\)/-auto/')
    [ -n "$rss" ] && printf '%.0f %s %s %s %.0f %s\n' "$now" $((rss / 1024)) $((hwm / 1024)) "$scene" "$(echo "$now - $at" | bc)" "${graphics:--}"
    sleep "$STEP"
  done
  wait "$pid"; echo "# exit $?"
  grep -m1 "Monkey seed" "$prefs.log" || true
} > "$OUT"
table() { # COLUMN TITLE
  echo "# from minute 3, by $2: samples median min max (MB)"
  awk -v c="$1" '$1 ~ /^[0-9]+$/ && $1 >= 180 && NF >= 6 {print $c, $2}' "$OUT" | sort -k1,1 -k2,2n | awk '
    { v[$1] = v[$1] " " $2; n[$1]++ }
    END { for (s in n) { split(substr(v[s], 2), a, " "); printf "#   %s %d %d %d %d\n", s, n[s], a[int((n[s] + 1) / 2)], a[1], a[n[s]] } }' | sort
}
if [ -f "$OUT" ]; then
  cp "$prefs.log" "$OUT.log"
  { table 4 scene; table 6 graphics; } >> "$OUT"
  if [ -n "${LINE_MB:-}" ]; then
    awk -v line="$LINE_MB" -v lineHigh="${LINE_HIGH_MB:-$LINE_MB}" '$1 ~ /^[0-9]+$/ && $1 >= 180 && NF >= 6 { r[++n] = $2; g[n] = ($6 ~ /^high/) }
      function report(title, want,   i, k, over, v, j, t, lim) {
        k = 0; over = 0
        for (i = 1; i <= n; i++) if (want == "" || (want == "high") == g[i]) {
          v[++k] = r[i]; lim = g[i] ? lineHigh : line; if (r[i] > lim) over++
        }
        if (k == 0) return
        for (i = 2; i <= k; i++) { t = v[i]; for (j = i - 1; j >= 1 && v[j] > t; j--) v[j + 1] = v[j]; v[j + 1] = t }
        printf "#   %s: %d samples, median %d, range %d-%d, over the line: %d%%\n", title, k, v[int((k + 1) / 2)], v[1], v[k], 100 * over / k
      }
      END {
        printf "# from minute 3, against the line (%d MB; at high %d MB)\n", line, lineHigh
        report("all", ""); report("low or medium", "low"); report("high", "high")
        h = int(n / 2); a = 0; b = 0
        for (i = 1; i <= n; i++) if (i <= h) a += r[i]; else b += r[i]
        if (h > 0) printf "#   half means: %.0f / %.0f MB\n", a / h, b / (n - h)
      }' "$OUT" >> "$OUT"
  fi
fi
rm -rf "$prefsdir"
