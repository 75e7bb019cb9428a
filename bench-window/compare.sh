#!/usr/bin/env bash
# The speed comparison: the game (`quartzveil bench`) against the bare Raylib-cs program of bench-window/bare drawing
# the same art, then what a player feels against the floors of bench-window/floor: taps round the room against a
# window that only changes its colour, the start against a window that shows one ready PNG. All are published
# alike (Release, self-contained, ReadyToRun, linux-x64) and run in turns, each under its own Xvfb; the tables give
# the median of every measure, the ratio and the goal. Needs the .NET SDK and xvfb-run (and libXtst for the taps).
# What is measured: docs/performance.md.
#
#   bench-window/compare.sh [-n RUNS] [--tap-runs N] [--frames-per-view N] [--idle-seconds S] [--keep DIR]
#
#   -n RUNS              paired runs of the walk (default 5)
#   --tap-runs N         paired runs of the taps, in each of the two windows (default 3; 0 for none)
#   --frames-per-view N  frames the walk stays at each view (default 10)
#   --idle-seconds S     how long the still view is measured for its CPU (default 20)
#   --keep DIR           build and run in DIR and keep it: the programs, views.txt, every run's output
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5 tapruns=3 fpv=10 idle=20 keep=
while [ $# -gt 0 ]; do
  case $1 in
    -n | --runs) runs=$2; shift 2 ;;
    --tap-runs) tapruns=$2; shift 2 ;;
    --frames-per-view) fpv=$2; shift 2 ;;
    --idle-seconds) idle=$2; shift 2 ;;
    --keep) keep=$2; shift 2 ;;
    -h | --help) sed -n '2,15p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "compare.sh: unknown argument $1 (see --help)" >&2; exit 2 ;;
  esac
done
[[ $runs =~ ^[1-9][0-9]*$ ]] || { echo "compare.sh: -n takes a number of runs, 1 or more" >&2; exit 2; }
[[ $tapruns =~ ^[0-9]+$ ]] || { echo "compare.sh: --tap-runs takes a number of runs, 0 or more" >&2; exit 2; }
command -v xvfb-run >/dev/null 2>&1 || { echo "compare.sh: xvfb-run is missing (Debian: apt-get install xvfb xauth)" >&2; exit 2; }
command -v dotnet >/dev/null 2>&1 || { echo "compare.sh: the .NET SDK (dotnet) is missing" >&2; exit 2; }

if [ -n "$keep" ]; then
  mkdir -p "$keep"
  work=$(cd "$keep" && pwd)
else
  work=$(mktemp -d "${TMPDIR:-/tmp}/quartzveil-compare.XXXXXX")
  trap 'rm -rf "$work"' EXIT
fi

fail() { echo "compare.sh: $*" >&2; exit 1; }
started=$SECONDS
echo "compare: $(uptime | sed 's/^ *//')"

for target in "game src/Quartzveil.Desktop" "bare bench-window/bare" "floor bench-window/floor"; do
  set -- $target
  dotnet publish "$2" -c Release -r linux-x64 --self-contained -p:PublishReadyToRun=true -o "$work/$1" --nologo -v quiet \
    >"$work/publish-$1.txt" 2>&1 || { cat "$work/publish-$1.txt"; fail "publishing $1 failed"; }
done
echo "compare: all three published in $((SECONDS - started)) s"

# One program under its own X server. The clock starts inside it, just before the exec, so the server's own
# start is not counted: QUARTZVEIL_BENCH_T0 is that moment in nanoseconds, which both programs read.
# SCREEN (default 1280x1024) is the X server's screen.
measure() {
  local out=$1
  shift
  xvfb-run -a -s "-screen 0 ${SCREEN:-1280x1024}x24" bash -c '
      if [ -n "${EPOCHREALTIME:-}" ]; then t=${EPOCHREALTIME//[.,]/}; t=${t}000; else t=$(date +%s%N); fi
      export QUARTZVEIL_BENCH_T0=$t
      exec "$@"' bench "$@" \
    >"$out" 2>&1 || { rc=$?; tail -n 30 "$out" >&2; fail "$* failed (exit $rc)"; }
  grep '^BENCH ' "$out" | tail -n 1 | grep . || { tail -n 30 "$out" >&2; fail "$* printed no BENCH line"; }
}

# What each view draws, from the game itself; these runs also bring both programs into the disk cache.
measure "$work/list.txt" "$work/game/quartzveil" bench --data-dir "$work/data-list" --frames-per-view 1 --idle-seconds 0 \
  --alloc-frames 1 --taps 0 --views-out "$work/views.txt" >/dev/null
# The first view as the bare program draws it, at the game's size: the ready PNG of the start floor.
measure "$work/warm.txt" "$work/bare/quartzveil-bare" "$work/views.txt" --frames-per-view 1 --idle-seconds 0 --alloc-frames 1 \
  --screenshot "$work/first.png" >/dev/null
echo "compare: $(grep -c '^view' "$work/views.txt") views, $fpv frames each, $idle s still; $runs paired runs"

: >"$work/results.txt"
for i in $(seq 1 "$runs"); do
  measure "$work/game-$i.txt" "$work/game/quartzveil" bench --data-dir "$work/data-$i" --frames-per-view "$fpv" --idle-seconds "$idle" --taps 0 \
    | tee -a "$work/results.txt"
  measure "$work/bare-$i.txt" "$work/bare/quartzveil-bare" "$work/views.txt" --frames-per-view "$fpv" --idle-seconds "$idle" \
    | tee -a "$work/results.txt"
  measure "$work/png-$i.txt" "$work/floor/quartzveil-floor" png "$work/first.png" | tee -a "$work/results.txt"
  # A player's start: the first scene, as the game opens, to its first frame.
  measure "$work/start-$i.txt" "$work/game/quartzveil" bench --start player --data-dir "$work/data-start-$i" | tee -a "$work/results.txt"
done

# A player's play: started afresh, no walk, then the route round the room, in the window a first start opens on
# a 1280 x 1024 screen and in a full-size window (the canvas's own 900 x 1600) on a 1280 x 1800 one; each beside
# the colour floor in a window of the same size.
: >"$work/taps.txt"
for i in $(seq 1 "$tapruns"); do
  for screen in 1280x1024 1280x1800; do
    if [ "$screen" = 1280x1024 ]; then window=fit; else window=900x1600; fi
    line=$(SCREEN=$screen measure "$work/taps-game-$screen-$i.txt" "$work/game/quartzveil" bench --data-dir "$work/data-taps-$screen-$i" \
      --window-size "$window" --frames-per-view 0 --idle-seconds 0 --alloc-frames 1)
    echo "$line screen=$screen" | tee -a "$work/taps.txt"
    size=$(sed -n 's/.* window=\([0-9]*x[0-9]*\).*/\1/p' <<<"$line")
    SCREEN=$screen measure "$work/taps-floor-$screen-$i.txt" "$work/floor/quartzveil-floor" taps --window-size "$size" --taps 30 \
      | sed "s/\$/ screen=$screen/" | tee -a "$work/taps.txt"
  done
done

echo
awk '
  function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    for (i = 1; i <= n; i++) if (a[i] == "n/a" || a[i] == "") return "n/a"
    for (i = 2; i <= n; i++) { t = a[i] + 0; for (j = i - 1; j >= 1 && a[j] + 0 > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n % 2 ? a[(n + 1) / 2] + 0 : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  function num(v) { return v == "n/a" ? v : (v < 10 ? sprintf("%.4f", v) : sprintf("%.1f", v)) }
  {
    delete f
    for (i = 2; i <= NF; i++) { split($i, kv, "="); f[kv[1]] = kv[2] }
    p = f["program"]
    for (k in f) if (k != "program") values[p, k] = values[p, k] " " f[k]
    values[p, "mem_growth"] = values[p, "mem_growth"] " " (f["mem_start_mb"] > 0 ? f["mem_peak_mb"] / f["mem_start_mb"] : "n/a")
  }
  END {
    n = split("exec_to_first_frame_ms idle_cpu_pct steady_cpu_p99_ms steady_cpu_p50_ms alloc_bytes_per_frame first_visit_worst_ms first_visit_worst_cpu_ms frame_cpu_p99_ms frame_cpu_p50_ms save_frame_ms save_frame_max_ms mem_start_mb mem_peak_mb mem_growth", keys, " ")
    label["exec_to_first_frame_ms"] = "exec -> first frame (ms)";   goal["exec_to_first_frame_ms"] = "ratio<=0.6"
    label["idle_cpu_pct"] = "idle CPU, still view (% of a core)"; goal["idle_cpu_pct"] = "ratio<=0.02"
    label["steady_cpu_p99_ms"] = "steady frame CPU p99 (ms)";      goal["steady_cpu_p99_ms"] = "<=0.3"
    label["steady_cpu_p50_ms"] = "steady frame CPU p50 (ms)"
    label["alloc_bytes_per_frame"] = "allocated per steady frame (B)"; goal["alloc_bytes_per_frame"] = "<=0"
    # A frame that keeps to 60 a second lasts 16.7 ms; the timers that pace it are allowed 1 ms either way.
    label["first_visit_worst_ms"] = "worst first-visit frame (ms)"; goal["first_visit_worst_ms"] = "<=17.7"; shown_goal["first_visit_worst_ms"] = "<= 16.7 (+1)"
    label["first_visit_worst_cpu_ms"] = "worst first-visit frame CPU (ms)"
    label["frame_cpu_p99_ms"] = "walk frame CPU p99 (ms)";         goal["frame_cpu_p99_ms"] = "<=1"
    label["frame_cpu_p50_ms"] = "walk frame CPU p50 (ms)"
    label["save_frame_ms"] = "save on the frame, median (ms)";     goal["save_frame_ms"] = "<=0.05"
    label["save_frame_max_ms"] = "save on the frame, worst (ms)"
    label["mem_start_mb"] = "memory at start (MiB)"
    label["mem_peak_mb"] = "peak memory after the walk (MiB)"
    label["mem_growth"] = "peak / start";                          goal["mem_growth"] = "<=1.3"
    printf "%-36s %10s %10s %10s  %-14s %s\n", "measure (medians)", "game", "bare", "game/bare", "goal", ""
    for (i = 1; i <= n; i++) {
      k = keys[i]
      g = median(values["game", k]); b = median(values["bare", k])
      r = (g != "n/a" && b != "n/a" && b > 0) ? g / b : "n/a"
      status = ""
      if (k in goal) {
        split(goal[k], q, "<=")
        subject = q[1] == "ratio" ? r : g
        status = subject == "n/a" ? "" : (subject + 0 <= q[2] + 0 ? "met" : "NOT met")
        shown = k in shown_goal ? shown_goal[k] : q[1] == "ratio" ? "<= " q[2] "x bare" : "<= " q[2]
      } else shown = ""
      printf "%-36s %10s %10s %10s  %-14s %s\n", label[k], num(g), num(b), (r == "n/a" ? r : sprintf("%.3f", r)), shown, status
    }
  }' "$work/results.txt"

# What a player feels: each figure the median of its runs, a worst the worst of them; the game's start (straight
# into the room) against the PNG floor's, from the walk's runs.
echo
awk '
  function median(list,   n, a, i, j, t) {
    n = split(list, a, " ")
    if (n == 0) return "n/a"
    for (i = 1; i <= n; i++) if (a[i] == "n/a" || a[i] == "") return "n/a"
    for (i = 2; i <= n; i++) { t = a[i] + 0; for (j = i - 1; j >= 1 && a[j] + 0 > t; j--) a[j + 1] = a[j]; a[j + 1] = t }
    return n % 2 ? a[(n + 1) / 2] + 0 : (a[n / 2] + a[n / 2 + 1]) / 2
  }
  function worst(list,   n, a, i, w) {
    n = split(list, a, " "); w = "n/a"
    for (i = 1; i <= n; i++) if (a[i] != "n/a" && (w == "n/a" || a[i] + 0 > w + 0)) w = a[i] + 0
    return w
  }
  function row(name, g, f, goal,   r, status, q) {
    r = (g != "n/a" && f != "n/a" && f > 0) ? sprintf("%.2f", g / f) : "n/a"
    status = ""
    if (goal != "") {
      split(goal, q, "<=")
      subject = q[1] == "ratio" ? r : g
      status = subject == "n/a" ? "" : (subject + 0 <= q[2] + 0 ? "met" : "NOT met")
      goal = q[1] == "ratio" ? "<= " q[2] "x floor" : "<= " q[2]
    }
    printf "%-40s %10s %10s %8s  %-14s %s\n", name, (g == "n/a" ? g : sprintf("%.1f", g)), (f == "n/a" ? f : sprintf("%.1f", f)), r, goal, status
  }
  FNR == 1 { file++ }
  {
    delete f
    for (i = 2; i <= NF; i++) { split($i, kv, "="); f[kv[1]] = kv[2] }
    p = f["program"]; s = f["screen"]
    for (k in f) values[p, s, k] = values[p, s, k] " " f[k]
    if (f["tap_worst_at"] != "") at[p, s] = at[p, s] " " f["tap_worst_ms"] "@" f["tap_worst_at"]
  }
  END {
    printf "%-40s %10s %10s %8s  %-14s %s\n", "a player feels (medians of runs)", "game", "floor", "ratio", "goal", ""
    row("player start (loading screen): first frame", median(values["start", "", "exec_to_first_frame_ms"]), median(values["png", "", "exec_to_first_frame_ms"]), "ratio<=1.2")
    row("straight into the room: exec -> first frame", median(values["game", "", "exec_to_first_frame_ms"]), median(values["png", "", "exec_to_first_frame_ms"]), "ratio<=1.5")
    n = split("1280x1024 1280x1800", screens, " ")
    for (i = 1; i <= n; i++) {
      s = screens[i]
      if (values["game", s, "tap_n"] == "") continue
      w = values["game", s, "window"]; sub(/^ /, "", w); sub(/ .*/, "", w)
      row("tap, " w " window: median (ms)", median(values["game", s, "tap_median_ms"]), median(values["floor", s, "tap_median_ms"]), "")
      row("tap, " w " window: p90 (ms)", median(values["game", s, "tap_p90_ms"]), median(values["floor", s, "tap_p90_ms"]), "<=25")
      row("tap, " w " window: worst (ms)", worst(values["game", s, "tap_worst_ms"]), worst(values["floor", s, "tap_worst_ms"]), "<=40")
      row("  quick taps (press+release together)", median(values["game", s, "tap_quick_median_ms"]), "n/a", "")
      row("  held taps (40 ms)", median(values["game", s, "tap_held_median_ms"]), median(values["floor", s, "tap_held_median_ms"]), "")
      row("  median frames from release", median(values["game", s, "tap_median_frames"]), median(values["floor", s, "tap_median_frames"]), "")
      row("  unanswered taps", worst(values["game", s, "tap_unanswered"]), worst(values["floor", s, "tap_unanswered"]), "<=0")
      row("  collector: worst pause (ms)", worst(values["game", s, "gc_pause_max_ms"]), "n/a", "<=2")
      row("  collector: blocking gen-2", worst(values["game", s, "gc_gen2_blocking"]), "n/a", "<=0")
      print "    worst taps, run by run:" at["game", s]
    }
    row("walk: collector worst pause (ms)", worst(values["game", "", "gc_pause_max_ms"]), "n/a", "<=2")
    row("walk: blocking gen-2 collections", worst(values["game", "", "gc_gen2_blocking"]), "n/a", "<=0")
  }' "$work/results.txt" "$work/taps.txt"
echo
echo "compare: $runs paired runs and $tapruns tap runs in $((SECONDS - started)) s in all; $(uptime | sed 's/^ *//')"
