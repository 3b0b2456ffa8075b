#!/usr/bin/env bash
# Start-up and footprint of one build, with a warm music cache: the launch to the first drawn frame in a window (the
# log's "first frame drawn" line; needs a display, e.g. Xvfb), the wall time of a one-frame headless run, and the peak
# RSS of a full headless run of song 0; the median of a few runs of each. Also the folder's size without debug symbols.
# Usage: DISPLAY=:N bench/startup.sh [EXECUTABLE] [REPEATS]   (default: the Release build of the desktop project, 5)
# Compare two builds by calling it for each in turn, a few times, on a shared machine.
set -euo pipefail
cd "$(dirname "$0")/.."
exe=${1:-src/Tumbleton.Desktop/bin/Release/net10.0/Tumbleton}
repeats=${2:-5}
[ -x "$exe" ] || { echo "no executable at $exe (build or publish first)" >&2; exit 2; }
command -v /usr/bin/time >/dev/null || { echo "needs /usr/bin/time (Debian package: time)" >&2; exit 2; }
[ -n "${DISPLAY:-}" ] || { echo "needs a display for the window's first frame (DISPLAY=:N with Xvfb running)" >&2; exit 2; }

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
headless=(--headless --autoplay --song 0 --map city --seed 7 --data-dir "$data")

median() { sort -n | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }

# a launch renders the songs missing from the music cache in the background and an exit drops the one under way: warm
# the cache with runs of the last song, the longest (a quick build's song 0 can end before a long song is rendered)
songs=$(find "$(dirname "$exe")/content/StreamingAssets" -name '*.bin' | wc -l)
for _ in $(seq 30); do
  "$exe" --headless --autoplay --song $((songs - 1)) --data-dir "$data" >/dev/null 2>&1 || true
  [ "$(find "$data/cache/music" -name '*.wav' 2>/dev/null | wc -l)" -ge "$songs" ] && break
done
[ "$(find "$data/cache/music" -name '*.wav' 2>/dev/null | wc -l)" -ge "$songs" ] || { echo "the music cache did not fill" >&2; exit 1; }

first=() wall=() rss=()
for _ in $(seq "$repeats"); do
  "$exe" --mute --frames 1 --data-dir "$data" >/dev/null 2>"$data/window.log" || true
  s=$(sed -n 's/.*first frame drawn \([0-9.]*\) s after launch.*/\1/p' "$data/window.log" | tail -1)
  [ -n "$s" ] || { echo "the window drew no frame; its log:" >&2; tail -5 "$data/window.log" >&2; exit 1; }
  first+=("$s")
  /usr/bin/time -o "$data/time.txt" -f "%e" "$exe" "${headless[@]}" --frames 1 >/dev/null 2>&1 || true
  wall+=("$(tail -1 "$data/time.txt")")
  /usr/bin/time -o "$data/time.txt" -f "%M" "$exe" "${headless[@]}" >/dev/null 2>&1 || true
  rss+=("$(tail -1 "$data/time.txt")")
done

size=$(du -sk --exclude='*.pdb' --exclude='*.dbg' "$(dirname "$exe")" | cut -f1)
echo "first frame drawn: ${first[*]} s (median $(printf '%s\n' "${first[@]}" | median))"
echo "headless one frame: ${wall[*]} s wall (median $(printf '%s\n' "${wall[@]}" | median))"
echo "peak RSS of the full run: ${rss[*]} KB (median $(printf '%s\n' "${rss[@]}" | median))"
echo "folder without debug symbols: $((size / 1024)) MB"
