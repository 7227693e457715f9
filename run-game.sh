#!/usr/bin/env bash
# Builds and runs the game. Any flags are passed on (see ./run-game.sh --help).
# Sets up what it needs first: checks for the .NET SDK, restores packages and, on Linux, makes sure
# the system libraries the window needs are there (installing them with apt-get when run as root).
set -euo pipefail
cd "$(dirname "$0")"

say() { echo "run-game: $*" >&2; }
# shellcheck source=scripts/setup-common.sh
. scripts/setup-common.sh

check_native_libraries() {
    local missing
    missing="$(ensure_native_libraries)"
    [ -z "$missing" ] && return 0
    say "missing system libraries for the window:$missing"
    say "on Debian or Ubuntu: sudo apt-get install $NATIVE_PACKAGES"
    exit 1
}

dotnet_ready || exit 1
case " $* " in
    *" --headless "*) ;;
    *) check_native_libraries ;;
esac

BUILD_LOG="$(mktemp)"
trap 'rm -f "$BUILD_LOG"' EXIT
if ! dotnet build src/App/App.csproj -c Release -nologo -v q >"$BUILD_LOG" 2>&1; then
    cat "$BUILD_LOG" >&2
    say "the build failed."
    exit 1
fi

if [ "$(uname -s)" = "Linux" ] && [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
    case " $* " in
        *" --headless "*|*" --help "*|*" -h "*) ;;
        *) say "no display found (DISPLAY is not set): the window may not open; --headless runs without one." ;;
    esac
fi

set +e
dotnet src/App/bin/Release/net10.0/AnvilRider.dll "$@"
status=$?
set -e
exit $status
