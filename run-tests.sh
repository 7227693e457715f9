#!/usr/bin/env bash
# Builds and runs every test, then prints one line: "tests: N passed, N failed[, N skipped]".
# Sets up what it needs first: checks for the .NET SDK, restores packages, makes sure the window's
# system libraries are there and, when there is no display, starts a virtual one (Xvfb with Mesa's
# software renderer) for the windowed smoke test, installing it with apt-get when run as root.
set -uo pipefail
cd "$(dirname "$0")"

NATIVE_PACKAGES="libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxxf86vm1"
NATIVE_LIBRARIES="libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libXext.so.6 libXrender.so.1"
XVFB_PID=""
RESULTS_DIR=""

say() { echo "run-tests: $*" >&2; }

cleanup() {
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null; wait "$XVFB_PID" 2>/dev/null; fi
    [ -n "$RESULTS_DIR" ] && rm -rf "$RESULTS_DIR"
}
trap cleanup EXIT

is_root_with_apt() { [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; }

APT_UPDATED=""
apt_install() {
    if [ -z "$APT_UPDATED" ]; then
        DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
        APT_UPDATED=1
    fi
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >/dev/null
}

if ! command -v dotnet >/dev/null 2>&1; then
    say "the .NET SDK 10 is needed but 'dotnet' is not on the PATH."
    say "Install the .NET 10 SDK for your system (see README.md), then run this again."
    echo "tests: 0 passed, 0 failed"
    exit 1
fi

missing_native_libraries() {
    local missing="" lib known
    known="$( (ldconfig -p || /sbin/ldconfig -p) 2>/dev/null)"
    for lib in $NATIVE_LIBRARIES; do
        grep -q "[[:space:]]${lib}[[:space:]]" <<<"$known" || missing="$missing $lib"
    done
    if command -v dpkg-query >/dev/null 2>&1 && ! dpkg-query -W -f='${Status}' libgl1-mesa-dri 2>/dev/null | grep -q "ok installed"; then
        missing="$missing mesa-dri"
    fi
    echo "$missing"
}

if [ "$(uname -s)" = "Linux" ]; then
    missing="$(missing_native_libraries)"
    if [ -n "$missing" ] && is_root_with_apt; then
        say "installing the window's system libraries:$missing"
        # shellcheck disable=SC2086
        apt_install $NATIVE_PACKAGES
        missing="$(missing_native_libraries)"
    fi
    [ -n "$missing" ] && say "missing system libraries:$missing (the windowed smoke test will fail; apt-get install $NATIVE_PACKAGES)"

    if [ -z "${DISPLAY:-}" ]; then
        if ! command -v Xvfb >/dev/null 2>&1 && is_root_with_apt; then
            say "installing Xvfb for a virtual display"
            apt_install xvfb xauth
        fi
        if command -v Xvfb >/dev/null 2>&1; then
            display=99
            while [ -e "/tmp/.X${display}-lock" ] || [ -e "/tmp/.X11-unix/X${display}" ]; do display=$((display + 1)); done
            Xvfb ":${display}" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
            XVFB_PID=$!
            for _ in $(seq 1 50); do
                [ -e "/tmp/.X11-unix/X${display}" ] && break
                sleep 0.1
            done
            if [ -e "/tmp/.X11-unix/X${display}" ]; then
                export DISPLAY=":${display}"
                # No GPU behind a virtual display: Mesa's software renderer draws.
                export LIBGL_ALWAYS_SOFTWARE=1
                say "started a virtual display on $DISPLAY"
            else
                say "Xvfb did not start; the windowed smoke test will be skipped."
                kill "$XVFB_PID" 2>/dev/null
                XVFB_PID=""
            fi
        else
            say "no display and no Xvfb: the windowed smoke test will be skipped."
        fi
    fi
fi

if ! dotnet restore AnvilRider.sln -nologo -v q; then
    say "restoring packages failed."
    echo "tests: 0 passed, 0 failed"
    exit 1
fi

RESULTS_DIR="$(mktemp -d)"
dotnet test AnvilRider.sln --no-restore -nologo --logger "trx" --results-directory "$RESULTS_DIR"
test_status=$?

# Count the outcome of every test case in every results file.
passed=0; failed=0; skipped=0
for trx in "$RESULTS_DIR"/*.trx; do
    [ -e "$trx" ] || continue
    outcomes="$(grep -o '<UnitTestResult [^>]*>' "$trx" | grep -o ' outcome="[A-Za-z]*"' || true)"
    count() { grep -c "outcome=\"$1\"" <<<"$outcomes" || true; }
    passed=$((passed + $(count Passed)))
    failed=$((failed + $(count Failed) + $(count Error) + $(count Timeout) + $(count Aborted)))
    skipped=$((skipped + $(count NotExecuted)))
done

summary="tests: ${passed} passed, ${failed} failed"
[ "$skipped" -gt 0 ] && summary="${summary}, ${skipped} skipped"
echo "$summary"

if [ "$failed" -gt 0 ] || [ $((passed + failed)) -eq 0 ]; then exit 1; fi
[ "$test_status" -eq 0 ] || exit "$test_status"
exit 0
