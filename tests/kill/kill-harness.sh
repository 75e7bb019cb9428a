#!/usr/bin/env bash
# Kills the headless game with SIGKILL at random moments while it saves, then starts it again, RUNS times
# (default 1000) on one data folder. Every start after a kill must pass tests/kill/after-kill.txt and must
# read a save at least as new as the last one that had completed before the kill (the save and its
# backup only ever appear complete; the generation in each tells their age). No zero-byte backup and
# no temporary file may outlive a clean start.
#
#   tests/kill/kill-harness.sh [RUNS]
#
# QUARTZVEIL overrides how the game is run (default: the Debug build, `dotnet .../quartzveil.dll`);
# build first. Exits 0 when every run held, 1 at the first that did not (its folder and output are kept).
set -u
runs=${1:-1000}
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$here/../.." && pwd)
read -r -a game <<< "${QUARTZVEIL:-dotnet $repo/src/Quartzveil.Desktop/bin/Debug/net10.0/quartzveil.dll}"
work=$(mktemp -d "${TMPDIR:-/tmp}/qv-kill-XXXXXX")
data=$work/data
busy=$work/busy.txt

{
  cat "$here/busy.txt"
  for i in $(seq 1 4000); do
    echo "set Clock_Num0 = $i"
    echo "frames 1"
  done
} > "$busy"

# The generation written in a save file; -1 when there is none or it has none.
generation() {
  local g=-1
  [ -f "$1" ] && g=$(sed -n 's/^ *"generation": *\([0-9]*\).*/\1/p' "$1" | head -n 1)
  echo "${g:--1}"
}

fail() {
  echo "run $1: $2"
  echo "kept for a look: $work"
  exit 1
}

midwrite=0
between=0
for run in $(seq 1 "$runs"); do
  "${game[@]}" --headless --data-dir "$data" --content "$repo/content" --scene main --script "$busy" > "$work/busy.out" 2>&1 &
  pid=$!
  # Anywhere from before the first save to well into the stretch of saves.
  sleep "0.$(printf '%03d' $((RANDOM % 400)))"
  kill -9 "$pid" 2> /dev/null
  wait "$pid" 2> /dev/null

  if compgen -G "$data/*.tmp" > /dev/null; then midwrite=$((midwrite + 1)); fi
  if [ ! -f "$data/prefs.json" ]; then between=$((between + 1)); fi
  main=$(generation "$data/prefs.json")
  backup=$(generation "$data/prefs.json.bak")
  completed=$((main > backup ? main : backup))

  "${game[@]}" --headless --data-dir "$data" --content "$repo/content" --scene main --script "$here/after-kill.txt" > "$work/after.out" 2>&1
  code=$?
  [ "$code" -eq 0 ] || fail "$run" "the start after the kill exited $code: $(tail -n 5 "$work/after.out")"
  if grep -q -E '^ +at |Unhandled exception' "$work/after.out"; then fail "$run" "a stack trace"; fi
  read_gen=$(sed -n 's/.*The save of generation \([0-9]*\) was read from.*/\1/p' "$work/after.out" | head -n 1)
  read_gen=${read_gen:--1}
  [ "$read_gen" -ge "$completed" ] || fail "$run" "read generation $read_gen, but generation $completed had completed"
  if [ -f "$data/prefs.json.bak" ] && [ ! -s "$data/prefs.json.bak" ]; then fail "$run" "a zero-byte backup"; fi
  if compgen -G "$data/*.tmp" > /dev/null; then fail "$run" "a temporary file was left: $(ls "$data")"; fi
done

echo "kill harness: $runs runs, every start came back with the last completed save"
echo "  $midwrite kills left a temporary file, $between left no prefs.json (killed between the two renames)"
rm -rf "$work"
