#!/usr/bin/env bash
# Every built-in level is a valid file, and the autopilot parks each with every vehicle it offers.
set -euo pipefail
cd "$(dirname "$0")/../.."
tools=src/Tools/bin/Release/net10.0/curbside-tools
"$tools" levels validate src/Game/levels/*.json | grep -v ': ok$' || true
"$tools" levels validate src/Game/levels/*.json > /dev/null
out=$(mktemp)
status=0
"$tools" levels prove > "$out" || status=$?
grep -v '"outcome":"parked"' "$out" || true
exit "$status"
