#!/usr/bin/env bash
# The published build against the plain build, side by side: process start to the exit of a one-frame headless run,
# and (under a display) process start to the first frame in a window. Runs alternate, so the machine's noise falls on
# both alike; prints medians and the published/plain ratio.
#   bench/published-start/compare.sh [runs]        (a display: xvfb-run -a bench/published-start/compare.sh)
set -euo pipefail
cd "$(dirname "$0")/../.."
runs="${1:-15}"

dotnet build src/Quorvane -c Release -v q -nologo >/dev/null
dotnet publish src/Quorvane -p:PublishProfile=linux-x64 -v q -nologo >/dev/null
plain=src/Quorvane/bin/Release/net10.0/Quorvane
published=src/Quorvane/bin/publish/linux-x64/Quorvane
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
export QUORVANE_DATA_DIR="$data"

now_ms() { date +%s%N | awk '{ printf "%.1f", $1 / 1e6 }'; }

headless() {
  local start end
  start=$(now_ms)
  "$1" --headless --frames 1 --seed 1 >/dev/null
  end=$(now_ms)
  awk -v a="$start" -v b="$end" 'BEGIN { printf "%.1f\n", b - a }'
}

# The game says when its first frame is on screen, measured from its process start.
first_frame() { "$1" --frames 1 --seed 1 2>&1 | sed -n 's/^First frame shown \([0-9]*\) ms.*/\1/p'; }

declare -a ph pp pf ff
for _ in $(seq "$runs"); do
  ph+=("$(headless "$plain")"); pp+=("$(headless "$published")")
  if [ -n "${DISPLAY:-}" ]; then pf+=("$(first_frame "$plain")"); ff+=("$(first_frame "$published")"); fi
done

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'; }
report() {
  local what="$1" a="$2" b="$3"
  awk -v w="$what" -v a="$a" -v b="$b" -v n="$runs" 'BEGIN { printf "%-34s plain %7.1f ms  published %7.1f ms  ratio %.2f  (medians of %d)\n", w, a, b, b / a, n }'
}
report "start to exit, --headless --frames 1" "$(median "${ph[@]}")" "$(median "${pp[@]}")"
if [ -n "${DISPLAY:-}" ]; then report "start to first frame (window)" "$(median "${pf[@]}")" "$(median "${ff[@]}")"; fi
