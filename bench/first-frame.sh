#!/usr/bin/env bash
# Start to first frame of the game as players start it: the installed package (`korvella`, or the program
# given in INSTALLED) against `dotnet run --project src/Korvella`, in interleaved rounds, each on a fresh data
# folder, on the menu. Prints each round and the median with the spread (min–max) of both.
#
#   bench/first-frame.sh [ROUNDS]
# The figure is the process's own: from its start to its first frame shown (KORVELLA_FRAME_STATS). `dotnet run`
# also builds and starts the SDK first; its wall time is printed beside it. Started outside a display it starts
# its own with xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
installed=${INSTALLED:-$(command -v korvella || true)}
[ -n "$installed" ] || { echo "no installed korvella (install the package, or set INSTALLED)"; exit 1; }
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$rounds"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dotnet build src/Korvella -v q -nologo >/dev/null

run() { # name command...
  local name=$1 data="$work/data-$RANDOM$RANDOM"
  shift
  mkdir -p "$data/config" && echo '{"Private": 2}' >"$data/config/preferences.json"
  local start end
  start=$(date +%s.%N)
  KORVELLA_FRAME_STATS="$work/stats" "$@" --data-dir "$data" --windowed 540x960 --screen MenuScene \
    --screenshot "$work/shot.png" --after 1 >/dev/null 2>&1
  end=$(date +%s.%N)
  local first
  first=$(tr ' ' '\n' <"$work/stats" | sed -n 's/^first_frame_s=//p')
  echo "$name $first $(awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }')" | tee -a "$work/all"
}

for _ in $(seq "$rounds"); do
  run installed "$installed"
  run dotnet-run dotnet run --project src/Korvella --no-build --
done

summary() { # name column
  awk -v n="$1" -v c="$2" '$1 == n { print $c }' "$work/all" | sort -n | awk '
    { v[NR] = $1 } END { m = (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2;
      printf "median %.3f s (%.3f–%.3f)", m, v[1], v[NR] }'
}
echo
echo "installed  first frame: $(summary installed 2)   whole run: $(summary installed 3)"
echo "dotnet run first frame: $(summary dotnet-run 2)   whole run: $(summary dotnet-run 3)"
