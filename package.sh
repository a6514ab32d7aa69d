#!/usr/bin/env bash
# Makes the Debian package out/pimbo-jigsaw_VERSION_amd64.deb with dpkg-deb from the player build
# (made first when it is missing or older than the sources, see tools/player-build.sh).
#
#   /usr/games/pimbo-jigsaw                      a link to the program
#   /usr/lib/games/pimbo-jigsaw/                 the program, its window library and settings
#   /usr/share/games/pimbo-jigsaw/assets/        the art, sounds and font (linked from the above)
#   /usr/share/applications, icons/hicolor, metainfo, man/man6, doc/pimbo-jigsaw
#
# Its dependencies are the Debian packages holding the libraries the program links with (found by
# dpkg-shlibdeps) and those it loads while it runs (the X11 and OpenGL libraries, TLS, ICU; the
# sound library is recommended: without it the game is silent), named as this machine's package
# database names them. Install it with: sudo apt-get install ./out/pimbo-jigsaw_*.deb
#
# Usage: bash package.sh
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"
export LC_ALL=C.UTF-8

app=pimbo-jigsaw
id=com.pimbo.jigsaw
for tool in dpkg-deb dpkg-query gzip strip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "package.sh: $tool is missing (a Debian system is needed)" >&2; exit 1; }
done

bash tools/player-build.sh
player=out/player
version=$("$player/$app" --version | awk '{print $2}')
[ -n "$version" ] || { echo "package.sh: the player build did not tell its version" >&2; exit 1; }
arch=amd64

root=out/deb-root
rm -rf "$root"
umask 022
lib="$root/usr/lib/games/$app"
share="$root/usr/share/games/$app"
mkdir -p "$lib" "$share" "$root/usr/games" "$root/usr/share/doc/$app" "$root/DEBIAN"

# The program and what it reads beside itself; the art lives under /usr/share, reached by a link.
install -m 0755 "$player/$app" "$lib/$app"
install -m 0644 "$player/libraylib.so" "$lib/libraylib.so"
# The window library comes with its symbol tables; the dynamic ones the program calls stay.
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib/libraylib.so"
for f in "$player"/*.json; do install -m 0644 "$f" "$lib/$(basename "$f")"; done
cp -R "$player/assets" "$share/assets"
find "$share" -type d -exec chmod 0755 {} + && find "$share" -type f -exec chmod 0644 {} +
ln -s "../../../share/games/$app/assets" "$lib/assets"
ln -s "../lib/games/$app/$app" "$root/usr/games/$app"

# The menu entry names the program by its full path: a desktop session's PATH may lack /usr/games.
mkdir -p "$root/usr/share/applications"
sed -e "s|^Exec=$app\$|Exec=/usr/games/$app|" -e "s|^TryExec=$app\$|TryExec=/usr/games/$app|" \
  packaging/$id.desktop >"$root/usr/share/applications/$id.desktop"
chmod 0644 "$root/usr/share/applications/$id.desktop"
for size in 16 32 48 64 128 256 512; do
  install -D -m 0644 "assets/Icons/${size}x${size}.png" "$root/usr/share/icons/hicolor/${size}x${size}/apps/$app.png"
done
install -D -m 0644 packaging/$id.metainfo.xml "$root/usr/share/metainfo/$id.metainfo.xml"
mkdir -p "$root/usr/share/man/man6"
gzip -9nc packaging/$app.6 >"$root/usr/share/man/man6/$app.6.gz"
install -m 0644 packaging/debian/copyright "$root/usr/share/doc/$app/copyright"
gzip -9nc packaging/debian/changelog >"$root/usr/share/doc/$app/changelog.gz"
find "$root" -type d -exec chmod 0755 {} +

# The package that holds a library on this machine (so the names fit the release: t64 or not).
owner() {
  local path
  path=$(/sbin/ldconfig -p 2>/dev/null | awk -v so="$1" '$1 == so && /x86-64/ { print $NF; exit }')
  [ -n "$path" ] || { echo "$2"; return; }
  dpkg-query -S "$(realpath "$path")" 2>/dev/null | awk -F: 'NR == 1 { print $1 }' | grep . || dpkg-query -S "$path" 2>/dev/null | awk -F: 'NR == 1 { print $1 }' | grep . || echo "$2"
}
linked="libc6"
if command -v dpkg-shlibdeps >/dev/null 2>&1; then
  scratch=$(mktemp -d)
  mkdir -p "$scratch/debian"
  printf 'Source: %s\n\nPackage: %s\nArchitecture: any\n' "$app" "$app" >"$scratch/debian/control"
  here=$PWD
  linked=$(cd "$scratch" && dpkg-shlibdeps -O -e"$here/$lib/$app" -e"$here/$lib/libraylib.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
  rm -rf "$scratch"
  [ -n "$linked" ] || linked="libc6"
fi
# Loaded while the program runs: the window library's X11 and OpenGL, and TLS for https (the
# program carries no ICU: numbers are written with the C library's locale data).
loaded=()
for pair in libX11.so.6:libx11-6 libXcursor.so.1:libxcursor1 libXrandr.so.2:libxrandr2 libXi.so.6:libxi6 \
            libXinerama.so.1:libxinerama1 libGL.so.1:libgl1 libssl.so.3:libssl3; do
  loaded+=("$(owner "${pair%%:*}" "${pair#*:}")")
done
sound=$(owner libasound.so.2 libasound2)
depends="$linked"
for p in "${loaded[@]}"; do
  case ", $depends," in *", $p,"* | *", $p ("*) ;; *) depends="$depends, $p" ;; esac
done

size=$(du -sk --exclude=DEBIAN "$root" | cut -f1)
cat >"$root/DEBIAN/control" <<EOF
Package: $app
Version: $version
Architecture: $arch
Maintainer: Pimbo Forest <support@pimbo-forest.example>
Installed-Size: $size
Depends: $depends
Recommends: $sound
Section: games
Priority: optional
Homepage: https://pimbo.pimbo-forest.example/jigsaw/
Description: gentle jigsaw puzzle game with Pimbo, a little forest animal
 Pick Easy with 6 pieces or Hard with 20, choose one of five pictures, and
 drag each piece from the tray onto its place on the board while the timer
 runs. Clear a stage to see the whole picture, beat your best time and share
 a screenshot. Japanese and English.
EOF
(cd "$root" && find usr -type f -print0 | sort -z | xargs -0 md5sum) >"$root/DEBIAN/md5sums"
chmod 0644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

deb="out/${app}_${version}_${arch}.deb"
rm -f "$deb"
dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "$deb"
