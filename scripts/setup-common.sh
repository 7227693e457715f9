# Set-up shared by run-game.sh and run-tests.sh; sourced, not run. Callers define say().

# The window's system libraries on Linux: GLFW inside Raylib loads these at run time, so ldd
# does not show them.
NATIVE_PACKAGES="libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1 libxxf86vm1"
NATIVE_LIBRARIES="libGL.so.1 libX11.so.6 libXrandr.so.2 libXi.so.6 libXcursor.so.1 libXinerama.so.1 libXext.so.6 libXrender.so.1"

is_root_with_apt() { [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; }

APT_UPDATED=""
apt_install() {
    if [ -z "$APT_UPDATED" ]; then
        DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null
        APT_UPDATED=1
    fi
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$@" >/dev/null
}

# Succeeds when a .NET SDK 10 or newer is on the PATH; otherwise says why.
dotnet_ready() {
    if ! command -v dotnet >/dev/null 2>&1; then
        say "the .NET SDK 10 is needed but 'dotnet' is not on the PATH."
        say "Install the .NET 10 SDK for your system (see README.md), then run this again."
        return 1
    fi
    if ! dotnet --list-sdks 2>/dev/null | grep -Eq '^(1[0-9]|[2-9][0-9])\.'; then
        say "the .NET SDK 10 or newer is needed; found: $(dotnet --list-sdks 2>/dev/null | tr '\n' ' ')"
        return 1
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

# Installs the window's libraries when missing and allowed; prints what is still missing.
ensure_native_libraries() {
    [ "$(uname -s)" = "Linux" ] || return 0
    local missing
    missing="$(missing_native_libraries)"
    if [ -n "$missing" ] && is_root_with_apt; then
        say "installing the window's system libraries:$missing"
        # shellcheck disable=SC2086
        apt_install $NATIVE_PACKAGES
        missing="$(missing_native_libraries)"
    fi
    echo "$missing"
}

# The desktop tests drive the real window under a window manager on a private virtual display.
# Debian packages, and a program each one ships that shows it is there.
# libxss1 lets the screen saver test see the X server's screen saver (the game uses it when there).
DESKTOP_PACKAGES="xvfb openbox xdotool wmctrl x11-utils libxss1"
DESKTOP_PROGRAMS="Xvfb openbox xdotool wmctrl xwininfo"

missing_desktop_tools() {
    local missing="" program
    for program in $DESKTOP_PROGRAMS; do
        command -v "$program" >/dev/null 2>&1 || missing="$missing $program"
    done
    if command -v ldconfig >/dev/null 2>&1 && ! ldconfig -p 2>/dev/null | grep -q 'libXss\.so\.1'; then
        missing="$missing libXss"
    fi
    echo "$missing"
}

# Installs the desktop test tools when missing and allowed; prints what is still missing.
ensure_desktop_tools() {
    [ "$(uname -s)" = "Linux" ] || return 0
    local missing
    missing="$(missing_desktop_tools)"
    if [ -n "$missing" ] && is_root_with_apt; then
        say "installing the desktop test tools:$missing"
        # shellcheck disable=SC2086
        apt_install $DESKTOP_PACKAGES
        missing="$(missing_desktop_tools)"
    fi
    echo "$missing"
}

# The Windows package is tested under Wine (Debian's wine64, with the wine launcher).
have_wine() { command -v wine >/dev/null 2>&1 || [ -x /usr/lib/wine/wine64 ]; }

# Installs Wine when missing and allowed; prints "wine" when it is still missing.
ensure_wine() {
    [ "$(uname -s)" = "Linux" ] || return 0
    [ "$(uname -m)" = "x86_64" ] || return 0
    if ! have_wine && is_root_with_apt; then
        say "installing Wine for the Windows package's tests"
        apt_install wine64 wine || true
    fi
    have_wine || echo "wine"
}
