#!/usr/bin/env bash
# Runs the game and a bare raylib window (bench/Korvella.BareWindow: same window flags and size, 300
# rectangles and 12 lines of text) one after the other under one virtual display, and prints frames
# per second, CPU per frame (every thread of the process), resident memory and time to the first frame
# for both, with their ratios. Figures leave out each run's first two seconds.
#
#   bench/side-by-side.sh [SECONDS] [-- GAME FLAGS...]
#   bench/side-by-side.sh 12 -- --screen Ludo_local --players 4
# The game's flags default to the match screen: --screen GameScene --offline --players 4.
# Set CAP to the game screen's frame cap (60 for the match screen, 30 for the local board) so the bare
# window runs at the same one; BARE_MSAA=1 gives the bare window 4x multisampling as well (the game no
# longer asks for it). Started outside a display it starts its own with xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-12}
shift || true
[ "${1:-}" = "--" ] && shift
flags=("$@")
[ ${#flags[@]} -eq 0 ] && flags=(--screen GameScene --offline --players 4)
cap=${CAP:-60}
size=${SIZE:-540x960}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$seconds" -- "${flags[@]}"
fi

if [ -z "${NO_BUILD:-}" ]; then
  dotnet build -c Release src/Korvella -v q -nologo >/dev/null
  dotnet build -c Release bench/Korvella.BareWindow -v q -nologo >/dev/null
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

KORVELLA_FRAME_STATS="$work/bare" bench/Korvella.BareWindow/bin/Release/net10.0/Korvella.BareWindow \
  "$cap" "$seconds" "${size%x*}" "${size#*x}" ${BARE_MSAA:+msaa} >/dev/null 2>&1
KORVELLA_FRAME_STATS="$work/game" src/Korvella/bin/Release/net10.0/Korvella --data-dir "$work/data" \
  --windowed "$size" --screenshot "$work/shot.png" --after "$seconds" "${flags[@]}" >/dev/null 2>&1 || true

get() { tr ' ' '\n' <"$1" | sed -n "s/^$2=//p"; }
[ -s "$work/game" ] || { echo "the game wrote no figures"; exit 1; }
printf '%-28s %10s %10s %8s\n' "" Korvella bare ratio
row() {
  local g b
  g=$(get "$work/game" "$2"); b=$(get "$work/bare" "$2")
  printf '%-28s %10s %10s %8s\n' "$1" "$g" "$b" "$(awk -v g="$g" -v b="$b" 'BEGIN { if (b > 0) printf "%.2f", g / b }')"
}
row "frames per second" fps
row "CPU per frame (ms)" cpu_ms
row "resident memory (MB)" rss_mb
row "first frame (s)" first_frame_s
echo "game: ${flags[*]} at $size, cap $cap, $seconds s"
