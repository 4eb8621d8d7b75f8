#!/usr/bin/env bash
# Puts Ridgeline in the desktop's application menu with its icon, for the current user only.
#   install-desktop-entry.sh [FOLDER]              install (FOLDER: the published game, default: this script's folder)
#   install-desktop-entry.sh --uninstall [FOLDER]  remove the entry and the icon again
# Writes only under ${XDG_DATA_HOME:-~/.local/share}: applications/ridgeline.desktop and
# icons/hicolor/256x256/apps/ridgeline.png.
set -euo pipefail

uninstall=0
folder=""
for arg in "$@"; do
  case "$arg" in
    --uninstall) uninstall=1 ;;
    -h|--help) sed -n '2,6p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    -*) echo "Unknown option $arg (try --help)" >&2; exit 2 ;;
    *) [ -z "$folder" ] || { echo "Only one folder, please (try --help)" >&2; exit 2; }; folder=$arg ;;
  esac
done

data_home=${XDG_DATA_HOME:-}
if [ -z "$data_home" ]; then
  [ -n "${HOME:-}" ] || { echo "Neither XDG_DATA_HOME nor HOME is set: nowhere to install to." >&2; exit 1; }
  data_home=$HOME/.local/share
fi
apps=$data_home/applications
icons=$data_home/icons/hicolor/256x256/apps
entry=$apps/ridgeline.desktop
icon=$icons/ridgeline.png

refresh_caches() {
  # Menus pick the change up by themselves on most desktops; these only make it quicker.
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
  # A user's own icon folder seldom has a cache; making one would hide icons others add later.
  if [ -f "$data_home/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t "$data_home/icons/hicolor" 2>/dev/null || true
  fi
}

if [ "$uninstall" = 1 ]; then
  removed=0
  for f in "$entry" "$icon"; do
    if [ -e "$f" ]; then rm -f "$f"; echo "Removed $f"; removed=1; fi
  done
  [ "$removed" = 1 ] || echo "Ridgeline's menu entry was not installed; nothing to remove."
  refresh_caches
  exit 0
fi

[ -n "$folder" ] || folder=$(dirname "$0")
folder=$(cd "$folder" 2>/dev/null && pwd -P) || { echo "No such folder: ${folder}" >&2; exit 1; }
program=$folder/Ridgeline
for need in "$program" "$folder/ridgeline.png" "$folder/ridgeline.desktop"; do
  [ -e "$need" ] || { echo "$folder is not a published Ridgeline folder: $(basename "$need") is missing. Run scripts/publish.sh, then this script from the folder it makes." >&2; exit 1; }
done
[ -x "$program" ] || { echo "$program is not executable." >&2; exit 1; }
case "$folder" in
  *$'\n'*|*$'\r'*) echo "The folder's path holds a line break, which a menu entry cannot name." >&2; exit 1 ;;
esac

# A desktop entry's Exec is a quoted argument inside an escaped string, so the path is escaped
# twice: first for the quotes (\ " ` $), then as a string value (\); % is the field-code sign.
quoted=$program
quoted=${quoted//\\/\\\\}
quoted=${quoted//\"/\\\"}
quoted=${quoted//\`/\\\`}
quoted=${quoted//\$/\\\$}
quoted="\"$quoted\""
quoted=${quoted//\\/\\\\}
quoted=${quoted//%/%%}
plain() { local v=${1//\\/\\\\}; printf '%s' "$v"; }

mkdir -p "$apps" "$icons"
cp "$folder/ridgeline.png" "$icon"
tmp=$(mktemp "$apps/.ridgeline.XXXXXX")
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec=%s\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$(plain "$program")" ;;
    Path=*) ;;
    *) printf '%s\n' "$line" ;;
  esac
  # The game finds its data beside itself; starting it in its folder also keeps stray files there.
  [ "${line%%=*}" = "Exec" ] && printf 'Path=%s\n' "$(plain "$folder")"
done < "$folder/ridgeline.desktop" > "$tmp"
chmod 644 "$tmp"
mv -f "$tmp" "$entry"
refresh_caches
echo "Installed $entry"
echo "Installed $icon"
echo "Ridgeline is in your application menu (under Games). Remove it with: $0 --uninstall"
