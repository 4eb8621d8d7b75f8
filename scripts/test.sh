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

exec dotnet test Ridgeline.sln "$@"
