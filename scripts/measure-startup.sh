#!/usr/bin/env bash
# Start-up of the Linux package against `dotnet run` of the same code, side by side in one run:
# process start to the first drawn frame of the window, as the game logs it, and from the moment
# the command was launched (which for `dotnet run` includes its own project check). Runs alternate
# between the two; the first of each warms the disk cache and is not counted.
#
# Usage: scripts/measure-startup.sh [runs]   (default 5; needs a display, e.g. DISPLAY=:N under Xvfb)
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT="$(pwd -P)"
RUNS="${1:-5}"
MARKER="[App] First frame drawn "

say() { echo "measure-startup: $*" >&2; }
[ -n "${DISPLAY:-}${WAYLAND_DISPLAY:-}" ] || { say "needs a display (DISPLAY is not set)"; exit 2; }

WORK="$(mktemp -d)"
trap 'rm -rf "$WORK"' EXIT

say "building the Linux package and the Release build"
scripts/package.sh --rid linux-x64 --out "$WORK/dist" >/dev/null
tar -xzf "$WORK"/dist/AnvilRider-*-linux-x64.tar.gz -C "$WORK"
LAUNCHER="$(echo "$WORK"/AnvilRider-*-linux-x64/anvil-rider)"
dotnet build src/App/App.csproj -c Release -nologo -v q >/dev/null

ms_now() { date +%s%3N; }

# Prints "<in-process seconds> <seconds from launch>" for one run of the given command.
measure() {
    local data="$WORK/data-$RANDOM$RANDOM" start line stamp
    mkdir -p "$data"
    start="$(ms_now)"
    "$@" --seconds 1 --data-dir "$data" >/dev/null 2>&1 || true
    line="$(grep -F "$MARKER" "$data/anvil-rider.log" | head -n 1)"
    [ -n "$line" ] || { say "no frame was drawn by: $*"; exit 1; }
    stamp="$(date -d "${line%% *}" +%s%3N)"
    local inside="${line#*"$MARKER"}"
    echo "${inside%% *} $(awk -v a="$stamp" -v b="$start" 'BEGIN { printf "%.3f", (a - b) / 1000 }')"
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.3f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

: >"$WORK/package.txt"; : >"$WORK/run.txt"
for i in $(seq 0 "$RUNS"); do
    p="$(measure "$LAUNCHER")"
    r="$(measure dotnet run -c Release --no-build --project "$ROOT/src/App/App.csproj" --)"
    [ "$i" -eq 0 ] && continue
    echo "$p" >>"$WORK/package.txt"; echo "$r" >>"$WORK/run.txt"
    printf 'run %d: package %s s (%s s from launch)   dotnet run %s s (%s s from launch)\n' "$i" ${p} ${r}
done

printf '\nfirst frame, median of %d runs     after the process started   after launching the command\n' "$RUNS"
printf 'package (self-contained, R2R)     %8s s                 %8s s\n' "$(cut -d' ' -f1 "$WORK/package.txt" | median)" "$(cut -d' ' -f2 "$WORK/package.txt" | median)"
printf 'dotnet run -c Release --no-build  %8s s                 %8s s\n' "$(cut -d' ' -f1 "$WORK/run.txt" | median)" "$(cut -d' ' -f2 "$WORK/run.txt" | median)"
