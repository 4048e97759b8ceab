#!/usr/bin/env bash
# Frame times of the battle screen on the software renderer at 1280x720: fast computer playback on
# the 30x30 mission (m10), the largest mission (m20, 34x30) and a 31x31 arcade map (seed 39), and an idle battle (the player's turn,
# nothing played) for the steady allocation per frame: the figure of the second half of its frames,
# when the turn's opening has been played. Each run prints where a frame goes (update, draw, present).
# Run from the repository root.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
frames="${1:-1200}"
run() {
  echo "== $*"
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" "$here/hexfront" "$@" --bench "$frames" 2>/dev/null | grep -v '^battle over'
}
run --battle m10 --autoplay --fast
run --battle m20 --autoplay --fast
run --battle --seed 39 --autoplay --fast
run --battle m20
run --battle --seed 39
