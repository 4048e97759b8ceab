#!/usr/bin/env bash
# Prints the command hash of a fixed set of headless battles, one line each. Run it before and
# after a change to the rules or the computer opponent and compare: equal output, same decisions.
#   bench/scripts/ai-hashes.sh > before.txt; ...; bench/scripts/ai-hashes.sh | diff before.txt -
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
run() {
  local label="$1"; shift
  local out
  out="$("$here/hexfront" simulate "$@" --json 2>/dev/null)"
  printf '%-28s %s\n' "$label" "$(sed -E 's/.*"commandHash":"([0-9a-f]+)".*/\1/' <<<"$out")"
}
run "stress40 20 turns" --mission stress40 --turns 20
run "stress40 60 turns" --mission stress40 --turns 60
for m in m01 m02 m03 m04 m05 m06 m07 m08 m09 m10; do
  run "$m" --mission "$m"
  run "$m idle 1" --mission "$m" --idle 1 --turns 40
done
for s in 1 7 42 99 123 2024 31337 65535; do
  run "seed $s" --seed "$s" --turns 80
done
