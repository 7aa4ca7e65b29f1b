#!/usr/bin/env bash
# Whole headless command-line runs of each level with the perfect autoplay, BINARY against BINARY: the logs, the
# standard output, the preferences file and the ghost files must be the same byte for byte (the builds' own folders
# and the preferences folder aside). Exit status 1 when a level differs.
#   bench/headless-logs.sh OLD_BINARY NEW_BINARY [SECONDS]
set -u
OLD=$1; NEW=$2; SIM=${3:-60}
work=$(mktemp -d /tmp/headless-logs.XXXXXX)
status=0
for l in 1 2 3 4; do
  for w in old new; do
    bin=$OLD; [ "$w" = new ] && bin=$NEW
    d=$work/prefs-$w-$l; mkdir -p "$d"
    "$bin" --headless --autoplay perfect --level "$l" --scene GamePlayScene --seconds "$SIM" --prefs "$d/prefs.json" \
      --log "$work/log-$w-$l.txt" > "$work/out-$w-$l.txt" 2>&1
    root=$(cd "$(dirname "$bin")" && pwd)
    sed -i -e "s#$root#BIN#g" -e "s#$d#PREFS#g" "$work/log-$w-$l.txt" "$work/out-$w-$l.txt"
  done
  if cmp -s "$work/log-old-$l.txt" "$work/log-new-$l.txt" && cmp -s "$work/out-old-$l.txt" "$work/out-new-$l.txt" \
     && diff -r "$work/prefs-old-$l" "$work/prefs-new-$l" > /dev/null; then
    echo "level $l: the same ($(wc -l < "$work/log-new-$l.txt") log lines)"
  else
    echo "level $l: DIFFERS (see $work)"; status=1
  fi
done
[ $status = 0 ] && rm -rf "$work"
exit $status
