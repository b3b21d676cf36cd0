#!/usr/bin/env bash
# Makes the downloads players start without the .NET SDK: out/packages/Curbside-VERSION-PLATFORM.tar.gz
# or .zip, each self-contained (the runtime inside), with the game's assets and every licence notice.
#
#   ./package.sh                 every platform this machine can build
#   ./package.sh linux           only the one(s) named: linux, windows, macos
#
# Linux x64 is compiled to native code (NativeAOT: needs clang and zlib's headers, e.g. Debian's clang
# and zlib1g-dev). Where they are missing it is published ready-to-run instead (precompiled, on the
# bundled runtime) and says so. Windows x64 and macOS arm64 cannot be compiled natively from Linux
# (NativeAOT links with the target's own toolchain), so they are ready-to-run builds, trimmed to the
# parts of the runtime the game uses (the code is trim-safe: the native build proves it with no warnings).
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

command -v dotnet >/dev/null || { echo "package.sh: the .NET 10 SDK (dotnet) is needed to build the packages." >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "package.sh: no <Version> in Directory.Build.props." >&2; exit 1; }

targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux windows macos)
for t in "${targets[@]}"; do
  case "$t" in linux|windows|macos) ;; *) echo "package.sh: unknown platform '$t' (linux, windows, macos)." >&2; exit 2 ;; esac
done

out="$root/out/packages"
stage="$root/out/stage"
mkdir -p "$out"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

# Publishes the game for one runtime into $2, with its own obj/bin folders so the everyday build is untouched.
publish() {
  local rid=$1 dest=$2; shift 2
  rm -rf "$dest"
  dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained true --nologo -v q \
    -p:BaseIntermediateOutputPath="obj/package/$rid/" -p:BaseOutputPath="bin/package/$rid/" \
    -p:DebugType=none -p:DebugSymbols=false -o "$dest" "$@"
  # Symbols stay out of the download.
  find "$dest" \( -name '*.pdb' -o -name '*.dbg' \) -delete
}

# The notices that travel with every package: the game's (assets/licenses) and the bundled runtime's own.
notices() {
  local dest=$1
  cp "$dotnet_root/ThirdPartyNotices.txt" "$dest/assets/licenses/THIRD-PARTY-NOTICES-dotnet.txt" 2>/dev/null || true
  {
    echo "Curbside $version"
    echo
    echo "The licences of everything shipped with the game are in assets/licenses:"
    for f in "$dest"/assets/licenses/*; do echo "  assets/licenses/$(basename "$f")"; done
    echo
    echo "Your saved game lives in your user data folder, never beside the program:"
    echo "  Linux: \$XDG_DATA_HOME/Curbside (usually ~/.local/share/Curbside)"
    echo "  Windows: %APPDATA%\\Curbside     macOS: ~/.config/Curbside"
    echo "Start the game with --data DIR to keep it elsewhere (a portable copy), --help for the rest."
  } > "$dest/README.txt"
}

native_ok() {
  command -v clang >/dev/null 2>&1 || command -v clang-14 >/dev/null 2>&1 || return 1
  [ -e /usr/include/zlib.h ] || return 1
}

linux() {
  local name="Curbside-$version-linux-x64" dest="$stage/Curbside-$version-linux-x64"
  if native_ok; then
    local cc=clang; command -v clang >/dev/null 2>&1 || cc=clang-14
    echo "== $name: natively compiled (NativeAOT, $cc)"
    publish linux-x64 "$dest" -p:PublishAot=true -p:CppCompilerAndLinker="$cc"
  else
    echo "== $name: clang or zlib's headers are missing, so ready-to-run on the bundled runtime instead of native"
    publish linux-x64 "$dest" -p:PublishReadyToRun=true -p:PublishTrimmed=true
  fi
  notices "$dest"
  # The desktop entry and icons; install-desktop-entry.sh puts them where the desktop finds them.
  for size in 16 24 32 48 64 128 256 512; do
    mkdir -p "$dest/icons/hicolor/${size}x${size}/apps"
    cp "assets/icons/curbside-$size.png" "$dest/icons/hicolor/${size}x${size}/apps/curbside.png"
  done
  cat > "$dest/curbside.desktop" <<EOF
[Desktop Entry]
Type=Application
Name=Curbside
GenericName=Parking game
Comment=Drive cars, buses and trucks into their bays
Exec=Curbside
Icon=curbside
Terminal=false
Categories=Game;Simulation;
Keywords=parking;driving;car;bus;truck;
StartupWMClass=Curbside
EOF
  cat > "$dest/install-desktop-entry.sh" <<'EOF'
#!/bin/sh
# Adds Curbside to the desktop's menu for this user, pointing at this folder (run it again after moving it).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons"
cp -r "$here/icons/hicolor" "$data/icons/"
# The program's path, quoted as a desktop entry's Exec wants: \ " ` $ escaped inside the quotes, then
# every backslash doubled, as in any of the file's strings.
escaped=$(printf '%s' "$here/Curbside" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
{ grep -v '^Exec=' "$here/curbside.desktop"; printf 'Exec="%s"\n' "$escaped"; } > "$data/applications/curbside.desktop"
echo "Curbside is in your applications menu (entry: $data/applications/curbside.desktop)."
EOF
  chmod +x "$dest/install-desktop-entry.sh" "$dest/Curbside"
  tar -C "$stage" -czf "$out/$name.tar.gz" "$name"
  echo "   $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
}

zip_folder() {
  local parent=$1 name=$2 file=$3
  rm -f "$file"
  if command -v zip >/dev/null 2>&1; then (cd "$parent" && zip -qr -X "$file" "$name")
  else (cd "$parent" && python3 -m zipfile -c "$file" "$name"); fi
}

windows() {
  local name="Curbside-$version-win-x64" dest="$stage/Curbside-$version-win-x64"
  echo "== $name: ready-to-run on the bundled runtime (NativeAOT for Windows links only on Windows)"
  # A windowed program: no console opens behind the game.
  publish win-x64 "$dest" -p:PublishReadyToRun=true -p:PublishTrimmed=true -p:WindowsGui=true
  notices "$dest"
  zip_folder "$stage" "$name" "$out/$name.zip"
  echo "   $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
}

macos() {
  local name="Curbside-$version-macos-arm64" dest="$stage/Curbside-$version-macos-arm64"
  local app="$dest/Curbside.app"
  echo "== $name: ready-to-run .app on the bundled runtime (NativeAOT for macOS links only on macOS; not signed by a developer ID)"
  rm -rf "$dest"
  publish osx-arm64 "$app/Contents/MacOS" -p:PublishReadyToRun=true -p:PublishTrimmed=true
  notices "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  python3 - "$app/Contents/Resources/curbside.icns" assets/icons <<'PY'
import struct, sys
# An .icns holds PNGs as they are: ic07 128 px, ic08 256 px, ic09 512 px.
out, icons = sys.argv[1], sys.argv[2]
parts = b""
for kind, size in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512)):
    data = open(f"{icons}/curbside-{size}.png", "rb").read()
    parts += kind + struct.pack(">I", len(data) + 8) + data
open(out, "wb").write(b"icns" + struct.pack(">I", len(parts) + 8) + parts)
PY
  cat > "$app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
  <key>CFBundleName</key><string>Curbside</string>
  <key>CFBundleDisplayName</key><string>Curbside</string>
  <key>CFBundleIdentifier</key><string>game.curbside</string>
  <key>CFBundleVersion</key><string>$version</string>
  <key>CFBundleShortVersionString</key><string>$version</string>
  <key>CFBundleExecutable</key><string>Curbside</string>
  <key>CFBundleIconFile</key><string>curbside</string>
  <key>CFBundlePackageType</key><string>APPL</string>
  <key>LSApplicationCategoryType</key><string>public.app-category.simulation-games</string>
  <key>LSMinimumSystemVersion</key><string>12.0</string>
  <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
  zip_folder "$dest" "Curbside.app" "$out/$name.zip"
  echo "   $out/$name.zip ($(du -h "$out/$name.zip" | cut -f1))"
}

for t in "${targets[@]}"; do "$t"; done
