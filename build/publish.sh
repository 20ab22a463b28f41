#!/usr/bin/env bash
# Builds the release archives, all from Linux: the game for linux-x64, win-x64 and osx-arm64, and the headless
# room service for linux-x64 and linux-arm64. Each is self-contained (no .NET needed where it runs) and carries
# its version in its name: artifacts/release/cubeyard-VERSION-RID.tar.gz (.zip for Windows) and
# cubeyard-server-VERSION-RID.tar.gz. The version is the build's own, from git (see Directory.Build.targets).
#   build/publish.sh [--out FOLDER] [TARGET...]
# Targets: game-linux-x64 game-win-x64 game-osx-arm64 server-linux-x64 server-linux-arm64 (all when none is named).
# Assemblies are compiled ahead of time (ReadyToRun): the game reaches its menu sooner (build/startup-time.sh
# measures it). They are not trimmed: the engine finds components, lifecycle methods and remote calls by reflection.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/artifacts/release"
if [ "${1:-}" = "--out" ]; then out="$(mkdir -p "$2" && cd "$2" && pwd)"; shift 2; fi
all=(game-linux-x64 game-win-x64 game-osx-arm64 server-linux-x64 server-linux-arm64)
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=("${all[@]}")
for t in "${targets[@]}"; do
  [[ " ${all[*]} " == *" $t "* ]] || { echo "Unknown target \"$t\"; the targets are: ${all[*]}" >&2; exit 64; }
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
cd "$root"
version="$(dotnet msbuild src/Cubeyard.Net/Cubeyard.Net.csproj -nologo -t:StampVersion -getProperty:CubeyardVersion)"
echo "Cubeyard $version"
stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
mkdir -p "$out"

# Publishes a project for a runtime into a folder, with this build's version on every assembly.
publish() {
  local project=$1 rid=$2 folder=$3
  shift 3
  dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet \
    -p:CubeyardVersion="$version" -p:PublishReadyToRun=true -p:DebugType=none -o "$folder" "$@"
}

# Fills a text file's @VERSION@ and @RID@ in.
fill() { sed -e "s|@VERSION@|$version|g" -e "s|@RID@|$2|g" "$1"; }

# Packs a staged folder as NAME.tar.gz (or NAME.zip) in the output folder, the folder itself at the top.
pack() {
  local name=$1 kind=$2
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [ "$kind" = zip ]; then
    if command -v zip >/dev/null; then (cd "$stage" && zip -qr "$out/$name.zip" "$name")
    else (cd "$stage" && python3 -m zipfile -c "$out/$name.zip" "$name"); fi
    echo "  $out/$name.zip"
  else
    tar -C "$stage" -czf "$out/$name.tar.gz" --owner=0 --group=0 "$name"
    echo "  $out/$name.tar.gz"
  fi
}

game() {
  local rid=$1 name="cubeyard-$version-$1" dir
  dir="$stage/$name"
  echo "The game for $rid"
  publish src/Cubeyard.Desktop "$rid" "$dir"
  # The room service comes in as a library: the game runs it as "cubeyard server"; its own start-up files stay out.
  rm -f "$dir"/cubeyard-server "$dir"/cubeyard-server.exe "$dir"/cubeyard-server.runtimeconfig.json "$dir"/cubeyard-server.deps.json
  fill build/dist/README-game.txt "$rid" > "$dir/README.txt"
  case "$rid" in
    linux-*)
      # The icon is the game's own grass cube, drawn by the game just built (this machine runs Linux too).
      "$dir/cubeyard" --icon "$dir/cubeyard.png" >/dev/null
      fill build/dist/cubeyard.desktop "$rid" > "$dir/cubeyard.desktop"
      cp build/dist/install-desktop-entry.sh "$dir/"
      chmod +x "$dir/install-desktop-entry.sh"
      pack "$name" tar ;;
    win-*) pack "$name" zip ;;
    *) pack "$name" tar ;;
  esac
}

server() {
  local rid=$1 name="cubeyard-server-$version-$1" dir
  dir="$stage/$name"
  echo "The room service for $rid"
  # The service compares and formats nothing by culture, so it needs no ICU libraries on the host.
  publish src/Cubeyard.Server "$rid" "$dir" -p:InvariantGlobalization=true
  fill build/dist/README-server.txt "$rid" > "$dir/README.txt"
  cp build/dist/cubeyard-server.service "$dir/"
  { echo "<!-- The protocol of Cubeyard $version, as this server speaks it. -->"; echo; cat src/Cubeyard.Net/Protocol.md; } > "$dir/PROTOCOL.md"
  pack "$name" tar
}

for t in "${targets[@]}"; do
  case "$t" in
    game-*) game "${t#game-}" ;;
    server-*) server "${t#server-}" ;;
  esac
done
