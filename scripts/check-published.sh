#!/usr/bin/env bash
# Checks a published Linux build the way a player meets it, with no .NET on the machine's path:
#   scripts/check-published.sh ARCHIVE.tar.gz [--screenshot PATH]
# Unpacks the archive into a scratch folder, checks it is self-contained and complete, runs
# --version and a headless level of 600 frames with an environment that names no .NET install,
# then opens the menu in a window on a private Xvfb screen and takes a screenshot (to PATH when
# given). Prints "published build: ok" or what failed, and exits non-zero on a failure.
set -euo pipefail

archive=""
shot=""
while [ $# -gt 0 ]; do
  case "$1" in
    --screenshot) [ $# -ge 2 ] || { echo "--screenshot needs a path" >&2; exit 2; }; shot=$2; shift ;;
    -*) echo "Unknown option $1" >&2; exit 2 ;;
    *) archive=$1 ;;
  esac
  shift
done
[ -f "$archive" ] || { echo "usage: $0 ARCHIVE.tar.gz [--screenshot PATH]" >&2; exit 2; }

work=$(mktemp -d)
xvfb_pid=""
cleanup() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null || true; wait "$xvfb_pid" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
fail() { echo "published build: FAILED: $*" >&2; exit 1; }

tar -C "$work" -xzf "$archive"
folder=$(find "$work" -mindepth 1 -maxdepth 1 -type d -name 'ridgeline-*' | head -1)
[ -n "$folder" ] || fail "the archive holds no ridgeline-* folder"
version=$(basename "$folder" | sed -E 's/^ridgeline-([^-]+)-.*/\1/')

for f in Ridgeline libcoreclr.so libhostfxr.so libraylib.so libe_sqlite3.so ridgeline.png ridgeline.desktop \
         install-desktop-entry.sh README.txt licenses/dotnet-runtime-LICENSE.txt licenses/raylib-LICENSE.txt \
         assets/fonts/DejaVuSans.ttf assets/fonts/LICENSE-DejaVu.txt data/ads.json data/ai/MeleeGraph.json; do
  [ -e "$folder/$f" ] || fail "$f is missing from the folder"
done
[ -x "$folder/Ridgeline" ] || fail "Ridgeline is not executable"

# No dotnet on the path and no runtime named: a self-contained program needs neither.
mkdir -p "$work/empty-path" "$work/home"
run() {
  (cd "$work" && env -i HOME="$work/home" PATH="$work/empty-path" DOTNET_ROOT="$work/no-dotnet" \
    RIDGELINE_DATA_DIR="$work/data" ${DISPLAY_FOR_RUN:+DISPLAY=$DISPLAY_FOR_RUN} "$folder/Ridgeline" "$@")
}

printed=$(run --version 2>&1) || fail "--version exited with $?: $printed"
[ "$printed" = "$version" ] || fail "--version printed \"$printed\", the folder is $version"

run --headless --scene Level --frames 600 > "$work/headless.txt" 2>&1 || fail "the headless run exited with $?: $(tail -5 "$work/headless.txt")"
grep -q '^SUMMARY {"frames":600,' "$work/headless.txt" || fail "the headless run printed no summary of 600 frames: $(tail -5 "$work/headless.txt")"
# A missing or unreadable file beside the program shows as an error in the log, not as a crash.
if grep -q '^\[error\]' "$work/headless.txt"; then fail "the headless run logged errors: $(grep -m 3 -A 2 '^\[error\]' "$work/headless.txt")"; fi

command -v Xvfb >/dev/null 2>&1 || fail "Xvfb is not installed (apt-get install xvfb), so the window cannot be checked"
for n in $(seq 150 7 399); do
  [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
  Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; kill -0 "$xvfb_pid" 2>/dev/null || break; sleep 0.1; done
  if [ -e "/tmp/.X11-unix/X$n" ] && kill -0 "$xvfb_pid" 2>/dev/null; then display=":$n"; break; fi
  xvfb_pid=""
done
[ -n "${display:-}" ] || fail "Xvfb did not start on any free display"
DISPLAY_FOR_RUN=$display run --scene MainMenu --frames 60 --screenshot "$work/menu.png" > "$work/window.txt" 2>&1 \
  || fail "the window run exited with $?: $(tail -5 "$work/window.txt")"
if grep -q '^\[error\]' "$work/window.txt"; then fail "the window run logged errors: $(grep -m 3 -A 2 '^\[error\]' "$work/window.txt")"; fi
[ -s "$work/menu.png" ] || fail "the window run wrote no screenshot: $(tail -5 "$work/window.txt")"
if [ -n "$shot" ]; then mkdir -p "$(dirname "$shot")"; cp "$work/menu.png" "$shot"; fi

echo "published build: ok ($(basename "$folder"): --version, 600 headless frames, the menu in a window)"
