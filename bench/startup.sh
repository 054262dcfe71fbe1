#!/usr/bin/env bash
# Start-up to the first frame and peak memory of the native build, the JIT build and the bare
# window (tools/empty-window), RUNS rounds (default 6) taking turns native, JIT, empty in each.
# Each run is one window frame under /usr/bin/time -v: the program's own "first frame after N ms"
# (from the process start as the system counts it) and the peak resident memory.
# Needs a display (DISPLAY) and the three builds:
#   dotnet publish src/desktop -c Release -r linux-x64
#   dotnet build -c Release && dotnet build tools/empty-window -c Release
# Usage: bench/startup.sh [RUNS]   (prints one line per run, then min / median / max)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-6}
native=src/desktop/bin/Release/net10.0/linux-x64/publish/SilentMission.Desktop
jit=src/desktop/bin/Release/net10.0/SilentMission.Desktop.dll
empty=tools/empty-window/bin/Release/net10.0/SilentMission.EmptyWindow.dll
game_args=(--scene 5 --level 0 --frames 1)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

one() { # NAME COMMAND...
  local name=$1; shift
  /usr/bin/time -v "$@" >"$work/out" 2>"$work/time" || { echo "$name failed"; cat "$work/out" "$work/time"; exit 1; }
  local ms kb
  ms=$(sed -nE 's/.*first frame after ([0-9]+) ms.*/\1/p' "$work/out" | head -n 1)
  kb=$(sed -nE 's/.*Maximum resident set size \(kbytes\): ([0-9]+)/\1/p' "$work/time")
  echo "$name $ms $kb" | tee -a "$work/all"
}

for i in $(seq 1 "$runs"); do
  one native "$native" "${game_args[@]}" --data-dir "$(mktemp -d -p "$work")"
  one jit dotnet "$jit" "${game_args[@]}" --data-dir "$(mktemp -d -p "$work")"
  one empty dotnet "$empty"
done

echo
printf '%-7s %28s %30s\n' build "first frame ms min/med/max" "peak RSS MiB min/med/max"
for name in native jit empty; do
  awk -v n="$name" '$1 == n { print $2, $3 }' "$work/all" | sort -n | awk -v n="$name" '
    { ms[NR] = $1; kb[NR] = $2 }
    END {
      m = (NR % 2) ? ms[(NR + 1) / 2] : (ms[NR / 2] + ms[NR / 2 + 1]) / 2
      # peak memory sorted on its own
      for (i = 1; i <= NR; i++) { k[i] = kb[i] }
      for (i = 1; i <= NR; i++) for (j = i + 1; j <= NR; j++) if (k[j] < k[i]) { t = k[i]; k[i] = k[j]; k[j] = t }
      km = (NR % 2) ? k[(NR + 1) / 2] : (k[NR / 2] + k[NR / 2 + 1]) / 2
      printf "%-7s %10d %8.0f %8d %10.1f %9.1f %9.1f\n", n, ms[1], m, ms[NR], k[1] / 1024, km / 1024, k[NR] / 1024
    }'
done
