#!/usr/bin/env bash
# Times every step of the hard level as the game runs it (the launcher's Release build, the core
# compiled ahead of time): the AI benchmarks' 40 x 40 map with 60 units a side, large missions and
# generated maps, every army hard. Prints per kind of step the count, median, 99th percentile and
# slowest by the clock and the slowest on the processor (the clock also counts the time a busy
# machine gives to other processes), then the slowest steps with the collections and JIT time
# that fell into them.
#   bench/scripts/hard-steps.sh [--keep DIR]     (DIR keeps the per-battle step files)
# JOBS=N runs N battles at once (default 2: more disturbs the timings).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
keep=""
if [[ "${1:-}" == "--keep" ]]; then keep="${2:?--keep needs a folder}"; fi
dir="$(mktemp -d)"
trap 'rm -rf "$dir"' EXIT
"$here/hexfront" --help >/dev/null
dotnet run -c Release --project "$here/bench/Hexfront.Benchmarks" -v quiet -- benchmap "$dir/benchmap.json" >/dev/null
battles=("bench|--map $dir/benchmap.json --turns 40")
for m in m10 m16 m20 stress40; do battles+=("$m|--mission $m --turns 60"); done
for s in 39 64 257; do battles+=("seed$s|--seed $s --turns 80"); done
one() {
  local label="${1%%|*}" args="${1#*|}" n ai
  for n in 4 3 2; do
    ai=""
    for ((i = 1; i <= n; i++)); do ai+="--ai $i:hard "; done
    # shellcheck disable=SC2086
    if "$here/hexfront" simulate $args $ai --steps "$dir/$label.tsv" >/dev/null 2>&1; then return 0; fi
  done
  echo "hard-steps: $label did not run" >&2
}
export -f one
export here dir
printf '%s\n' "${battles[@]}" | xargs -d '\n' -P "${JOBS:-2}" -I{} bash -c 'one "$@"' _ {}
if [[ -n "$keep" ]]; then mkdir -p "$keep"; cp "$dir"/*.tsv "$keep"/; fi
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 - "$dir" <<'PY'
import csv, glob, os, sys
rows = []
for f in sorted(glob.glob(os.path.join(sys.argv[1], "*.tsv"))):
    name = os.path.basename(f)[:-4]
    for r in csv.DictReader(open(f), delimiter="\t"):
        r["battle"] = name
        r["ms"] = float(r["ms"])
        r["cpuMs"] = float(r["cpuMs"])
        rows.append(r)
def q(v, p): return v[min(len(v) - 1, int(p * len(v)))]
def line(label, rs):
    v = sorted(r["ms"] for r in rs)
    cpu = max(r["cpuMs"] for r in rs)
    print(f"{label:<12} {len(v):>7} {q(v, .5):>8.3f} {q(v, .99):>8.3f} {v[-1]:>8.3f} {cpu:>8.3f}")
print(f"{'kind':<12} {'steps':>7} {'median':>8} {'p99':>8} {'max':>8} {'max cpu':>8}   (ms)")
kinds = {}
for r in rows: kinds.setdefault(r["kind"], []).append(r)
for k in sorted(kinds): line(k, kinds[k])
line("all", rows)
print("slowest steps:")
for r in sorted(rows, key=lambda r: -r["ms"])[:12]:
    print(f"  {r['battle']:<9} turn {r['turn']:>3} side {r['side']} {r['kind']:<8} {r['unit']:<4} {r['ms']:8.3f} ms"
          f"  cpu {r['cpuMs']:.3f} ms  gc {r['gcs']} (gen2 {r['gen2']})  jit {float(r['jitMs']):.3f} ms")
print("slowest on the processor:")
for r in sorted(rows, key=lambda r: -r["cpuMs"])[:6]:
    print(f"  {r['battle']:<9} turn {r['turn']:>3} side {r['side']} {r['kind']:<8} {r['unit']:<4} {r['ms']:8.3f} ms"
          f"  cpu {r['cpuMs']:.3f} ms  gc {r['gcs']} (gen2 {r['gen2']})  jit {float(r['jitMs']):.3f} ms")
PY
