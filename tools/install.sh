#!/usr/bin/env bash
# Installs Ragbones for this user in the standard places, no root needed:
#   ~/.local/lib/ragbones/                     the self-contained game (no .NET needed to play)
#   ~/.local/bin/ragbones                      a link to start it from a terminal
#   $XDG_DATA_HOME/applications/ragbones.desktop   the applications menu entry
#   $XDG_DATA_HOME/icons/hicolor/{scalable,NxN}/apps/ragbones.{svg,png}
# ($XDG_DATA_HOME is ~/.local/share unless set.)
#
#   tools/install.sh               publish for this machine (needs the .NET SDK), then install
#   tools/install.sh --from DIR    install a folder tools/publish.sh made (no SDK needed)
#   tools/install.sh --uninstall   remove all of the above; the profile and the logs stay
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 2; }
data="${XDG_DATA_HOME:-}"
# The base directory spec ignores a relative XDG_DATA_HOME; so does the game.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac

app="$HOME/.local/lib/ragbones"
link="$HOME/.local/bin/ragbones"
entry="$data/applications/ragbones.desktop"
icons="$data/icons/hicolor"
# Names the folder as ours and lists what was put outside it, so an uninstall removes exactly that.
manifest="$app/.installed-files"

die() { echo "install.sh: $*" >&2; exit 1; }

# A path as one argument of a desktop entry's Exec line: quoted, with the quoting's escapes, then
# the escapes of the file's string values on top, and % doubled.
exec_arg() {
    local p="$1"
    p="${p//\\/\\\\}"; p="${p//\"/\\\"}"; p="${p//\`/\\\`}"; p="${p//\$/\\\$}"
    p="\"$p\""
    p="${p//\\/\\\\}"; p="${p//%/%%}"
    printf '%s' "$p"
}

# A path as a plain string value (TryExec): only backslashes are escaped.
string_value() { local p="$1"; printf '%s' "${p//\\/\\\\}"; }

is_ours() { [ -f "$1/.installed-files" ] && [ -f "$1/Ragbones.dll" ]; }

refresh_caches() {
    if command -v update-desktop-database >/dev/null 2>&1; then
        update-desktop-database -q "$data/applications" 2>/dev/null || true
    fi
    # Only a cache that is already there is refreshed: a new one nobody else keeps up to date
    # would hide the icons installed after it.
    if [ -f "$icons/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
        gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
    fi
}

uninstall() {
    if [ ! -e "$app" ]; then
        echo "Ragbones is not installed in $app."
    elif ! is_ours "$app"; then
        die "$app was not made by this installer (no $manifest); left alone"
    else
        while IFS= read -r file; do
            [ -n "$file" ] || continue
            if [ -L "$file" ] || [ -f "$file" ]; then rm -f -- "$file"; fi
        done < "$manifest"
        rm -rf -- "$app"
        echo "Removed Ragbones from $app, its menu entry and its icons."
    fi
    # An older install without a manifest entry for these still goes.
    if [ -L "$link" ] && [ "$(readlink "$link")" = "$app/Ragbones" ]; then rm -f -- "$link"; fi
    refresh_caches
    echo "Your profile and logs stay in ${XDG_DATA_HOME:-~/.local/share}/ragbones and ${XDG_STATE_HOME:-~/.local/state}/ragbones."
}

install_from() {
    local from="$1"
    [ -x "$from/Ragbones" ] && [ -f "$from/Ragbones.dll" ] || die "$from is not a published Ragbones folder (no Ragbones executable); make one with tools/publish.sh"
    [ -f "$from/Install/ragbones.desktop" ] && [ -f "$from/Install/ragbones.svg" ] || die "$from has no Install/ragbones.desktop and Install/ragbones.svg"
    case "$app" in *$'\n'*) die "the home folder's name holds a line break, which a desktop entry cannot name" ;; esac
    if [ -e "$app" ] && ! is_ours "$app"; then die "$app is there and was not made by this installer; move it away first"; fi

    # The new copy is made beside the old one and swapped in, so a failed copy leaves the old
    # install playable.
    mkdir -p "$(dirname "$app")"
    local fresh="$app.new.$$"
    rm -rf -- "$fresh"
    cp -R -- "$from" "$fresh" || { rm -rf -- "$fresh"; die "could not copy $from to $fresh"; }

    local placed=()
    mkdir -p "$data/applications"
    local tmp="$entry.partial"
    sed -e "s|^Exec=.*|Exec=$(exec_arg "$app/Ragbones" | sed 's/[|&\\]/\\&/g')|" \
        -e "/^Exec=/a TryExec=$(string_value "$app/Ragbones" | sed 's/[|&\\]/\\&/g')" \
        "$from/Install/ragbones.desktop" > "$tmp"
    mv -f -- "$tmp" "$entry"
    placed+=("$entry")

    mkdir -p "$icons/scalable/apps"
    cp -f -- "$from/Install/ragbones.svg" "$icons/scalable/apps/ragbones.svg"
    placed+=("$icons/scalable/apps/ragbones.svg")
    local png size
    for png in "$from"/Install/ragbones-*.png; do
        [ -f "$png" ] || continue
        size="${png##*/ragbones-}"; size="${size%.png}"
        mkdir -p "$icons/${size}x${size}/apps"
        cp -f -- "$png" "$icons/${size}x${size}/apps/ragbones.png"
        placed+=("$icons/${size}x${size}/apps/ragbones.png")
    done

    mkdir -p "$(dirname "$link")"
    if [ -L "$link" ] || [ ! -e "$link" ]; then
        ln -sfn -- "$app/Ragbones" "$link"
        placed+=("$link")
    else
        echo "install.sh: $link is a file of its own; left alone, start the game as $app/Ragbones" >&2
    fi

    printf '%s\n' "${placed[@]}" > "$fresh/.installed-files"
    if [ -e "$app" ]; then
        mv -- "$app" "$app.old.$$"
        mv -- "$fresh" "$app"
        rm -rf -- "$app.old.$$"
    else
        mv -- "$fresh" "$app"
    fi
    refresh_caches

    echo "Installed Ragbones in $app ($(du -sh "$app" | cut -f1))."
    echo "Start it from the applications menu, or run: ragbones"
    case ":$PATH:" in *":$HOME/.local/bin:"*) ;; *) echo "($HOME/.local/bin is not on PATH here; $app/Ragbones starts it too.)" ;; esac
}

case "${1:-}" in
    --uninstall) [ $# -eq 1 ] || die "--uninstall takes nothing more"; uninstall ;;
    --from)
        [ $# -eq 2 ] || die "usage: tools/install.sh --from PUBLISHED-FOLDER"
        [ -d "$2" ] || die "$2 is not a folder"
        install_from "$(cd "$2" && pwd)" ;;
    "")
        command -v dotnet >/dev/null 2>&1 || die "no .NET SDK to publish with; install one, or install a published folder with --from"
        case "$(uname -m)" in x86_64|amd64) rid=linux-x64 ;; aarch64|arm64) rid=linux-arm64 ;; *) die "no published runtime for a $(uname -m) machine" ;; esac
        "$root/tools/publish.sh" "$rid"
        install_from "$root/artifacts/publish/$rid" ;;
    -h|--help) sed -n '2,11p' "$0" | sed 's/^# \{0,1\}//' ;;
    *) die "unknown option '$1' (try --help)" ;;
esac
