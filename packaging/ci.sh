#!/usr/bin/env bash
# CI for the downloadable builds: builds all of them (packaging/build.sh), then checks the Linux one as a
# player gets it: its version, one scripted game played headless by the built executable (no SDK involved),
# and its install step into a scratch home. Fails when any build or check fails. Ends with one line
# "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
out="$scratch/dist"

passed=0; failed=0
check() { # NAME COMMAND...
  local name=$1; shift
  if "$@" >"$scratch/check.log" 2>&1; then passed=$((passed + 1)); echo "ok    $name"
  else failed=$((failed + 1)); echo "FAIL  $name"; sed 's/^/      /' "$scratch/check.log" | tail -n 20; fi
}

version=$(dotnet msbuild src/TanukiIsland.Desktop/TanukiIsland.Desktop.csproj -getProperty:Version 2>/dev/null)
linux="$out/TanukiIsland-$version-linux-x64"

build() { packaging/build.sh --out "$out" linux-x64 win-x64 osx-arm64 osx-x64; }
check "builds for linux-x64, win-x64, osx-arm64, osx-x64" build

for f in "$linux.tar.gz" "$out/TanukiIsland-$version-win-x64.zip" \
         "$out/TanukiIsland-$version-osx-arm64.tar.gz" "$out/TanukiIsland-$version-osx-x64.tar.gz"; do
  check "archive ${f##*/}" test -s "$f"
done

# The cross-built executables, checked by their headers.
if command -v python3 >/dev/null 2>&1; then
  check "win-x64: a window program with the icon built in" \
    python3 packaging/check-binaries.py win "$out/TanukiIsland-$version-win-x64/TanukiIsland.Desktop.exe"
  for arch in arm64 x64; do
    bundle="$out/TanukiIsland-$version-osx-$arch/TanukiIsland.app/Contents"
    mac_bundle() {
      grep -q "<string>$version</string>" "$bundle/Info.plist" && test -s "$bundle/Resources/tanuki-island.icns" &&
        python3 packaging/check-binaries.py mac "$bundle/MacOS/TanukiIsland.Desktop" "$arch"
    }
    check "osx-$arch: an app bundle with its icon and a signed executable" mac_bundle
  done
else
  echo "python3 is missing: the Windows and macOS executables are only checked for being there"
fi

# Unpack the Linux archive as a player would and run it from there, with the SDK's runtime out of reach.
player="$scratch/player"
mkdir -p "$player"
tar -C "$player" -xzf "$linux.tar.gz"
app="$player/TanukiIsland-$version-linux-x64"
# Where it can (root, mount namespaces), the installed .NET is hidden behind an empty folder as well, as on
# a machine that never had it.
empty="$scratch/empty"; mkdir -p "$empty"
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
hidden=false
if [ "$(id -u)" = 0 ] && command -v unshare >/dev/null 2>&1 \
   && unshare -m sh -c 'mount --bind "$1" "$2"' sh "$empty" "$dotnet_root" 2>/dev/null; then
  hidden=true
fi
run_app() {
  if $hidden; then
    unshare -m sh -c 'mount --bind "$1" "$2" && shift 2 && ! command -v dotnet >/dev/null && exec "$@"' \
      sh "$empty" "$dotnet_root" env -u DOTNET_ROOT PATH=/usr/bin:/bin "$app/TanukiIsland.Desktop" "$@"
  else
    env -u DOTNET_ROOT DOTNET_MULTILEVEL_LOOKUP=0 PATH=/usr/bin:/bin "$app/TanukiIsland.Desktop" "$@"
  fi
}
$hidden || echo "(cannot hide the installed .NET here: the Linux build runs beside it)"

version_line() { [ "$(run_app --version)" = "Tanuki Island $version" ]; }
check "--version prints $version" version_line

play() {
  run_app --headless --script tests/TanukiIsland.Tests/Scenarios/start-and-play.txt \
    --data-dir "$scratch/data" --clock 2026-12-22T09:30:00 --seed 1
}
check "the built executable plays a scripted game$($hidden && echo ", with no .NET in reach")" play

icons() {
  for s in 16 32 48 64 128 256 512; do test -s "$app/icons/tanuki-island-$s.png" || return 1; done
  grep -q '^Icon=tanuki-island$' "$app/tanuki-island.desktop"
}
check "desktop entry and icons in the Linux build" icons

install_step() {
  local home="$scratch/home"
  mkdir -p "$home"
  HOME="$home" XDG_DATA_HOME="$home/.local/share" "$app/install.sh" || return 1
  local entry="$home/.local/share/applications/tanuki-island.desktop"
  grep -qx "Exec=\"$home/.local/share/tanuki-island/TanukiIsland.Desktop\"" "$entry" || { cat "$entry"; return 1; }
  test -s "$home/.local/share/icons/hicolor/512x512/apps/tanuki-island.png" || return 1
  if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry" || return 1; fi
  [ "$("$home/.local/bin/tanuki-island" --version)" = "Tanuki Island $version" ] || return 1
  HOME="$home" XDG_DATA_HOME="$home/.local/share" "$home/.local/share/tanuki-island/install.sh" --uninstall || return 1
  test ! -e "$entry" && test ! -e "$home/.local/share/tanuki-island" && test ! -e "$home/.local/bin/tanuki-island"
}
check "install.sh installs and uninstalls" install_step

echo "packaging: $passed passed, $failed failed"
[ "$failed" = 0 ]
