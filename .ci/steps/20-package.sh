#!/usr/bin/env bash
# The Linux download as a player gets it: packaged, unpacked into a fresh read-only folder, then the
# packaged game's --version and --self-check run from elsewhere with nothing on the PATH (no .NET SDK,
# no runtime) and a home of its own.
set -euo pipefail
cd "$(dirname "$0")/../.."

./package.sh linux
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
archive="out/packages/Curbside-$version-linux-x64.tar.gz"

work=$(mktemp -d)
trap 'chmod -R u+w "$work"; rm -rf "$work"' EXIT
mkdir -p "$work/unpacked" "$work/home" "$work/empty-path"
tar -C "$work/unpacked" -xzf "$archive"
game="$work/unpacked/Curbside-$version-linux-x64/Curbside"
chmod -R a-w "$work/unpacked"

run() { (cd "$work/home" && env -i HOME="$work/home" PATH="$work/empty-path" "$game" "$@"); }
if env -i PATH="$work/empty-path" /bin/sh -c 'command -v dotnet' >/dev/null 2>&1; then
  echo "dotnet is still reachable on the step's PATH" >&2; exit 1
fi
touch "$work/started"

said=$(run --version)
[ "$said" = "Curbside $version" ] || { echo "--version printed '$said', not 'Curbside $version'" >&2; exit 1; }
run --self-check
set +e; run --no-such-option 2>/dev/null; code=$?; set -e
[ "$code" -eq 2 ] || { echo "an unknown option exited with $code, not 2" >&2; exit 1; }
# The desktop entry installs for the user, with its icons, pointing at the unpacked program.
env -i HOME="$work/home" PATH=/usr/bin:/bin sh "$(dirname "$game")/install-desktop-entry.sh" >/dev/null
grep -qxF "Exec=\"$game\"" "$work/home/.local/share/applications/curbside.desktop" || { echo "the desktop entry does not start $game" >&2; exit 1; }
for size in 16 512; do [ -s "$work/home/.local/share/icons/hicolor/${size}x${size}/apps/curbside.png" ] || { echo "no ${size} px icon installed" >&2; exit 1; }; done
# Nothing was written beside the program, and the saves went to the user's data folder only.
[ -z "$(find "$work/unpacked" -mindepth 1 -newer "$work/started" -print -quit)" ] || { echo "the game wrote inside its own folder" >&2; exit 1; }
echo "package: $(du -h "$archive" | cut -f1) $archive; --version, --self-check and a refused option behave from a read-only folder without .NET"
