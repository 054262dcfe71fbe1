#!/usr/bin/env bash
# On-screen smoke test: every scene of the build list is started in a window under Xvfb and saved
# with --screenshot; a scene passes when the host exits 0 and the picture is not a single colour.
# Prints "ok N" / "FAIL N" per scene and ends with "smoke: P passed, F failed".
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Stops before any scene ran: one failure in the summary.
give_up() {
  echo "smoke: 0 passed, 1 failed"
  exit 1
}

work=$(mktemp -d)
# shellcheck source=xvfb.sh
. .ci/xvfb.sh

# One Release build, reused for every scene (quick when .ci/run has just built it).
if ! dotnet build src/desktop -c Release >"$work/build.log" 2>&1; then
  grep -E ' error ' "$work/build.log" | sort -u | head -n 20
  give_up
fi
host=(dotnet src/desktop/bin/Release/net10.0/SilentMission.Desktop.dll)

scenes=$("${host[@]}" --list-scenes 2>"$work/list.err")
if [ -z "$scenes" ]; then
  cat "$work/list.err"
  give_up
fi

passed=0
failed=0
for n in $scenes; do
  shot="$work/scene-$n.png"
  if timeout 120 "${host[@]}" --scene "$n" --screenshot "$shot" --data-dir "$work/data-$n" >"$work/scene-$n.log" 2>&1 \
     && "${host[@]}" --check-image "$shot" >>"$work/scene-$n.log" 2>&1; then
    echo "ok $n"
    passed=$((passed + 1))
  else
    echo "FAIL $n"
    tail -n 5 "$work/scene-$n.log" | sed 's/^/  /'
    failed=$((failed + 1))
  fi
done

echo "smoke: $passed passed, $failed failed"
[ "$failed" = 0 ]
