#!/usr/bin/env bash
# Builds the downloadable game: self-contained folders and archives that start without .NET installed.
#
#   packaging/build.sh [--out DIR] [--trim] [--ready-to-run] [RID ...]
#
# RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (default: all four). Each build goes to
# DIR/TanukiIsland-VERSION-RID/ (the macOS ones as TanukiIsland.app inside it) and is packed next to it as
# .tar.gz (Linux, macOS) or .zip (Windows). DIR defaults to out/dist in the repository.
# linux-x64 is compiled to native code (one executable beside the raylib and Skia libraries; needs a C
# toolchain here); the others, which cannot be native-compiled from this machine, are ready-to-run.
# --ready-to-run builds linux-x64 ready-to-run as well.
# --trim removes unused framework code from the ready-to-run builds (smaller; the game's own assemblies are
# kept whole). The default build is untrimmed: see packaging/README.md for what trimming costs.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

out="$root/out/dist"
trim=false
native_linux=true
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$(mkdir -p "$2" && cd "$2" && pwd); shift 2 ;;
    --trim) trim=true; shift ;;
    --ready-to-run) native_linux=false; shift ;;
    linux-x64|win-x64|osx-arm64|osx-x64) rids+=("$1"); shift ;;
    -h|--help) sed -n '2,13p' "$0"; exit 0 ;;
    *) echo "build.sh: unknown argument $1 (RIDs: linux-x64 win-x64 osx-arm64 osx-x64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/TanukiIsland.Desktop/TanukiIsland.Desktop.csproj
exe=TanukiIsland.Desktop
version=$(dotnet msbuild "$project" -getProperty:Version)
work="$root/out/build"     # bin/obj of these builds, apart from the developer's own
icons="$out/icon"
mkdir -p "$out"

log() { printf '%s\n' "$*" >&2; }

native() { [ "$1" = linux-x64 ] && $native_linux; }

publish() { # RID DEST [extra msbuild properties]
  local rid=$1 dest=$2; shift 2
  local extra=() kind=ready-to-run
  if native "$rid"; then
    # Native code for the whole program, the framework trimmed to what it uses; any trim or native-code
    # warning fails the build, so what ships is what was analysed.
    kind=native
    extra+=(-p:PublishAot=true -p:TrimmerSingleWarn=false)
  else
    extra+=(-p:PublishReadyToRun=true)
    if $trim; then extra+=(-p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true -p:JsonSerializerIsReflectionEnabledByDefault=true); fi
  fi
  rm -rf "$dest"
  log "== $rid ($kind): publishing to $dest"
  dotnet publish "$project" -c Release -r "$rid" --self-contained true -o "$dest" \
    --artifacts-path "$work/$rid-$kind" -nologo -v:q \
    -p:DebugType=none -p:DebugSymbols=false \
    -p:SatelliteResourceLanguages=en -p:GenerateDocumentationFile=false \
    "${extra[@]}" "$@"
  # Parts of the runtime the game never loads: debugger and crash-dump helpers, the tracing provider,
  # the two optional garbage collectors and the QUIC library (HTTP/3).
  rm -f "$dest"/createdump "$dest"/createdump.exe \
        "$dest"/libmscordaccore.* "$dest"/libmscordbi.* "$dest"/mscordaccore*.dll "$dest"/mscordbi.dll \
        "$dest"/libcoreclrtraceptprovider.so "$dest"/*clrgc.* "$dest"/*clrgcexp.* "$dest"/msquic.dll \
        "$dest"/*.pdb "$dest"/*.dbg "$dest"/*.dwarf
  [ -e "$dest/$exe" ] || [ -e "$dest/$exe.exe" ] || { log "$rid: no executable in $dest"; return 1; }
}

# The icon files come from the game's own drawing code, run on this machine.
host_rid() {
  local arch; arch=$(uname -m)
  case "$arch" in x86_64|amd64) arch=x64 ;; aarch64|arm64) arch=arm64 ;; esac
  case "$(uname -s)" in Linux) echo "linux-$arch" ;; Darwin) echo "osx-$arch" ;; *) echo "win-$arch" ;; esac
}
make_icons() {
  local host; host=$(host_rid)
  local tool="$work/icon-tool"
  if [ "$host" = linux-x64 ] && [ -x "$out/TanukiIsland-$version-linux-x64/$exe" ]; then
    tool="$out/TanukiIsland-$version-linux-x64"
  else
    publish "$host" "$tool"
  fi
  rm -rf "$icons"
  "$tool/$exe" --export-icon "$icons" >&2
}

package_linux() { # RID
  local rid=$1 name="TanukiIsland-$version-$1"
  local dest="$out/$name"
  publish "$rid" "$dest"
  [ -f "$icons/tanuki-island.ico" ] || make_icons
  mkdir -p "$dest/icons"
  cp "$icons"/tanuki-island-*.png "$dest/icons/"
  sed "s/@VERSION@/$version/g" packaging/linux/tanuki-island.desktop > "$dest/tanuki-island.desktop"
  install -m 755 packaging/linux/install.sh "$dest/install.sh"
  install -m 644 packaging/linux/README.txt "$dest/README.txt"
  chmod 755 "$dest/$exe"
  tar -C "$out" -czf "$out/$name.tar.gz" "$name"
}

package_windows() { # RID
  local rid=$1 name="TanukiIsland-$version-$1"
  local dest="$out/$name"
  [ -f "$icons/tanuki-island.ico" ] || make_icons
  # A window program (no console beside the game) with the icon built into the .exe.
  publish "$rid" "$dest" -p:WindowsGui=true "-p:PackagedIcon=$icons/tanuki-island.ico"
  (cd "$out" && rm -f "$name.zip" && zip -qr9 "$name.zip" "$name")
}

package_macos() { # RID
  local rid=$1 name="TanukiIsland-$version-$1"
  local dest="$out/$name" app="$out/$name/TanukiIsland.app"
  [ -f "$icons/tanuki-island.icns" ] || make_icons
  rm -rf "$dest"
  publish "$rid" "$app/Contents/MacOS"
  mkdir -p "$app/Contents/Resources"
  cp "$icons/tanuki-island.icns" "$app/Contents/Resources/tanuki-island.icns"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  chmod 755 "$app/Contents/MacOS/$exe"
  tar -C "$out" -czf "$out/$name.tar.gz" "$name"
}

# Linux first: its executable draws the icon for the others.
ordered=()
for r in linux-x64 win-x64 osx-arm64 osx-x64; do
  for want in "${rids[@]}"; do [ "$want" = "$r" ] && ordered+=("$r"); done
done
for rid in "${ordered[@]}"; do
  case "$rid" in
    linux-*) package_linux "$rid" ;;
    win-*) package_windows "$rid" ;;
    osx-*) package_macos "$rid" ;;
  esac
done

log "== TanukiIsland $version"
for rid in "${ordered[@]}"; do
  name="TanukiIsland-$version-$rid"
  archive="$out/$name.tar.gz"; [ -f "$archive" ] || archive="$out/$name.zip"
  printf '%-10s folder %6s   archive %6s  %s\n' "$rid" "$(du -sh "$out/$name" | cut -f1)" "$(du -sh "$archive" | cut -f1)" "${archive#"$root"/}" >&2
done
