#!/usr/bin/env bash
# Builds and runs the game. Any flags are passed on (see ./run-game.sh --help).
# Sets up what it needs first: checks for the .NET SDK, restores packages and, on Linux, makes sure
# the system libraries the window needs are there (installing them with apt-get when run as root).
set -euo pipefail
cd "$(dirname "$0")"

NATIVE_PACKAGES="libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxxf86vm1"
NATIVE_LIBRARIES="libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libXext.so.6 libXrender.so.1"

say() { echo "run-game: $*" >&2; }

check_dotnet() {
    if ! command -v dotnet >/dev/null 2>&1; then
        say "the .NET SDK 10 is needed but 'dotnet' is not on the PATH."
        say "Install the .NET 10 SDK for your system (see README.md), then run this again."
        exit 1
    fi
    if ! dotnet --list-sdks 2>/dev/null | grep -Eq '^(1[0-9]|[2-9][0-9])\.'; then
        say "the .NET SDK 10 or newer is needed; found: $(dotnet --list-sdks 2>/dev/null | tr '\n' ' ')"
        exit 1
    fi
}

missing_native_libraries() {
    local missing="" lib known
    known="$( (ldconfig -p || /sbin/ldconfig -p) 2>/dev/null)"
    for lib in $NATIVE_LIBRARIES; do
        grep -q "[[:space:]]${lib}[[:space:]]" <<<"$known" || missing="$missing $lib"
    done
    # Software rendering (virtual displays, machines without a GPU driver) needs Mesa's drivers.
    if command -v dpkg-query >/dev/null 2>&1 && ! dpkg-query -W -f='${Status}' libgl1-mesa-dri 2>/dev/null | grep -q "ok installed"; then
        missing="$missing mesa-dri"
    fi
    echo "$missing"
}

check_native_libraries() {
    [ "$(uname -s)" = "Linux" ] || return 0
    local missing
    missing="$(missing_native_libraries)"
    [ -z "$missing" ] && return 0
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
        say "installing the window's system libraries:$missing"
        DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
        # shellcheck disable=SC2086
        DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $NATIVE_PACKAGES >/dev/null
        missing="$(missing_native_libraries)"
        [ -z "$missing" ] && return 0
    fi
    say "missing system libraries for the window:$missing"
    say "on Debian or Ubuntu: sudo apt-get install $NATIVE_PACKAGES"
    exit 1
}

check_dotnet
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
