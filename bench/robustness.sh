#!/usr/bin/env bash
# Robustness runs of the real game, headless, with their figures:
#   levels  LEVELS autoplayed levels in one run on one core (default 50): levels won and lost, error lines,
#           exceptions, wall time
#   monkey  FRAMES frames of random taps, drags and keys across the whole flow (default 20000): the same counts, and
#           whether the save reads back
#   kills   KILLS runs of the game killed at a random moment of play (default 200): the save reads back every time
#           and "current_level" never goes back
# Usage: bench/robustness.sh [levels|monkey|kills|all]   (CORE=N picks the core for the levels run; default 0;
#        MAX_FRAMES bounds the levels run, default 900000: 50 levels with their retries take about 350000)
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
levels=${LEVELS:-50}
frames=${FRAMES:-20000}
kills=${KILLS:-200}
core=${CORE:-0}
max_frames=${MAX_FRAMES:-900000}

dotnet build src/App -c Release -v q -nologo >/dev/null
game=src/App/bin/Release/net10.0/TidyTufts.dll
work=$(mktemp -d /tmp/tidytufts-robustness.XXXXXX)
echo "robustness: work folder $work"

# Error lines and exceptions in a run's console log (Info and above, the whole run; game.log stops at its size cap).
counts() {
  local log=$1
  echo "error lines: $(grep -c '\[Error\]' "$log" || true), exceptions: $(grep -ci 'exception' "$log" || true)"
}

save_reads_back() {
  if python3 -c 'import json, sys; json.load(open(sys.argv[1]))' "$1" 2>/dev/null; then echo "save reads back"; else echo "SAVE DOES NOT READ BACK"; fi
}

run_levels() {
  local data=$work/levels start end
  start=$(date +%s.%N)
  taskset -c "$core" dotnet "$game" --headless --autoplay --levels "$levels" --frames "$max_frames" --data-dir "$data" >"$work/levels.out" 2>"$work/levels.err"
  end=$(date +%s.%N)
  echo "levels: $(grep -c ' won$' "$work/levels.out" || true) won, $(grep -c ' lost$' "$work/levels.out" || true) lost" \
    "of $levels asked, $(grep -oE 'ran [0-9]+ frames' "$work/levels.err" | tail -1), on core $core:" \
    "$(echo "$end - $start" | bc) s wall; $(counts "$work/levels.err")"
}

run_monkey() {
  local data=$work/monkey start end
  start=$(date +%s.%N)
  dotnet "$game" --headless --autoplay monkey --frames "$frames" --data-dir "$data" >"$work/monkey.out" 2>"$work/monkey.err"
  end=$(date +%s.%N)
  echo "monkey: $frames frames, $(grep -c ' won$' "$work/monkey.out" || true) levels won, $(echo "$end - $start" | bc) s wall;" \
    "$(counts "$work/monkey.err"); $(save_reads_back "$data/LocalSave.es3")"
}

run_kills() {
  dotnet build tests/SaveKillHarness -c Release -v q -nologo >/dev/null
  dotnet tests/SaveKillHarness/bin/Release/net10.0/SaveKillHarness.dll --game-kills "$kills" "$game" "$work/kills"
}

case $what in
  levels) run_levels ;;
  monkey) run_monkey ;;
  kills) run_kills ;;
  all) run_levels; run_monkey; run_kills ;;
  *) echo "usage: bench/robustness.sh [levels|monkey|kills|all]" >&2; exit 64 ;;
esac
