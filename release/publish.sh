#!/usr/bin/env bash
# Builds what players and operators download, into dist/:
#   brookhaul-VERSION-linux-x64.tar.gz, brookhaul-VERSION-osx-arm64.tar.gz, brookhaul-VERSION-win-x64.zip
#   brookhaul-server-VERSION-linux-x64.tar.gz
# Each is self-contained (it carries its .NET runtime), with a README and the licences of what it bundles.
# Usage: bash release/publish.sh [VERSION]   (default: the Version in Directory.Build.props)
# BROOKHAUL_RIDS="linux-x64" limits the game to some platforms; BROOKHAUL_NO_SERVER=1 leaves the server out.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

version=${1:-$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)}
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.-]+)?$ ]]; then
  echo "publish.sh: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
rids=${BROOKHAUL_RIDS:-linux-x64 win-x64 osx-arm64}

dist=$root/dist
work=$dist/work
rm -rf "$work"
mkdir -p "$work"
# Archives that list the same files with the same times, whoever builds them.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
nuget=$(dotnet nuget locals global-packages -l | sed 's/^global-packages: *//')

as_root() { if [ "$(id -u)" = 0 ]; then "$@"; elif command -v sudo >/dev/null 2>&1; then sudo "$@"; else return 1; fi; }

# Ready-to-run code: methods start precompiled, so start-up does not wait for the JIT.
publish_flags=(-c Release --self-contained -p:Version="$version" -p:PublishReadyToRun=true --nologo -v:q)

echo "drawing the icon"
dotnet run -c Release --project release/IconArt -v:q -- "$work/icons" >/dev/null

# The interface font travels with the game, so every platform shows the same text.
font_dir=/usr/share/fonts/truetype/dejavu
if [ ! -f "$font_dir/DejaVuSans-Bold.ttf" ]; then
  echo "installing fonts-dejavu-core for the bundled font"
  { as_root apt-get update -qq && as_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends fonts-dejavu-core; } >/dev/null 2>&1 \
    || echo "warning: no DejaVu font; the builds fall back to the built-in font"
fi

# The .NET licence and notices of the runtime pack a build took.
runtime_licences() { # PUBLISHED_DIR RID PACK DEST
  local ver
  ver=$(sed -n 's/.*"version": *"\([^"]*\)".*/\1/p' "$1"/*.runtimeconfig.json | head -1)
  local pack="$nuget/$(echo "$3.runtime.$2" | tr 'A-Z' 'a-z')/$ver"
  [ -f "$pack/LICENSE.TXT" ] || pack=$(ls -d "$nuget/$(echo "$3.runtime.$2" | tr 'A-Z' 'a-z')"/* | sort -V | tail -1)
  local name=${3#Microsoft.}
  cp "$pack"/LICENSE.[Tt][Xx][Tt] "$4/$name.LICENSE.txt"
  cp "$pack"/THIRD-PARTY-NOTICES.TXT "$4/$name.THIRD-PARTY-NOTICES.txt"
}

archive() { # DIR_NAME FORMAT
  local name=$1
  find "$work/$name" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  if [ "$2" = zip ]; then
    rm -f "$dist/$name.zip"
    if command -v zip >/dev/null 2>&1; then
      (cd "$work" && find "$name" -print | LC_ALL=C sort | zip -q -X -@ "$dist/$name.zip")
    else
      (cd "$work" && python3 -m zipfile -c "$dist/$name.zip" "$name")
    fi
  else
    tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" \
      -czf "$dist/$name.tar.gz" "$name"
  fi
}

for rid in $rids; do
  name=brookhaul-$version-$rid
  out=$work/$name
  echo "publishing the game for $rid"
  dotnet publish src/Brookhaul.Game -r "$rid" "${publish_flags[@]}" -o "$out" >/dev/null
  rm -f "$out"/*.pdb
  echo "$version" > "$out/VERSION"
  sed "s/@VERSION@/$version/" release/README.player.txt > "$out/README.txt"
  mkdir -p "$out/licences"
  cp release/licences/raylib.txt release/licences/Raylib-cs.txt release/licences/StbImageWriteSharp.txt "$out/licences/"
  runtime_licences "$out" "$rid" Microsoft.NETCore.App "$out/licences"
  if [ -f "$font_dir/DejaVuSans-Bold.ttf" ]; then
    mkdir -p "$out/fonts"
    cp "$font_dir/DejaVuSans-Bold.ttf" "$out/fonts/"
    cp /usr/share/doc/fonts-dejavu-core/copyright "$out/licences/DejaVu-fonts.txt" 2>/dev/null \
      || echo "DejaVu fonts: Bitstream Vera font licence; DejaVu changes in the public domain." > "$out/licences/DejaVu-fonts.txt"
  fi
  case "$rid" in
    linux-*)
      cp release/linux/brookhaul.desktop release/linux/install.sh release/linux/uninstall.sh "$out/"
      chmod +x "$out/install.sh" "$out/uninstall.sh"
      cp -R "$work/icons" "$out/icons"
      archive "$name" tar ;;
    win-*)
      # Windows readers expect CRLF in a text file.
      sed -i 's/$/\r/' "$out/README.txt"
      archive "$name" zip ;;
    *)
      archive "$name" tar ;;
  esac
done

if [ "${BROOKHAUL_NO_SERVER:-}" != 1 ]; then
  name=brookhaul-server-$version-linux-x64
  out=$work/$name
  echo "publishing the server for linux-x64"
  dotnet publish src/Brookhaul.Server -r linux-x64 "${publish_flags[@]}" -o "$out" >/dev/null
  rm -f "$out"/*.pdb
  echo "$version" > "$out/VERSION"
  cp release/server/brookhaul-server.service release/server/brookhaul-server.env.example "$out/"
  sed "s/@VERSION@/$version/" release/server/README.server.txt > "$out/README.txt"
  mkdir -p "$out/licences"
  cp release/licences/server-packages.txt "$out/licences/"
  runtime_licences "$out" linux-x64 Microsoft.NETCore.App "$out/licences"
  runtime_licences "$out" linux-x64 Microsoft.AspNetCore.App "$out/licences"
  archive "$name" tar
fi

rm -rf "$work"
echo "written to dist/:"
(cd "$dist" && ls -l --block-size=M brookhaul-*"$version"*)
