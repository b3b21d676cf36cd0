#!/usr/bin/env bash
# Sixty days of daily challenges: each day's level is made, checked and parked by the autopilot, and a
# second run makes the very same files.
set -euo pipefail
cd "$(dirname "$0")/../.."
tools=src/Tools/bin/Release/net10.0/curbside-tools
a=$(mktemp -d); b=$(mktemp -d)
"$tools" levels daily --date 2027-01-01 --days 60 --dir "$a" > "$a.txt"
"$tools" levels daily --date 2027-01-01 --days 60 --dir "$b" > "$b.txt"
"$tools" levels validate "$a"/*.json > /dev/null
diff -r "$a" "$b"
echo "60 daily levels made, proven and identical across two runs ($(ls "$a" | wc -l) files)"
