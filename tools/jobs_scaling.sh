#!/usr/bin/env bash
# How far fights scale over threads: plays the same seeded series serially and with --jobs JOBS, ROUNDS times
# interleaved, checks that both printed the same fight lines, and prints the medians of wall time and processor
# time (user + sys), fights per second and their ratio, with the load average around each run.
#
#   tools/jobs_scaling.sh [COUNT [JOBS [ROUNDS [EXTRA...]]]]     (defaults: 160 8 3; EXTRA e.g. --processes)
#
# Builds the scenario runner (Release) first. Other work on the machine shows in the load column: the ratio is
# only worth what the machine had free.
set -euo pipefail
count=${1:-160}; jobs=${2:-8}; rounds=${3:-3}; shift $(( $# < 3 ? $# : 3 )); extra=("$@")
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet build "$root/bench/ScrapHook.Scenarios" -c Release -nologo -v q > /dev/null
runner="$root/bench/ScrapHook.Scenarios/bin/Release/net10.0/ScrapHook.Scenarios.dll"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

run() { # name args... -> appends "wall cpu" to $work/name, keeps the fight lines in $work/name.lines
  local name=$1; shift
  local before; before=$(cut -d' ' -f1 /proc/loadavg)
  /usr/bin/time -f "%e %U %S" -o "$work/time" dotnet "$runner" fight --level 6 --seed 1 --count "$count" "$@" \
    > "$work/out"
  grep '^fight ' "$work/out" > "$work/$name.lines"
  read -r wall user sys < "$work/time"
  awk -v w="$wall" -v u="$user" -v s="$sys" 'BEGIN { print w, u + s }' >> "$work/$name"
  echo "  $name: ${wall} s, load $before -> $(cut -d' ' -f1 /proc/loadavg)"
}

for ((r = 1; r <= rounds; r++)); do
  echo "round $r"
  run serial
  run jobs --jobs "$jobs" "${extra[@]}"
  cmp -s "$work/serial.lines" "$work/jobs.lines" || { echo "the fight lines of --jobs differ from the serial run's"; exit 1; }
done

median() { sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
for name in serial jobs; do
  eval "${name}_wall=$(cut -d' ' -f1 "$work/$name" | median)"
  eval "${name}_cpu=$(cut -d' ' -f2 "$work/$name" | median)"
done
awk -v c="$count" -v sw="$serial_wall" -v jw="$jobs_wall" -v sc="$serial_cpu" -v jc="$jobs_cpu" -v j="$jobs" 'BEGIN {
  printf "serial:   %.2f s, %.2f fights/s, processor %.1f s\n", sw, c / sw, sc
  printf "jobs %-3d  %.2f s, %.2f fights/s, processor %.1f s\n", j, jw, c / jw, jc
  printf "ratio:    %.2fx fights/s, %.2fx processor time\n", sw / jw, jc / sc
}'
