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
for f in "$here"/resources/Data/m[0-9][0-9].json; do
  m="$(basename "$f" .json)"
  run "$m" --mission "$m"
  run "$m idle 1" --mission "$m" --idle 1 --turns 40
done
for s in 1 7 42 99 123 2024 31337 65535; do
  run "seed $s" --seed "$s" --turns 80
done
run "stress40 hard 1,3" --mission stress40 --turns 30 --ai 1:hard --ai 3:hard
for s in 5 77 4242; do
  run "seed $s hard 2" --seed "$s" --turns 60 --ai 2:hard
done
