#!/usr/bin/env bash
# Builds Korvella's release files from a clean clone with only the .NET SDK and dpkg-deb:
#
#   packaging/build.sh [VERSION] [OUT]
#
#   korvella_VERSION_amd64.deb            the game, self-contained for linux-x64, with its launcher entry
#   korvella-server_VERSION_amd64.deb     the server with its systemd unit and system user
#   korvella-VERSION-linux-x64.tar.gz     the game to unpack anywhere and run
#   korvella-VERSION-win-x64.zip          the game for Windows (built here, not started here)
#   korvella-VERSION-osx-arm64.tar.gz     the game for macOS on Apple silicon (built here, not started here)
#   SHA256SUMS                            the sums of all of the above
#
# VERSION defaults to the one in Directory.Build.props (the one place the version lives); a VERSION given
# here must be that same number, so the packages, `korvella --version` and the crash log always agree.
# OUT defaults to packaging/out. Set KORVELLA_PLATFORMS="linux-x64" to skip the Windows and macOS builds.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
here="$root/packaging"
stored=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n1)
version=${1:-$stored}
out=$(mkdir -p "${2:-$here/out}" && cd "${2:-$here/out}" && pwd)
platforms=${KORVELLA_PLATFORMS:-"linux-x64 win-x64 osx-arm64"}

if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
  echo "build.sh: a version is three numbers such as 1.4.0, not '$version'" >&2
  exit 2
fi
if [ "$version" != "$stored" ]; then
  echo "build.sh: Directory.Build.props says $stored; change the version there (and CHANGELOG.md), then build $version" >&2
  exit 2
fi
command -v dpkg-deb >/dev/null || { echo "build.sh: dpkg-deb is needed (apt-get install dpkg)" >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}
date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)

publish() { # project rid folder
  dotnet publish "$root/src/$1/$1.csproj" -c Release -r "$2" --self-contained -p:Version="$version" \
    -p:DebugType=none -p:DebugSymbols=false -o "$3" -nologo -v q
}

# Files every copy of the game carries beside its program: the licences of the fonts and pictures.
licences() { # destination folder
  mkdir -p "$1"
  cp "$root/src/Korvella.Game/Assets/ATTRIBUTION.md" "$1/"
  find "$root/src/Korvella.Game/Assets" -name 'LICENSE*' -o -name 'OFL*' | while read -r f; do cp "$f" "$1/"; done
  cp "$root/CHANGELOG.md" "$1/"
}

echo "== the game for linux-x64"
publish Korvella linux-x64 "$work/game"

echo "== korvella_${version}_amd64.deb"
pkg="$work/deb-game"
mkdir -p "$pkg/DEBIAN" "$pkg/usr/lib/korvella" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/metainfo"
cp -a "$work/game/." "$pkg/usr/lib/korvella/"
# The server inside the game's folder serves the game's built-in tables; its own package is separate.
ln -s ../lib/korvella/Korvella "$pkg/usr/bin/korvella"
cp "$here/game/korvella.desktop" "$pkg/usr/share/applications/"
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$date/" "$here/game/org.korvella.Korvella.metainfo.xml" \
  > "$pkg/usr/share/metainfo/org.korvella.Korvella.metainfo.xml"
"$work/game/Korvella" --write-icons "$pkg/usr/share/icons/hicolor"
licences "$pkg/usr/share/doc/korvella"
cat > "$pkg/DEBIAN/control" <<EOF
Package: korvella
Version: $version
Architecture: amd64
Maintainer: Korvella developers <dev@korvella.org>
Section: games
Priority: optional
Depends: libc6, libgl1, libasound2 | libasound2t64, libx11-6, libicu72 | libicu-dev | libicu74 | libicu76
Installed-Size: $(du -sk "$pkg/usr" | cut -f1)
Homepage: https://korvella.org
Description: board game of dice and pawns, at one table or online
 Korvella is a race of four pawns home for two to four players: pass the
 mouse round on one machine, or play online at public tables filled by
 computer players, in private rooms with a code, and with friends.
EOF
fix_modes() { find "$1" -type d -exec chmod 0755 {} +; find "$1" -type f -exec chmod go-w {} +; }
fix_modes "$pkg"
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$out/korvella_${version}_amd64.deb" >/dev/null

echo "== korvella-server_${version}_amd64.deb"
publish Korvella.Server linux-x64 "$work/server"
spkg="$work/deb-server"
mkdir -p "$spkg/DEBIAN" "$spkg/usr/lib/korvella-server" "$spkg/etc/korvella-server" "$spkg/lib/systemd/system" \
  "$spkg/usr/share/doc/korvella-server"
cp -a "$work/server/." "$spkg/usr/lib/korvella-server/"
mv "$spkg/usr/lib/korvella-server/appsettings.json" "$spkg/etc/korvella-server/appsettings.json"
rm -f "$spkg/usr/lib/korvella-server/appsettings.Development.json"
cp "$here/server/korvella-server.service" "$spkg/lib/systemd/system/"
cp "$root/CHANGELOG.md" "$root/docs/hosting.md" "$spkg/usr/share/doc/korvella-server/"
cp "$here/server/postinst" "$here/server/prerm" "$here/server/postrm" "$spkg/DEBIAN/"
echo /etc/korvella-server/appsettings.json > "$spkg/DEBIAN/conffiles"
cat > "$spkg/DEBIAN/control" <<EOF
Package: korvella-server
Version: $version
Architecture: amd64
Maintainer: Korvella developers <dev@korvella.org>
Section: games
Priority: optional
Depends: libc6, adduser, libicu72 | libicu-dev | libicu74 | libicu76
Installed-Size: $(du -sk "$spkg" | cut -f1)
Homepage: https://korvella.org
Description: Korvella game server
 Accounts, profiles, friends, the social network and the realtime tables of
 the Korvella board game, as a systemd service. Data lives in
 /var/lib/korvella-server (SQLite, or PostgreSQL when configured); settings
 in /etc/korvella-server/appsettings.json.
EOF
fix_modes "$spkg"
chmod 0755 "$spkg/DEBIAN/postinst" "$spkg/DEBIAN/prerm" "$spkg/DEBIAN/postrm"
dpkg-deb --root-owner-group -Zxz --build "$spkg" "$out/korvella-server_${version}_amd64.deb" >/dev/null

echo "== korvella-${version}-linux-x64.tar.gz"
portable="$work/korvella-$version-linux-x64"
cp -a "$work/game" "$portable"
licences "$portable/licences"
tar -C "$work" --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" --sort=name \
  -czf "$out/korvella-$version-linux-x64.tar.gz" "korvella-$version-linux-x64"

for rid in $platforms; do
  case "$rid" in
    linux-x64) continue ;;
    win-x64)
      echo "== korvella-${version}-win-x64.zip (built, not started here)"
      publish Korvella win-x64 "$work/korvella-$version-win-x64"
      licences "$work/korvella-$version-win-x64/licences"
      (cd "$work" && rm -f "$out/korvella-$version-win-x64.zip" \
        && python3 -m zipfile -c "$out/korvella-$version-win-x64.zip" "korvella-$version-win-x64")
      ;;
    osx-arm64)
      echo "== korvella-${version}-osx-arm64.tar.gz (built, not started here)"
      publish Korvella osx-arm64 "$work/korvella-$version-osx-arm64"
      licences "$work/korvella-$version-osx-arm64/licences"
      tar -C "$work" --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" --sort=name \
        -czf "$out/korvella-$version-osx-arm64.tar.gz" "korvella-$version-osx-arm64"
      ;;
    *) echo "build.sh: no recipe for $rid" >&2; exit 2 ;;
  esac
done

(cd "$out" && rm -f SHA256SUMS && sha256sum -- *.deb *.tar.gz $(ls *.zip 2>/dev/null) > SHA256SUMS)
echo "== made in $out"
(cd "$out" && ls -l --block-size=K -- *.deb *.tar.gz $(ls *.zip 2>/dev/null) SHA256SUMS)
