#!/usr/bin/env bash
# Whole-process CPU per frame of a headless autoplay run: the CPU time (user + system, every thread) of a full
# run of one song with a warm music cache, minus that of a run stopped after 120 frames, divided by the frame
# difference. Takes the median of a few runs of each, since a shared machine's load moves single runs around.
# Usage: bench/cpu-per-frame.sh [EXECUTABLE] [REPEATS]   (default: the Release build of the desktop project, 5)
# Extra options for both runs can be given in TUMBLETON_ARGS (e.g. TUMBLETON_ARGS="--map galaxy").
set -euo pipefail
cd "$(dirname "$0")/.."
exe=${1:-src/Tumbleton.Desktop/bin/Release/net10.0/Tumbleton}
repeats=${2:-5}
short=120
[ -x "$exe" ] || { echo "no executable at $exe (build or publish first)" >&2; exit 2; }
command -v /usr/bin/time >/dev/null || { echo "needs /usr/bin/time (Debian package: time)" >&2; exit 2; }

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
args=(--headless --autoplay --song 0 --map city --seed 7 --data-dir "$data" ${TUMBLETON_ARGS:-})

# prints "cpu_seconds frames" for one run
run() {
  local log="$data/run.log" times="$data/time.txt"
  /usr/bin/time -o "$times" -f "%U %S" "$exe" "${args[@]}" "$@" >/dev/null 2>"$log" || true
  local frames
  frames=$(sed -n 's/.*headless run ended after \([0-9]*\) frames.*/\1/p' "$log" | tail -1)
  [ -n "$frames" ] || { echo "the run printed no frame count; its log:" >&2; tail -5 "$log" >&2; exit 1; }
  tail -1 "$times" | awk -v f="$frames" '{ printf "%.3f %d\n", $1 + $2, f }'
}

median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

# every launch renders the songs missing from the music cache in the background, whichever song it plays, and a run
# ends before most of them are done, so the warm-up repeats until every shipped song has its music (and its key); it
# plays the last song, the longest, since an exit drops the render under way and a quick build's song 0 can end first
songs=$(find "$(dirname "$exe")/content/StreamingAssets" -name '*.bin' | wc -l)
music="$data/cache/music"
for _ in $(seq 30); do
  "$exe" --headless --autoplay --song $((songs - 1)) --data-dir "$data" >/dev/null 2>&1 || true
  [ "$(find "$music" -name '*.wav' 2>/dev/null | wc -l)" -ge "$songs" ] && break
done
[ "$(find "$music" -name '*.wav' 2>/dev/null | wc -l)" -ge "$songs" ] || { echo "the music cache did not fill" >&2; exit 1; }
run >/dev/null
full=() part=() frames=0
for _ in $(seq "$repeats"); do
  read -r cpu n < <(run); full+=("$cpu"); frames=$n
  read -r cpu _ < <(run --frames "$short"); part+=("$cpu")
done
f=$(printf '%s\n' "${full[@]}" | median)
p=$(printf '%s\n' "${part[@]}" | median)
echo "full run: ${full[*]} s CPU (median $f, $frames frames); $short frames: ${part[*]} s CPU (median $p)"
awk -v f="$f" -v p="$p" -v n="$frames" -v s="$short" \
  'BEGIN { printf "whole-process CPU per frame: %.3f ms\n", (f - p) * 1000 / (n - s) }'
