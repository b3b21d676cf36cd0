#!/usr/bin/env bash
# Every built-in level is a valid file, and the autopilot parks each with every vehicle it offers.
set -euo pipefail
cd "$(dirname "$0")/../.."
tools=src/Tools/bin/Release/net10.0/curbside-tools
out=$(mktemp)
status=0
# Problems are printed (the files that are fine say ": ok" and are left out); any problem fails the step.
"$tools" levels validate src/Game/levels/*.json > "$out" || status=$?
grep -v ': ok$' "$out" || true
[ "$status" -eq 0 ] || exit "$status"
"$tools" levels prove > "$out" || status=$?
grep -v '"outcome":"parked"' "$out" || true
exit "$status"
