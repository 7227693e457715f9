#!/usr/bin/env bash
# Builds and runs every test, then prints one line: "tests: N passed, N failed[, N skipped]".
# Sets up what it needs first: checks for the .NET SDK, restores packages, makes sure the window's
# system libraries are there and, when there is no display, starts a virtual one (Xvfb with Mesa's
# software renderer) for the windowed smoke test, installing it with apt-get when run as root. The
# desktop tests need Xvfb, openbox, xdotool, wmctrl, x11-utils and libxss1, and the Windows package's tests
# Wine (wine64), installed the same way.
set -uo pipefail
cd "$(dirname "$0")"

XVFB_PID=""
RESULTS_DIR=""
DESKTOP_REPORT=""

say() { echo "run-tests: $*" >&2; }

cleanup() {
    if [ -n "$XVFB_PID" ]; then kill "$XVFB_PID" 2>/dev/null; wait "$XVFB_PID" 2>/dev/null; fi
    [ -n "$RESULTS_DIR" ] && rm -rf "$RESULTS_DIR"
    [ -n "$DESKTOP_REPORT" ] && rm -f "$DESKTOP_REPORT"
}
trap cleanup EXIT

# shellcheck source=scripts/setup-common.sh
. scripts/setup-common.sh

if ! dotnet_ready; then
    echo "tests: 0 passed, 0 failed"
    exit 1
fi

if [ "$(uname -s)" = "Linux" ]; then
    missing="$(ensure_native_libraries)"
    [ -n "$missing" ] && say "missing system libraries:$missing (the windowed smoke test will fail; apt-get install $NATIVE_PACKAGES)"

    # The desktop tests start their own virtual display and window manager, whatever DISPLAY is.
    missing="$(ensure_desktop_tools)"
    [ -n "$missing" ] && say "missing desktop test tools:$missing (those tests will be skipped; apt-get install $DESKTOP_PACKAGES)"

    # The Windows package runs under Wine; without it those tests are reported as skipped.
    missing="$(ensure_wine)"
    [ -n "$missing" ] && say "Wine is missing (the Windows package's tests will be skipped; apt-get install wine64 wine)"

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

# The style in .editorconfig holds without review: a difference fails the run (after the tests).
format_status=0
format_output="$(dotnet format AnvilRider.sln --verify-no-changes --no-restore -v q 2>&1)" || format_status=$?
if [ "$format_status" -ne 0 ]; then
    files="$(grep -oE '^[^(]+\.cs\(' <<<"$format_output" | sed -e 's/($//' -e "s|^$PWD/||" | sort -u)"
    if [ -n "$files" ]; then
        say "these files differ from the style in .editorconfig:"
        sed 's/^/    /' <<<"$files" >&2
        say "run 'dotnet format AnvilRider.sln' to put them in order."
    else
        say "the style check (dotnet format) failed:"
        echo "$format_output" >&2
    fi
fi

RESULTS_DIR="$(mktemp -d)"
DESKTOP_REPORT="$(mktemp)"
# The window play-through's screenshots, one a step.
SHOTS_DIR="$PWD/test-results/playthrough-shots"
mkdir -p "$SHOTS_DIR"
ANVIL_PLAYTHROUGH_SHOTS="$SHOTS_DIR" ANVIL_DESKTOP_REPORT="$DESKTOP_REPORT" dotnet test AnvilRider.sln --no-restore -nologo --logger "trx" --results-directory "$RESULTS_DIR"
test_status=$?

# What the tests on the real window under a window manager saw, step by step.
if [ -s "$DESKTOP_REPORT" ]; then
    say "desktop tests:"
    sed 's/^/  /' "$DESKTOP_REPORT" >&2
fi
ls "$SHOTS_DIR"/*.png >/dev/null 2>&1 && say "window play-through screenshots: $SHOTS_DIR"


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
if [ "$format_status" -ne 0 ]; then
    say "failed: the code differs from its style (see above)."
    exit 1
fi
[ "$test_status" -eq 0 ] || exit "$test_status"
exit 0
