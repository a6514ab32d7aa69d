#!/usr/bin/env bash
# Installs the game for the desktop's menu: the player build, the desktop entry, the icons, the
# AppStream metainfo and the man page under a prefix, and removes exactly those files again.
# The player build is made first when it is missing or older than the sources (see
# tools/player-build.sh). What was installed is listed in PREFIX/lib/pimbo-jigsaw/installed-files
# (and the folders it made in installed-files.dirs) as it goes, which --uninstall reads, after an
# interrupted installation too; installing again first removes the earlier installation.
#
# Usage: bash install.sh [--prefix DIR] [--uninstall]
#   --prefix DIR   where to install (default: ~/.local for a user, /usr/local as root)
#   --uninstall    remove what an earlier install.sh put under the prefix
#
# Under the prefix:
#   bin/pimbo-jigsaw                                   (a link to lib/pimbo-jigsaw/pimbo-jigsaw)
#   lib/pimbo-jigsaw/                                  the player build with its art
#   share/applications/com.pimbo.jigsaw.desktop
#   share/icons/hicolor/NxN/apps/pimbo-jigsaw.png      N = 16, 32, 48, 64, 128, 256, 512
#   share/metainfo/com.pimbo.jigsaw.metainfo.xml
#   share/man/man6/pimbo-jigsaw.6.gz
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")"

usage() { sed -n 's/^# //p' "$0" | sed -n '/^Usage:/,/^$/p'; }

prefix=""
uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix)
      [ $# -ge 2 ] && [ -n "$2" ] || { echo "install.sh: --prefix needs a folder" >&2; usage >&2; exit 2; }
      prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; [ -n "$prefix" ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; shift ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
  esac
done
if [ -z "$prefix" ]; then
  if [ "$(id -u)" = 0 ]; then prefix=/usr/local
  else
    [ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set; give --prefix DIR" >&2; exit 2; }
    prefix="$HOME/.local"
  fi
fi
prefix="$(realpath -m -- "$prefix")"

app=pimbo-jigsaw
id=com.pimbo.jigsaw
libdir="$prefix/lib/$app"
manifest="$libdir/installed-files"

# Removes the files and links the manifest lists, then the folders it lists once they are empty,
# deepest first. Nothing outside the prefix is touched, whatever the list says.
remove_installed() {
  [ -f "$manifest" ] || return 1
  local kind path made=""
  while IFS=' ' read -r kind path; do
    case "$path" in "$prefix"/*) ;; *) continue ;; esac
    if [ "$kind" = f ] && { [ -f "$path" ] || [ -L "$path" ]; }; then rm -f -- "$path"; fi
  done <"$manifest"
  [ -f "$manifest.dirs" ] && made=$(sed -n 's/^d //p' "$manifest.dirs" | sort -r)
  rm -f -- "$manifest" "$manifest.dirs"
  while IFS= read -r path; do
    # Folders under the prefix, and the prefix and its parents when the installation made them.
    case "$path" in "$prefix"/*) ;; *) case "$prefix/" in "$path"/*) ;; *) continue ;; esac ;; esac
    [ -n "$path" ] && rmdir -- "$path" 2>/dev/null || true
  done <<<"$made"
  return 0
}

if [ "$uninstall" = 1 ]; then
  if remove_installed; then
    echo "removed Pimbo Jigsaw from $prefix"
  else
    echo "install.sh: Pimbo Jigsaw is not installed under $prefix (no $manifest)" >&2
    exit 1
  fi
  exit 0
fi

bash tools/player-build.sh
player=out/player
[ -x "$player/$app" ] || { echo "install.sh: the player build is missing ($player/$app)" >&2; exit 1; }

# An earlier installation goes first, so nothing it had and this one lacks stays behind.
remove_installed || true

# Every file and folder is noted in the lists the moment it is made, so that even an
# interrupted installation can be removed with --uninstall. The lists live in the program's
# folder, made first.
made_before_lists=()
lists_open=0
note() { # note f|d PATH
  if [ "$lists_open" = 1 ]; then
    if [ "$1" = f ]; then printf 'f %s\n' "$2" >>"$manifest"; else printf 'd %s\n' "$2" >>"$manifest.dirs"; fi
  else
    made_before_lists+=("$2")
  fi
}
# Makes a folder and its missing parents, noting the ones it made.
make_dir() {
  local d="$1" missing=() i
  while [ ! -d "$d" ]; do missing+=("$d"); d="$(dirname "$d")"; done
  for ((i = ${#missing[@]} - 1; i >= 0; i--)); do mkdir -- "${missing[i]}"; note d "${missing[i]}"; done
}
put() { # put MODE SOURCE TARGET
  make_dir "$(dirname "$3")"
  note f "$3"
  install -m "$1" -- "$2" "$3"
}

make_dir "$libdir"
: >"$manifest"
: >"$manifest.dirs"
lists_open=1
for d in "${made_before_lists[@]}"; do note d "$d"; done

# The player build: the program and its library executable, everything else plain.
while IFS= read -r -d '' f; do
  rel="${f#"$player"/}"
  if [ "$rel" = "$app" ] || [[ "$rel" == *.so ]]; then mode=0755; else mode=0644; fi
  put "$mode" "$f" "$libdir/$rel"
done < <(find "$player" -type f -print0 | sort -z)

make_dir "$prefix/bin"
note f "$prefix/bin/$app"
ln -sfn -- "../lib/$app/$app" "$prefix/bin/$app"

# The menu entry names the program by its full path: ~/.local/bin is often not on the menu's PATH.
entry=$(mktemp)
man=$(mktemp)
trap 'rm -f "$entry" "$man"' EXIT
sed -e "s|^Exec=$app\$|Exec=$prefix/bin/$app|" -e "s|^TryExec=$app\$|TryExec=$prefix/bin/$app|" packaging/$id.desktop >"$entry"
put 0644 "$entry" "$prefix/share/applications/$id.desktop"
for size in 16 32 48 64 128 256 512; do
  put 0644 "assets/Icons/${size}x${size}.png" "$prefix/share/icons/hicolor/${size}x${size}/apps/$app.png"
done
put 0644 packaging/$id.metainfo.xml "$prefix/share/metainfo/$id.metainfo.xml"
gzip -9nc packaging/$app.6 >"$man"
put 0644 "$man" "$prefix/share/man/man6/$app.6.gz"

# Menus and icon themes notice a changed folder; their caches are the system's business.
touch -c "$prefix/share/applications" "$prefix/share/icons/hicolor" 2>/dev/null || true

echo "installed Pimbo Jigsaw under $prefix: start it from the menu (Games) or with $prefix/bin/$app"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "note: $prefix/bin is not on your PATH" ;; esac
