#!/usr/bin/env bash
# Runs the game and a bare raylib window (bench/Korvella.BareWindow: the game's window flags, size and
# runtime settings, 300 rectangles and 12 lines of text a frame) in turns under one virtual display, and
# prints, for each, frames shown per second (counted at the buffer swap), CPU per frame shown and per
# second (every thread of the process), resident memory and time to the first frame, with the ratio of
# the two. With ROUNDS above 1 the runs alternate game, bare, game, bare ... and every figure is the
# spread (min-max) over the rounds. Figures leave out each run's first two seconds (WARMUP: other seconds).
#
#   bench/side-by-side.sh [SECONDS] [-- GAME FLAGS...]
#   ROUNDS=3 CAP=30 bench/side-by-side.sh 12 -- --screen Ludo_local --players 4 --autoplay
#   ROUNDS=3 WARMUP=7 bench/side-by-side.sh 14 -- --screen MenuScene --server http://127.0.0.1:5080
# The game's flags default to the match screen: --screen GameScene --offline --players 4.
# Set CAP to the game screen's frame cap (60 for the match screen, 30 for the local board) so the bare
# window runs at the same one; BARE_MSAA=1 gives the bare window 4x multisampling as well (the game no
# longer asks for it). A still screen rests once nobody has touched it for five seconds: WARMUP=7 counts
# from then. GAME names another build of the game to run (an earlier one, to compare with; NO_BUILD=1 then
# leaves the builds alone). Started outside a display it starts its own with xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-12}
shift || true
[ "${1:-}" = "--" ] && shift
flags=("$@")
[ ${#flags[@]} -eq 0 ] && flags=(--screen GameScene --offline --players 4)
cap=${CAP:-60}
size=${SIZE:-540x960}
rounds=${ROUNDS:-1}
warmup=${WARMUP:-2}
game=${GAME:-src/Korvella/bin/Release/net10.0/Korvella}

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$seconds" -- "${flags[@]}"
fi

if [ -z "${NO_BUILD:-}" ]; then
  dotnet build -c Release src/Korvella -v q -nologo >/dev/null
  dotnet build -c Release bench/Korvella.BareWindow -v q -nologo >/dev/null
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export KORVELLA_FRAME_STATS_WARMUP=$warmup

for round in $(seq 1 "$rounds"); do
  data="$work/data$round"
  mkdir -p "$data/config"
  # The privacy notice answered, as a player who has started the game before.
  echo '{"Private": 2}' >"$data/config/preferences.json"
  KORVELLA_FRAME_STATS="$work/game$round" "$game" --data-dir "$data" \
    --windowed "$size" --screenshot "$work/shot$round.png" --after "$seconds" "${flags[@]}" >/dev/null 2>&1 || true
  KORVELLA_FRAME_STATS="$work/bare$round" bench/Korvella.BareWindow/bin/Release/net10.0/Korvella.BareWindow \
    "$cap" "$seconds" "${size%x*}" "${size#*x}" ${BARE_MSAA:+msaa} >/dev/null 2>&1
  [ -s "$work/game$round" ] || { echo "the game wrote no figures in round $round"; exit 1; }
done

get() { tr ' ' '\n' <"$1" | sed -n "s/^$2=//p"; }
# min-max of a figure over the rounds of one program ("game" or "bare"), or the ratio game/bare per round.
spread() {
  local kind=$1 key=$2 r values=()
  for r in $(seq 1 "$rounds"); do
    if [ "$kind" = ratio ]; then
      values+=("$(awk -v g="$(get "$work/game$r" "$key")" -v b="$(get "$work/bare$r" "$key")" \
        'BEGIN { if (b > 0) printf "%.3f", g / b; else print "-" }')")
    else
      values+=("$(get "$work/$kind$r" "$key")")
    fi
  done
  printf '%s\n' "${values[@]}" | awk '$1 != "-" { v[n++] = $1 } END {
    if (n == 0) { print "-"; exit }
    min = max = v[0]; for (i = 1; i < n; i++) { if (v[i] < min) min = v[i]; if (v[i] > max) max = v[i] }
    if (min == max) print min; else print min "-" max }'
}
printf '%-28s %16s %16s %12s\n' "" Korvella bare ratio
row() { printf '%-28s %16s %16s %12s\n' "$1" "$(spread game "$2")" "$(spread bare "$2")" "$(spread ratio "$2")"; }
row "frames shown per second" fps
row "CPU per frame shown (ms)" cpu_ms
row "CPU per second (ms)" cpu_ms_s
row "rested turns per second" rests_s
row "resident memory (MB)" rss_mb
row "first frame (s)" first_frame_s
echo "game: ${flags[*]} at $size, cap $cap, $seconds s, $rounds round(s) taken in turns, first $warmup s left out"
