#!/usr/bin/env bash
# Builds the release archives and tries them as a player and an operator would: the Linux game unpacked in
# a temporary folder and run under a virtual display to the lobby, the server unpacked and asked for its
# health on a free loopback port; the Windows and macOS archives are listed and checked for their parts.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
bash release/publish.sh "$version"

tmp=$(mktemp -d)
server_pid=""
cleanup() {
  if [ -n "$server_pid" ]; then kill "$server_pid" 2>/dev/null || true; wait "$server_pid" 2>/dev/null || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT
fail() { echo "release check: $*" >&2; exit 1; }

# The game, as a player gets it.
tar -xzf "dist/brookhaul-$version-linux-x64.tar.gz" -C "$tmp"
game=$tmp/brookhaul-$version-linux-x64
for f in Brookhaul README.txt install.sh uninstall.sh brookhaul.desktop icons/brookhaul.svg icons/brookhaul-48.png \
         icons/brookhaul-128.png icons/brookhaul-256.png content/Stage/begin_1.xml libraylib.so \
         licences/NETCore.App.LICENSE.txt licences/NETCore.App.THIRD-PARTY-NOTICES.txt licences/raylib.txt licences/Raylib-cs.txt; do
  [ -e "$game/$f" ] || fail "the Linux archive lacks $f"
done
[ "$("$game/Brookhaul" --version)" = "Brookhaul $version" ] || fail "--version does not print Brookhaul $version"

# install.sh and uninstall.sh into a scratch home.
HOME=$tmp/home XDG_DATA_HOME="" sh "$game/install.sh" >/dev/null
[ -x "$tmp/home/.local/lib/brookhaul/Brookhaul" ] && [ -f "$tmp/home/.local/share/applications/brookhaul.desktop" ] \
  && [ -f "$tmp/home/.local/share/icons/hicolor/256x256/apps/brookhaul.png" ] || fail "install.sh left something out"
grep -q "^Exec=\"$tmp/home/.local/lib/brookhaul/Brookhaul\"$" "$tmp/home/.local/share/applications/brookhaul.desktop" \
  || fail "the installed menu entry does not name the installed program"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$tmp/home/.local/share/applications/brookhaul.desktop" || fail "the menu entry does not validate"
fi
HOME=$tmp/home XDG_DATA_HOME="" sh "$tmp/home/.local/lib/brookhaul/uninstall.sh" >/dev/null
[ ! -e "$tmp/home/.local/lib/brookhaul" ] && [ ! -e "$tmp/home/.local/share/applications/brookhaul.desktop" ] \
  || fail "uninstall.sh left the game behind"

if command -v xvfb-run >/dev/null 2>&1; then
  # A played data folder opens in the lobby: clear the first stage by its stored road, then start again.
  data=$tmp/data
  printf 'wait-clear\nframes 30\nquit\n' > "$tmp/clear.txt"
  printf 'wait-lobby\nframes 60\nquit\n' > "$tmp/lobby.txt"
  (cd "$tmp" && xvfb-run -a -s "-screen 0 1280x720x24" "$game/Brookhaul" --data-dir "$data" --stage begin_1 --demo \
      --seconds 120 --input-script "$tmp/clear.txt" > "$tmp/clear.log" 2>&1) || { cat "$tmp/clear.log"; fail "the unpacked game failed its first run"; }
  (cd "$tmp" && xvfb-run -a -s "-screen 0 1280x720x24" "$game/Brookhaul" --data-dir "$data" --seconds 120 \
      --input-script "$tmp/lobby.txt" --screenshot "$tmp/lobby.png" > "$tmp/lobby.log" 2>&1) || { cat "$tmp/lobby.log"; fail "the unpacked game failed in the lobby"; }
  grep -q "scene LobbyScene;" "$tmp/lobby.log" || { cat "$tmp/lobby.log"; fail "the unpacked game did not reach the lobby"; }
  grep "lobby interactive" "$tmp/lobby.log" | sed 's/^/  /'
  python3 - "$tmp/lobby.png" <<'PY' || fail "the lobby screenshot looks blank"
import struct, sys, zlib
data = open(sys.argv[1], "rb").read()
assert data[:8] == b"\x89PNG\r\n\x1a\n"
pos, idat, w, h, ctype = 8, b"", 0, 0, 0
while pos < len(data):
    n, kind = struct.unpack(">I4s", data[pos:pos + 8])
    body = data[pos + 8:pos + 8 + n]
    if kind == b"IHDR": w, h, depth, ctype = struct.unpack(">IIBB", body[:10])
    if kind == b"IDAT": idat += body
    pos += 12 + n
bpp = {2: 3, 6: 4}[ctype]
raw, stride, prev, colours = zlib.decompress(idat), w * bpp, bytearray(w * bpp), set()
for y in range(h):
    f, line = raw[y * (stride + 1)], bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
    for i in range(stride):
        a = line[i - bpp] if i >= bpp else 0
        b, c = prev[i], prev[i - bpp] if i >= bpp else 0
        if f == 1: line[i] = (line[i] + a) & 255
        elif f == 2: line[i] = (line[i] + b) & 255
        elif f == 3: line[i] = (line[i] + (a + b) // 2) & 255
        elif f == 4:
            p = a + b - c; pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
            line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
    if y % 6 == 0:
        for x in range(0, w, 6): colours.add(bytes(line[x * bpp:x * bpp + 3]))
    prev = line
print(f"  lobby screenshot {w}x{h}: {len(colours)} colours on a 6-pixel grid")
sys.exit(0 if len(colours) >= 24 else 1)
PY
else
  echo "release check: xvfb-run is missing; the unpacked game was not started"
fi

# The server, as an operator gets it.
tar -xzf "dist/brookhaul-server-$version-linux-x64.tar.gz" -C "$tmp"
server=$tmp/brookhaul-server-$version-linux-x64
for f in Brookhaul.Server README.txt brookhaul-server.service brookhaul-server.env.example licences/AspNetCore.App.LICENSE.txt; do
  [ -e "$server/$f" ] || fail "the server archive lacks $f"
done
port=""
while [ -z "$port" ]; do
  p=$((20000 + RANDOM % 40000))
  (exec 3<>"/dev/tcp/127.0.0.1/$p") 2>/dev/null || port=$p
done
(cd "$tmp" && exec env -u ConnectionStrings__Brookhaul -u BROOKHAUL_DATABASE "$server/Brookhaul.Server" \
    --urls "http://127.0.0.1:$port" --data-dir "$tmp/server-data" > "$tmp/server.log" 2>&1) &
server_pid=$!
answer=""
for _ in $(seq 1 300); do
  answer=$(curl -fsS --max-time 2 "http://127.0.0.1:$port/healthz" 2>/dev/null || true)
  [ "$answer" = ok ] && break
  kill -0 "$server_pid" 2>/dev/null || break
  sleep 0.1
done
[ "$answer" = ok ] || { cat "$tmp/server.log"; fail "the unpacked server did not answer /healthz"; }
echo "  unpacked server answered /healthz on 127.0.0.1:$port"
kill "$server_pid"; wait "$server_pid" 2>/dev/null || true; server_pid=""

# The other platforms: built, listed, and holding their parts.
list_parts() { grep -v -E '(^|/)(System\.|Microsoft\.|mscorlib|netstandard|WindowsBase|lib[A-Za-z.]*\.(so|dylib)|[a-z]*\.dll$)' | grep -v '/content/.' ; }
win=dist/brookhaul-$version-win-x64.zip
unzip -Z1 "$win" > "$tmp/win.txt"
echo "$win: $(wc -l < "$tmp/win.txt") entries; besides the runtime:"
list_parts < "$tmp/win.txt" | sed 's/^/  /'
for f in Brookhaul.exe raylib.dll coreclr.dll content/Stage/begin_1.xml README.txt licences/raylib.txt; do
  grep -qx "brookhaul-$version-win-x64/$f" "$tmp/win.txt" || fail "the Windows archive lacks $f"
done
osx=dist/brookhaul-$version-osx-arm64.tar.gz
tar -tzf "$osx" > "$tmp/osx.txt"
echo "$osx: $(wc -l < "$tmp/osx.txt") entries; besides the runtime:"
list_parts < "$tmp/osx.txt" | sed 's/^/  /'
for f in Brookhaul libraylib.dylib libcoreclr.dylib content/Stage/begin_1.xml README.txt licences/raylib.txt; do
  grep -qx "brookhaul-$version-osx-arm64/$f" "$tmp/osx.txt" || fail "the macOS archive lacks $f"
done
echo "release check passed"
