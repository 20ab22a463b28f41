#!/usr/bin/env bash
# Checks the published Linux archives as a player and an operator meet them, on a machine where no .NET is
# reachable: both say the build's version; the server starts; one game reaches its menu and makes a room on
# that server, and a second game finds the room in its server list and joins it; SIGTERM stops the server.
#   build/release-check.sh FOLDER [KEEP]
# FOLDER is where build/publish.sh wrote game-linux-x64 and server-linux-x64; the screenshots and logs go to
# KEEP when it is given.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"

if [ "${1:-}" != "--inside" ]; then
  folder="$(cd "$1" && pwd)"
  keep=""
  if [ -n "${2:-}" ]; then keep="$(mkdir -p "$2" && cd "$2" && pwd)"; fi
  version="$(cd "$root" && dotnet msbuild src/Cubeyard.Net/Cubeyard.Net.csproj -nologo -t:StampVersion -getProperty:CubeyardVersion)"
  work="$(mktemp -d)"
  trap 'rm -rf "$work"' EXIT
  for archive in "cubeyard-$version-linux-x64" "cubeyard-server-$version-linux-x64"; do
    [ -f "$folder/$archive.tar.gz" ] || { echo "FAIL: no $archive.tar.gz in $folder" >&2; exit 1; }
    tar -xzf "$folder/$archive.tar.gz" -C "$work"
  done
  # Hide the .NET installation itself where a private mount is allowed (as root); else put a "dotnet" on
  # the PATH that fails loudly, so that anything asking for it shows.
  dotnet_root="$(dirname "$(readlink -f "$(command -v dotnet)")")"
  if [ "$(id -u)" -eq 0 ] && unshare --mount --propagation private true 2>/dev/null; then
    exec unshare --mount --propagation private bash -c 'mount -t tmpfs none "$1" && shift && exec "$@"' \
      hide "$dotnet_root" env -u DOTNET_ROOT bash "$0" --inside "$work" "$version" "$keep"
  fi
  mkdir -p "$work/no-sdk"
  printf '#!/bin/sh\necho "dotnet was called, but a published build must not need it" >&2\nexit 127\n' > "$work/no-sdk/dotnet"
  chmod +x "$work/no-sdk/dotnet"
  PATH="$work/no-sdk:$PATH" exec env -u DOTNET_ROOT bash "$0" --inside "$work" "$version" "$keep"
fi

work=$2 version=$3 keep=${4:-}
game="$work/cubeyard-$version-linux-x64" server="$work/cubeyard-server-$version-linux-x64"
fail() { echo "FAIL: $*" >&2; exit 1; }
if dotnet --version >/dev/null 2>&1; then fail ".NET is still reachable here"; fi
grep -q includedFrameworks "$game/cubeyard.runtimeconfig.json" || fail "the game is not self-contained"
grep -q includedFrameworks "$server/cubeyard-server.runtimeconfig.json" || fail "the server is not self-contained"
for f in libraylib.so assets/fonts/DejaVuSans.ttf assets/fonts/LICENSE README.txt cubeyard.desktop cubeyard.png; do
  [ -s "$game/$f" ] || fail "the game archive has no $f"
done
for f in README.txt cubeyard-server.service PROTOCOL.md; do [ -s "$server/$f" ] || fail "the server archive has no $f"; done

said="$("$game/cubeyard" --version)"
[[ "$said" == "Cubeyard $version (protocol "* ]] || fail "cubeyard --version says \"$said\", the build is $version"
said="$("$game/cubeyard" server --version)"
[[ "$said" == "Cubeyard room service $version (protocol "* ]] || fail "cubeyard server --version says \"$said\""
said="$("$server/cubeyard-server" --version)"
[[ "$said" == "Cubeyard room service $version (protocol "* ]] || fail "cubeyard-server --version says \"$said\""
echo "versions: $said"

pids=()
cleanup() {
  for p in "${pids[@]}"; do kill -- "-$p" 2>/dev/null || true; done
  if [ -n "$keep" ]; then
    cp "$work/server.log" "$keep/" 2>/dev/null || true
    for who in host guest; do
      for f in "$work/$who"/*.png "$work/$who/out.log"; do [ -f "$f" ] && cp "$f" "$keep/$who-$(basename "$f")"; done
    done
  fi
}
trap cleanup EXIT
setsid "$server/cubeyard-server" --port 0 --loopback > "$work/server.log" 2>&1 &
server_pid=$!
pids+=("$server_pid")
# Waits (at most $2 seconds) for a line matching $1 in the server's log.
await() {
  for _ in $(seq 1 $(( $2 * 10 ))); do grep -q "$1" "$work/server.log" && return 0; sleep 0.1; done
  cat "$work/server.log" >&2
  fail "the server never logged \"$1\""
}
await "listens on UDP port" 20
head -1 "$work/server.log" | grep -q "Cubeyard room service $version" || fail "the server's first log line does not name its version"
port="$(sed -n 's/.*listens on UDP port \([0-9]*\).*/\1/p' "$work/server.log" | head -1)"

# Each player has folders of their own, with region 0 pointing at the server.
player() {
  mkdir -p "$work/$1/config/Cubeyard" "$work/$1/data"
  printf '{ "0": "127.0.0.1:%s" }\n' "$port" > "$work/$1/config/Cubeyard/regions.json"
  printf '%s\n' "$2" > "$work/$1/script.txt"
}
# Runs a player's game on a virtual screen of its own; the script ends it with code 2 if it cannot do a step.
play() {
  (cd "$work/$1" && XDG_CONFIG_HOME="$work/$1/config" XDG_DATA_HOME="$work/$1/data" \
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$game/cubeyard" --script script.txt) > "$work/$1/out.log" 2>&1
}
player host "wait 30
screenshot menu.png
click NicknameField
type Host
click ConnectButton
wait 2s
click CreateRoomButton
wait 5
click RoomNameField
type Release check
click CreateButton
wait 90s
quit"
player guest "wait 30
click NicknameField
type Guest
click ConnectButton
wait 2s
screenshot list.png
click Room Release check
wait 3s
# Only the game's own screen has this button: the guest is in the room.
click PlayersButton
wait 3
screenshot room.png
quit"

setsid bash -c "$(declare -f play); work='$work' game='$game'; play host" &
pids+=("$!")
await "Room \"Release check\" created" 90
[ -s "$work/host/menu.png" ] || fail "the first game drew no menu"
if ! timeout 120 bash -c "$(declare -f play); work='$work' game='$game'; play guest"; then
  cat "$work/guest/out.log" >&2
  fail "the second game did not find the room in its server list and join it"
fi
[ -s "$work/guest/room.png" ] || fail "the second game took no picture in the room"
echo "the published game reached its menu, listed the server's room and joined it"

kill -TERM "$server_pid"
for _ in $(seq 1 100); do kill -0 "$server_pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$server_pid" 2>/dev/null; then fail "the server did not stop on SIGTERM"; fi
wait "$server_pid" || fail "the server exited with code $? on SIGTERM"
tail -1 "$work/server.log" | grep -q " Stopped\.$" || fail "the server's last line is not \"Stopped.\""
echo "the server stopped cleanly on SIGTERM"
echo "release check: passed"
