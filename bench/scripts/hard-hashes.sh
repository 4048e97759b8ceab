#!/usr/bin/env bash
# Prints the command hash of a fixed set of headless battles in which every army plays hard, one
# line each. Run it before and after a change meant only to make the hard level faster and diff
# the two: equal output, same decisions.
#   bench/scripts/hard-hashes.sh > before.txt; ...; bench/scripts/hard-hashes.sh | diff before.txt -
# JOBS=N runs N battles at once (default 4).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
"$here/hexfront" --help >/dev/null   # builds once, before the parallel runs
battles=()
for s in 3 11 19 27 39 58 64 101 257 999; do battles+=("seed $s|--seed $s --turns 120"); done
for m in m07 m10 m13 m16 m20; do battles+=("$m|--mission $m --turns 120"); done
battles+=("stress40|--mission stress40 --turns 40")
one() {
  local label="${1%%|*}" args="${1#*|}" out="" n ai
  # Every army of the map hard: the most sides the map takes.
  for n in 4 3 2; do
    ai=""
    for ((i = 1; i <= n; i++)); do ai+="--ai $i:hard "; done
    # shellcheck disable=SC2086
    if out="$("$here/hexfront" simulate $args $ai --json 2>/dev/null)"; then break; fi
  done
  printf '%-14s %s\n' "$label" "$(sed -E 's/.*"commandHash":"([0-9a-f]+)".*/\1/' <<<"$out")"
}
export -f one
export here
printf '%s\n' "${battles[@]}" | xargs -d '\n' -P "${JOBS:-4}" -I{} bash -c 'one "$@"' _ {} | sort -V
