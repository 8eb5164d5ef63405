#!/usr/bin/env bash
# Start-up time: runs the game N times windowed (540x960 under Xvfb) and N times headless, each in a fresh data
# folder, and prints the "StageWatch" seconds to the interactive home screen and the start-up breakdown of each run
# (the breakdown is the debug line game.log keeps: phases, frames over 16 ms, JIT and GC time). The runs use a
# content cache of their own: each mode first starts once with it empty (the first start after an install or an
# update, printed as the cold start), then N times with it filled.
# Usage: bench/startup.sh [N] [BINARY] (default: 3 runs of the Release build, built first).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-3}
bin=${2:-}
if [ -z "$bin" ]; then
  dotnet build src/App -c Release -v quiet -nologo >/dev/null
  bin=src/App/bin/Release/net10.0/TidyTufts
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for mode in windowed headless; do
  export XDG_CACHE_HOME=$work/cache-$mode
  for i in cold $(seq "$runs"); do
    data=$work/$mode-$i
    if [ "$mode" = windowed ]; then
      xvfb-run -a -s "-screen 0 540x960x24" "$bin" --frames 150 --data-dir "$data" >"$work/log" 2>&1
    else
      "$bin" --headless --frames 150 --data-dir "$data" >"$work/log" 2>&1
    fi
    home=$(grep -oE 'waits for a tap [0-9.]+ s' "$work/log" | grep -oE '[0-9.]+' || echo '?')
    if [ "$i" = cold ]; then
      echo "$mode cold start (empty content cache): home interactive after $home s"
    else
      echo "$mode run $i: home interactive after $home s"
    fi
    grep -ohE 'StageWatch: start-up: .*' "$data/game.log" | sed 's/^StageWatch: /  /' || true
  done
done
