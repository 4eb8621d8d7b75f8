#!/usr/bin/env bash
# Runs every test. The desktop tests need a virtual screen: install Xvfb when it is missing
# and this shell may install packages.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v Xvfb >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing xvfb for the desktop tests..."
    # The package lists may be stale or unreachable; try with what is there if the update fails.
    apt-get update -qq >/dev/null 2>&1 || true
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb >/dev/null 2>&1 \
      || echo "warning: could not install xvfb; the desktop tests will say what is missing"
  else
    echo "note: Xvfb is not installed (apt-get install xvfb); the desktop tests need it"
  fi
fi
# The menu entry test also runs the freedesktop validator on what it installs, when it can.
if ! command -v desktop-file-validate >/dev/null 2>&1 && [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq desktop-file-utils >/dev/null 2>&1 \
    || { apt-get update -qq >/dev/null 2>&1 || true; DEBIAN_FRONTEND=noninteractive apt-get install -y -qq desktop-file-utils >/dev/null 2>&1; } \
    || echo "note: desktop-file-utils could not be installed; the menu entry is checked without its validator"
fi

exec dotnet test Ridgeline.sln "$@"
