#!/usr/bin/env bash
# The players' build: publishes the native binary (NativeAOT), which must say no warning at all,
# then plays the whole game on it headless (tests/scripts/game.txt, to the final panel) and starts
# it once in a window under Xvfb. Prints "ok NAME" / "FAIL NAME" per check and ends with
# "native: P passed, F failed".
set -uo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

passed=0
failed=0
check() { # NAME OK(0/1) [LOG]
  if [ "$2" = 0 ]; then
    echo "ok $1"; passed=$((passed + 1))
  else
    echo "FAIL $1"; failed=$((failed + 1))
    [ -n "${3:-}" ] && tail -n 15 "$3" | sed 's/^/  /'
  fi
}
give_up() {
  echo "native: $passed passed, $((failed + 1)) failed"
  exit 1
}

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
bin="$work/native"

# Publish: exit 0, a native binary with the window library beside it, and no warning.
dotnet publish src/desktop -c Release -r linux-x64 -o "$bin" >"$work/publish.log" 2>&1
rc=$?
warnings=$(grep -cE 'warning [A-Z]+[0-9]+' "$work/publish.log")
if [ "$rc" = 0 ] && [ "$warnings" = 0 ] && [ -x "$bin/SilentMission.Desktop" ] && [ -f "$bin/libraylib.so" ] \
   && ! [ -e "$bin/SilentMission.Desktop.dll" ]; then
  check publish 0
else
  echo "publish: exit $rc, $warnings warning lines"
  grep -E 'warning|error' "$work/publish.log" | sort -u | head -n 20
  check publish 1 "$work/publish.log"
  give_up
fi

# The whole game, headless, from an empty data folder, to the final panel.
mkdir -p "$work/game" "$work/game-data"
cp tests/scripts/game.txt "$work/game/game.txt"
timeout 900 "$bin/SilentMission.Desktop" --data-dir "$work/game-data" --script "$work/game/game.txt" >"$work/game.log" 2>&1
rc=$?
ok=1
if [ "$rc" = 0 ] && [ -f "$work/game/out/game-dump.json" ]; then
  python3 - "$work/game/out/game-dump.json" >>"$work/game.log" 2>&1 <<'PY' && ok=0
import json, sys
d = json.load(open(sys.argv[1]))
assert d["panels"] == [0, 4], d["panels"]
assert d["prefs"]["Levels"] == 9, d["prefs"]["Levels"]
assert sum(1 for l in d["log"] if l == "Game Complete") == 10
print("whole game: all ten levels, final panel 4")
PY
fi
check "whole-game script" "$ok" "$work/game.log"

# One window run: level 0 started, drawn and saved, the picture not one colour.
# shellcheck source=xvfb.sh
. .ci/xvfb.sh
shot="$work/level0.png"
if timeout 120 "$bin/SilentMission.Desktop" --scene 5 --level 0 --screenshot "$shot" --data-dir "$work/window-data" >"$work/window.log" 2>&1 \
   && "$bin/SilentMission.Desktop" --check-image "$shot" >>"$work/window.log" 2>&1; then
  check "window smoke" 0
else
  check "window smoke" 1 "$work/window.log"
fi

echo "native: $passed passed, $failed failed"
[ "$failed" = 0 ]
