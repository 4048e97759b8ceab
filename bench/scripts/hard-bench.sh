#!/usr/bin/env bash
# Runs the hard level's benchmark as the game runs the opponent: the benchmarks published in
# Release with the core compiled ahead of time (ReadyToRun), measured in process.
#   bench/scripts/hard-bench.sh [BENCHMARKDOTNET ARGS...]   (default: --filter '*HardAIBenchmarks*')
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$here/out/bench-r2r"
dotnet publish "$here/bench/Hexfront.Benchmarks" -c Release -p:PublishReadyToRun=true \
  -r "$(dotnet --info | sed -n 's/^ *RID: *//p' | head -1)" --self-contained false -o "$out" -v quiet -nologo >/dev/null
if [[ $# -eq 0 ]]; then set -- --filter '*HardAIBenchmarks*'; fi
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
cd "$out"
dotnet Hexfront.Benchmarks.dll "$@" --inProcess
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg)"
