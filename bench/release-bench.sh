#!/usr/bin/env bash
# The release figures in one command: publishes the game and the server as release/publish.sh does (linux-x64),
# the bare window and a minimal ASP.NET Core app with the same options, and measures them side by side
# under one virtual display (frame, memory, start-up, allocations, server start and idle memory).
# Usage: bash bench/release-bench.sh [--baseline COMMIT] [--plain] [-- ReleaseBench options]
#   --baseline COMMIT  also measures that commit, published the plain way (dotnet publish, self-contained)
#   --plain            also measures this tree published without ready-to-run code
# For example: bash bench/release-bench.sh --baseline 12d9662 -- --rounds 4 --starts 5
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
baseline=""; plain=0; rest=()
while [ $# -gt 0 ]; do
  case "$1" in
    --baseline) baseline=$2; shift 2 ;;
    --plain) plain=1; shift ;;
    --) shift; rest=("$@"); break ;;
    *) echo "release-bench.sh: unknown option $1" >&2; exit 2 ;;
  esac
done

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
flags=(-c Release -r linux-x64 --self-contained --nologo -v:q)
r2r=(-p:PublishReadyToRun=true)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
BROOKHAUL_RIDS=linux-x64 bash release/publish.sh "$version" >/dev/null
tar -xzf "dist/brookhaul-$version-linux-x64.tar.gz" -C "$tmp"
tar -xzf "dist/brookhaul-server-$version-linux-x64.tar.gz" -C "$tmp"
games=(--game "this=$tmp/brookhaul-$version-linux-x64")
servers=(--server "this server=$tmp/brookhaul-server-$version-linux-x64/Brookhaul.Server")

if [ "$plain" = 1 ]; then
  dotnet publish src/Brookhaul.Game "${flags[@]}" -o "$tmp/plain" >/dev/null
  games+=(--game "this, plain publish=$tmp/plain")
fi
if [ -n "$baseline" ]; then
  mkdir -p "$tmp/base-src"
  git archive "$baseline" | tar -x -C "$tmp/base-src"
  dotnet publish "$tmp/base-src/src/Brookhaul.Game" "${flags[@]}" -o "$tmp/base" >/dev/null
  dotnet publish "$tmp/base-src/src/Brookhaul.Server" "${flags[@]}" -o "$tmp/base-server" >/dev/null
  games=(--game "base $baseline=$tmp/base" "${games[@]}")
  servers=(--server "base $baseline server=$tmp/base-server/Brookhaul.Server" "${servers[@]}")
fi

dotnet publish bench/Brookhaul.BareWindow "${flags[@]}" "${r2r[@]}" -o "$tmp/bare" >/dev/null
dotnet publish bench/Brookhaul.MinimalServer "${flags[@]}" "${r2r[@]}" -o "$tmp/minimal" >/dev/null
# The bare window draws its text in the game's font.
[ -d "$tmp/brookhaul-$version-linux-x64/fonts" ] && cp -R "$tmp/brookhaul-$version-linux-x64/fonts" "$tmp/bare/"
dotnet build bench/Brookhaul.ReleaseBench -c Release --nologo -v:q >/dev/null

xvfb-run -a -s "-screen 0 1280x720x24" dotnet bench/Brookhaul.ReleaseBench/bin/Release/net10.0/Brookhaul.ReleaseBench.dll \
  --bare "$tmp/bare" --minimal-server "$tmp/minimal/Brookhaul.MinimalServer" "${games[@]}" "${servers[@]}" "${rest[@]}"
