#!/usr/bin/env bash
# Builds the player packages into dist/: for each platform a self-contained, ReadyToRun-compiled
# release of the game (nothing to install), with its assets, fonts, icon, the README's player part
# and the licence of every bundled library, in one archive named with the version:
#   AnvilRider-<version>-linux-x64.tar.gz   launcher script, .desktop file, icons
#   AnvilRider-<version>-win-x64.zip        AnvilRider.exe (no console window, with the icon)
#   AnvilRider-<version>-osx-arm64.tar.gz   "Anvil Rider.app" (Info.plist, .icns)
#   AnvilRider-<version>-osx-x64.tar.gz     the same for Intel Macs
#
# Usage: scripts/package.sh [--rid RID]... [--out DIR]
#   --rid RID   build only this platform (linux-x64, win-x64, osx-arm64, osx-x64); may be repeated
#   --out DIR   where the archives go (default: dist/ in the repository)
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT="$(pwd -P)"

say() { echo "package: $*" >&2; }
# shellcheck source=scripts/setup-common.sh
. scripts/setup-common.sh

ALL_RIDS="linux-x64 win-x64 osx-arm64 osx-x64"
# The runtime's oldest supported macOS.
MIN_MACOS="14.0"
BUNDLE_NAME="Anvil Rider.app"

rids=""
out="$ROOT/dist"
while [ $# -gt 0 ]; do
    case "$1" in
        --rid)
            [ $# -ge 2 ] || { say "--rid needs a platform: $ALL_RIDS"; exit 2; }
            case " $ALL_RIDS " in *" $2 "*) ;; *) say "unknown platform '$2'; known: $ALL_RIDS"; exit 2 ;; esac
            rids="$rids $2"; shift 2 ;;
        --out)
            [ $# -ge 2 ] || { say "--out needs a folder"; exit 2; }
            mkdir -p "$2"; out="$(cd "$2" && pwd -P)"; shift 2 ;;
        -h|--help)
            sed -n '2,13p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        *) say "unknown argument '$1' (see --help)"; exit 2 ;;
    esac
done
[ -n "$rids" ] || rids="$ALL_RIDS"

dotnet_ready || exit 1

STAGE="$(mktemp -d)"
trap 'rm -rf "$STAGE"' EXIT
BUILD_LOG="$STAGE/build.log"

run_quiet() {
    if ! "$@" >"$BUILD_LOG" 2>&1; then
        cat "$BUILD_LOG" >&2
        return 1
    fi
}

VERSION="$(dotnet msbuild src/App/App.csproj -getProperty:Version -nologo | tr -d '[:space:]')"
[ -n "$VERSION" ] || { say "could not read the version from the build"; exit 1; }
PACKAGES_ROOT="$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')"
say "Anvil Rider $VERSION"

say "drawing the icon"
run_quiet dotnet run --project tools/IconMaker/IconMaker.csproj -c Release -- "$STAGE/icons"

# The README's sections for players, as plain text beside the game (the flags without the
# examples, which use the developer's run-game.sh).
player_readme() {
    awk '
        /^## / { keep = ($0 == "## For players" || $0 == "## Flags") }
        /^Examples:/ { keep = 0 }
        keep { print }
    ' README.md
}

# The licence of every bundled library, the font's and the runtime's included.
copy_licenses() {
    local publish="$1" rid="$2" dest="$3"
    mkdir -p "$dest"
    cp packaging/licenses/*.txt "$dest/"
    cp src/Platform.Raylib/Assets/Fonts/LICENSE "$dest/dejavu-fonts.txt"
    local runtime
    runtime="$(grep -o "runtimepack\.Microsoft\.NETCore\.App\.Runtime\.$rid/[0-9][0-9A-Za-z.-]*" "$publish/AnvilRider.deps.json" | head -n 1)"
    runtime="${runtime#runtimepack.}"
    local pack="$PACKAGES_ROOT/$(tr '[:upper:]' '[:lower:]' <<<"${runtime%/*}")/${runtime#*/}"
    [ -f "$pack/LICENSE.TXT" ] || { say "the runtime's licence is not at $pack"; return 1; }
    cp "$pack/LICENSE.TXT" "$dest/dotnet-runtime.txt"
    cp "$pack/THIRD-PARTY-NOTICES.TXT" "$dest/dotnet-third-party-notices.txt"
}

publish() {
    local rid="$1" dest="$2"
    local extra=()
    [ "${rid%%-*}" = "win" ] && extra+=("-p:GameIcon=$STAGE/icons/anvil-rider.ico")
    # A release starts from a clean compile for its platform: stale ReadyToRun images left by an
    # earlier build of other sources have been seen to crash the runtime at start.
    rm -rf "src/App/obj/Release/net10.0/$rid" "src/App/bin/Release/net10.0/$rid"
    run_quiet dotnet publish src/App/App.csproj -c Release -r "$rid" --self-contained true -nologo \
        -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:SatelliteResourceLanguages=en -p:DebugType=none \
        ${extra[@]+"${extra[@]}"} -o "$dest"
}

make_tar() {
    local folder="$1" name="$2" archive="$3"
    local owner=()
    tar --version 2>/dev/null | grep -q GNU && owner=(--owner=0 --group=0 --numeric-owner)
    rm -f "$archive"
    tar -C "$folder" ${owner[@]+"${owner[@]}"} -czf "$archive" "$name"
}

make_zip() {
    local folder="$1" name="$2" archive="$3"
    rm -f "$archive"
    if command -v zip >/dev/null 2>&1; then
        (cd "$folder" && zip -qrX "$archive" "$name")
    else
        (cd "$folder" && python3 -m zipfile -c "$archive" "$name")
    fi
}

package_linux() {
    local rid="$1" name="AnvilRider-$VERSION-$1"
    local top="$STAGE/$rid/$name"
    mkdir -p "$top/icons"
    publish "$rid" "$top/game"
    chmod +x "$top/game/AnvilRider"
    install -m 755 packaging/linux/anvil-rider packaging/linux/install-desktop-entry.sh "$top/"
    install -m 644 packaging/linux/anvil-rider.desktop "$top/"
    for png in "$STAGE"/icons/anvil-rider-*.png; do
        case "$png" in *-1024.png) ;; *) cp "$png" "$top/icons/" ;; esac
    done
    player_readme >"$top/README.txt"
    copy_licenses "$top/game" "$rid" "$top/licenses"
    make_tar "$STAGE/$rid" "$name" "$out/$name.tar.gz"
    ARCHIVE="$out/$name.tar.gz"
}

package_windows() {
    local rid="$1" name="AnvilRider-$VERSION-$1"
    local top="$STAGE/$rid/$name"
    mkdir -p "$top"
    publish "$rid" "$top"
    cp "$STAGE/icons/anvil-rider.ico" "$top/"
    player_readme | awk '{ printf "%s\r\n", $0 }' >"$top/README.txt"
    copy_licenses "$top" "$rid" "$top/licenses"
    make_zip "$STAGE/$rid" "$name" "$out/$name.zip"
    ARCHIVE="$out/$name.zip"
}

package_macos() {
    local rid="$1" name="AnvilRider-$VERSION-$1"
    local top="$STAGE/$rid/$name"
    local contents="$top/$BUNDLE_NAME/Contents"
    mkdir -p "$contents/Resources"
    publish "$rid" "$contents/MacOS"
    chmod +x "$contents/MacOS/AnvilRider"
    sed -e "s/@VERSION@/$VERSION/g" -e "s/@MIN_MACOS@/$MIN_MACOS/g" packaging/macos/Info.plist >"$contents/Info.plist"
    printf 'APPL????' >"$contents/PkgInfo"
    cp "$STAGE/icons/anvil-rider.icns" "$contents/Resources/"
    player_readme >"$top/README.txt"
    copy_licenses "$contents/MacOS" "$rid" "$top/licenses"
    make_tar "$STAGE/$rid" "$name" "$out/$name.tar.gz"
    ARCHIVE="$out/$name.tar.gz"
}

# Set by each package_* function: the archive it wrote. (Called directly, not in $(...), so that a
# failing step stops the script.)
ARCHIVE=""
mkdir -p "$out"
for rid in $rids; do
    say "building $rid"
    case "$rid" in
        linux-*) package_linux "$rid" ;;
        win-*) package_windows "$rid" ;;
        osx-*) package_macos "$rid" ;;
    esac
    say "wrote $ARCHIVE ($(du -h "$ARCHIVE" | cut -f1))"
done
