#!/usr/bin/env bash
# Runs every test of the game: the headless suites and the window tests, all under a virtual
# X display (the window tests open real windows). Prints the totals as its last line.
set -uo pipefail
cd "$(dirname "$0")"

# What the window tests need: a virtual X server and its auth helper, xdotool to drive its mouse
# and keyboard, and Mesa's software GL.
missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb)
command -v xauth >/dev/null 2>&1 || missing+=(xauth)
command -v xdotool >/dev/null 2>&1 || missing+=(xdotool)
# and strace, whose fault injection makes the failing disk of a test of the real game
command -v strace >/dev/null 2>&1 || missing+=(strace)
if ! ldconfig -p 2>/dev/null | grep -q 'libGL.so.1'; then missing+=(libgl1 libglx-mesa0 libgl1-mesa-dri); fi
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing ${missing[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${missing[@]}") >/dev/null \
      || echo "could not install ${missing[*]}; the window tests will fail"
  else
    echo "the window tests need ${missing[*]} (for example: sudo apt-get install ${missing[*]})"
  fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT

# The server's tests on PostgreSQL and Redis: a throwaway cluster and server of each on loopback
# (tools/services.sh installs Debian's packages when missing), their addresses handed to the tests,
# and both stopped on every way out of this script.
. tools/services.sh
trap "services_stop; $(trap -p EXIT | sed -E "s/^trap -- '(.*)' EXIT$/\1/")" EXIT
trap 'exit 130' INT; trap 'exit 143' TERM; trap 'exit 129' HUP
if services_start_postgres; then export VORNISH_TEST_POSTGRES="$SERVICES_POSTGRES"; fi
if services_start_redis; then export VORNISH_TEST_REDIS="$SERVICES_REDIS"; fi

build_ok=1
dotnet build Vornish.slnx -nologo -v quiet 2>&1 | tee -a "$log" | grep -E "error|Warn|Build succeeded" || true
if ! grep -q "Build succeeded" "$log"; then build_ok=0; fi

# Every test project at once (a process each), under one virtual display: the projects run their
# test classes side by side (every test world is its own; the server's tests go one at a time),
# and the tests that use what a whole process shares run alone at the end of their project.
if [ $build_ok = 1 ]; then
  x=()
  if command -v xvfb-run >/dev/null 2>&1; then
    x=(xvfb-run -a -s "-screen 0 1280x1024x24")
  fi
  "${x[@]}" dotnet test Vornish.slnx --no-build -nologo 2>&1 | tee -a "$log"
  test_rc=${PIPESTATUS[0]}
else
  test_rc=1
fi

passed=$(grep -E '^(Passed|Failed)! ' "$log" | sed -E 's/.*Passed: *([0-9]+).*/\1/' | awk '{s+=$1} END {print s+0}')
failed=$(grep -E '^(Passed|Failed)! ' "$log" | sed -E 's/.*Failed: *([0-9]+), Passed.*/\1/' | awk '{s+=$1} END {print s+0}')
# the window tests skip where there is no display; here they have one, and one skipped did not run
window_skipped=$(grep -E '^(Passed|Failed)! .*Vornish\.Window\.Tests' "$log" | sed -E 's/.*Skipped: *([0-9]+).*/\1/' | awk '{s+=$1} END {print s+0}')
if [ "$window_skipped" != "0" ]; then
  echo "$window_skipped window test(s) were skipped: they must run here (is xvfb-run there?)"
  failed=$((failed + window_skipped))
fi
if [ $build_ok = 0 ]; then
  echo "the build failed"
  failed=$((failed + 1))
elif [ "$test_rc" != "0" ] && [ "$failed" = "0" ]; then
  echo "the test run failed (exit $test_rc)"
  failed=1
fi
echo "$passed passed, $failed failed"
[ "$failed" = "0" ]
