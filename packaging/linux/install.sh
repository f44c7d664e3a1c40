#!/bin/sh
# Installs Endless Fairway for this user, so the game shows in the desktop's menu:
#   ./install.sh              copies the game to ~/.local/lib/endless-fairway and adds its menu
#                             entry, AppStream metainfo and icons under ~/.local/share
#   ./install.sh --uninstall  removes exactly those again; the game's preferences, scores and
#                             logs in ~/.local/share/endless-fairway are kept
# Nothing outside the user's own folders is touched, and no path that is a link is followed.
set -eu

APP_ID=com.endlessfairway.golf
ICON_SIZES="16 32 48 64 128 256 512"
MARK=.endless-fairway-install

fail() {
    echo "install.sh: $*" >&2
    exit 1
}

usage="usage: ./install.sh [--uninstall]"
mode=install
case "${1-}" in
    "") ;;
    --uninstall) mode=uninstall ;;
    -h|--help) echo "$usage"; exit 0 ;;
    *) fail "unknown option '$1'; $usage" ;;
esac
[ $# -le 1 ] || fail "$usage"

# Paths written into the menu entry must stay plain: a home folder with quotes, dollars,
# backslashes, percent signs or line breaks in it is refused rather than escaped wrongly.
plain_path() {
    case "$1" in
        /*) ;;
        *) return 1 ;;
    esac
    case "$1" in
        *[!A-Za-z0-9._/@+,\ -]*) return 1 ;;
    esac
    return 0
}

[ -n "${HOME-}" ] || fail "HOME is not set"
plain_path "$HOME" || fail "the home folder '$HOME' is not a plain absolute path; install by hand instead"
[ -d "$HOME" ] || fail "the home folder $HOME does not exist"

data_home="$HOME/.local/share"
if [ -n "${XDG_DATA_HOME-}" ]; then
    plain_path "$XDG_DATA_HOME" || fail "XDG_DATA_HOME '$XDG_DATA_HOME' is not a plain absolute path"
    data_home=$XDG_DATA_HOME
fi
program="$HOME/.local/lib/endless-fairway"
desktop="$data_home/applications/$APP_ID.desktop"
metainfo="$data_home/metainfo/$APP_ID.metainfo.xml"

# Refuses a target, or any folder on the way to it below the home folder, that is a link:
# a link planted there would send the copy or the removal somewhere else.
no_links() {
    path=$1
    while [ "$path" != "$HOME" ] && [ "$path" != "/" ] && [ -n "$path" ]; do
        [ ! -L "$path" ] || fail "$path is a link; refusing to write through it"
        path=$(dirname -- "$path")
    done
}

for target in "$program" "$desktop" "$metainfo"; do
    no_links "$target"
done
for size in $ICON_SIZES; do
    no_links "$data_home/icons/hicolor/${size}x${size}/apps/$APP_ID.png"
done

refresh_menus() {
    # Not every desktop has these; the menu picks the entry up without them, only later.
    if command -v update-desktop-database >/dev/null 2>&1; then
        update-desktop-database -q "$data_home/applications" 2>/dev/null || true
    fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$data_home/icons/hicolor/index.theme" ]; then
        gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
    fi
}

if [ "$mode" = uninstall ]; then
    rm -f -- "$desktop" "$metainfo"
    for size in $ICON_SIZES; do
        rm -f -- "$data_home/icons/hicolor/${size}x${size}/apps/$APP_ID.png"
    done
    if [ -d "$program" ]; then
        # Only a folder this script made is removed whole.
        [ -f "$program/$MARK" ] || fail "$program was not made by install.sh; leaving it alone (remove it by hand)"
        rm -rf -- "$program"
    fi
    refresh_menus
    echo "Endless Fairway is uninstalled. Its preferences and scores stay in $data_home/endless-fairway."
    exit 0
fi

source_dir=$(cd -- "$(dirname -- "$0")" && pwd -P)
[ -f "$source_dir/fairway" ] && [ -x "$source_dir/fairway" ] || fail "run install.sh from the unpacked endless-fairway folder (no fairway program beside it in $source_dir)"
[ -f "$source_dir/share/applications/$APP_ID.desktop" ] || fail "the menu entry is missing from $source_dir/share/applications"

if [ "$source_dir" != "$program" ]; then
    if [ -e "$program" ] && [ ! -f "$program/$MARK" ]; then
        fail "$program exists and was not made by install.sh; leaving it alone"
    fi
    mkdir -p -- "$HOME/.local/lib"
    # Copied beside the old copy first, then swapped in, so a failed copy leaves the old one whole.
    fresh=$(mktemp -d -- "$HOME/.local/lib/.endless-fairway.XXXXXX")
    trap 'rm -rf -- "$fresh"' EXIT
    cp -R -- "$source_dir/." "$fresh/"
    : > "$fresh/$MARK"
    chmod 755 -- "$fresh"
    rm -rf -- "$program"
    mv -- "$fresh" "$program"
    trap - EXIT
fi

mkdir -p -- "$data_home/applications" "$data_home/metainfo"
# The entry names the installed program by its full path, quoted when the path has a space.
exec_path=$program/fairway
case "$exec_path" in
    *" "*) exec_line="Exec=\"$exec_path\"" ;;
    *) exec_line="Exec=$exec_path" ;;
esac
entry=$(mktemp -- "$data_home/applications/.$APP_ID.XXXXXX")
sed "s|^Exec=.*|$exec_line|" -- "$program/share/applications/$APP_ID.desktop" > "$entry"
chmod 644 -- "$entry"
mv -- "$entry" "$desktop"
cp -- "$program/share/metainfo/$APP_ID.metainfo.xml" "$metainfo"
for size in $ICON_SIZES; do
    dir="$data_home/icons/hicolor/${size}x${size}/apps"
    mkdir -p -- "$dir"
    cp -- "$program/share/icons/hicolor/${size}x${size}/apps/$APP_ID.png" "$dir/$APP_ID.png"
done
refresh_menus
echo "Endless Fairway is installed in $program and shows in the desktop's menu."
echo "Start it from there, or run $exec_path. Remove it with: $program/install.sh --uninstall"
