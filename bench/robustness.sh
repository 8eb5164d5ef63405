#!/usr/bin/env bash
# Robustness runs of the real game, headless, with their figures:
#   levels  LEVELS autoplayed levels in one run on one core (default 50): levels won and lost, error lines,
#           exceptions, wall time
#   monkey  FRAMES frames of random taps, drags and keys across the whole flow (default 20000): the same counts, and
#           whether the save reads back
#   kills   KILLS runs of the game killed at a random moment of play (default 200): the save reads back every time
#           and "current_level" never goes back
#   sweep   every skin (SKINS, default "0 1 2 3") autoplayed through levels 1 to SWEEP_LEVELS (default 30), one run
#           per skin side by side, each bounded by SWEEP_FRAMES (default 600000): per skin the levels won, the losses,
#           the longest level in frames (its attempts together) and the longest single attempt, and every stall (an
#           attempt over the game's stall bound, with its level, stage, progress and items left); "clean" when every
#           skin won every level without a stall
# Usage: bench/robustness.sh [levels|monkey|kills|sweep|all]   (CORE=N picks the core for the levels run; default 0;
#        MAX_FRAMES bounds the levels run, default 900000: 50 levels with their retries take about 300000)
set -euo pipefail
cd "$(dirname "$0")/.."
what=${1:-all}
levels=${LEVELS:-50}
frames=${FRAMES:-20000}
kills=${KILLS:-200}
core=${CORE:-0}
max_frames=${MAX_FRAMES:-900000}
skins=${SKINS:-0 1 2 3}
sweep_levels=${SWEEP_LEVELS:-30}
sweep_frames=${SWEEP_FRAMES:-600000}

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

# The figures of one skin's sweep from its console output.
sweep_figures() {
  local out=$1 skin=$2
  awk -v skin="$skin" -v asked="$sweep_levels" '
    /^level [0-9]+: .* frames, .* (won|lost)$/ {
      level = $2; sub(":", "", level)
      for (i = 1; i <= NF; i++) if ($(i + 1) == "frames,") frames = $i
      total[level] += frames
      if (frames > attempt) { attempt = frames; attempt_level = level }
      if ($NF == "won") won++; else lost++
    }
    /^stalled: / { stalls++ }
    END {
      longest = 0; longest_level = "-"
      for (l in total) if (total[l] > longest) { longest = total[l]; longest_level = l }
      printf "skin %s: %d of %d levels won, %d losses, longest level %s in %d frames, longest attempt %d frames (level %s), %d stalls\n",
        skin, won, asked, lost, longest_level, longest, attempt, (attempt_level == "" ? "-" : attempt_level), stalls
      exit (won >= asked && stalls == 0) ? 0 : 1
    }' "$out"
}

run_sweep() {
  local skin pids=() clean=1
  for skin in $skins; do
    dotnet "$game" --headless --autoplay --levels "$sweep_levels" --skin "$skin" --frames "$sweep_frames" \
      --data-dir "$work/sweep-$skin" >"$work/sweep-$skin.out" 2>"$work/sweep-$skin.err" &
    pids+=($!)
  done
  for pid in "${pids[@]}"; do wait "$pid" || true; done
  for skin in $skins; do
    sweep_figures "$work/sweep-$skin.out" "$skin" || clean=0
    grep '^stalled: ' "$work/sweep-$skin.out" | sed "s/^/  skin $skin /" || true
    echo "  skin $skin: $(counts "$work/sweep-$skin.err")"
  done
  if [ "$clean" = 1 ]; then echo "sweep: clean"; else echo "sweep: NOT CLEAN"; return 1; fi
}

run_kills() {
  dotnet build tests/SaveKillHarness -c Release -v q -nologo >/dev/null
  dotnet tests/SaveKillHarness/bin/Release/net10.0/SaveKillHarness.dll --game-kills "$kills" "$game" "$work/kills"
}

case $what in
  levels) run_levels ;;
  monkey) run_monkey ;;
  kills) run_kills ;;
  sweep) run_sweep ;;
  all) run_levels; run_monkey; run_kills; run_sweep ;;
  *) echo "usage: bench/robustness.sh [levels|monkey|kills|sweep|all]" >&2; exit 64 ;;
esac
