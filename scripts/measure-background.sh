#!/usr/bin/env bash
# Measures the window's CPU cost in each state (focused, unfocused, minimised) on a private virtual
# display with openbox, for the game as built and for the same build held at its full frame rate in
# every state (ANVIL_RIDER_BACKGROUND_RATE=full), and prints % of one core for each.
# Usage: scripts/measure-background.sh [seconds per state, default 10] [game flags...]
# The game flags default to a small window without multisampling, so that Mesa's software renderer
# (which draws on the CPU) keeps up with 60 frames a second and the frame rate, not the renderer,
# decides the cost. Needs Xvfb, openbox, xdotool and xev (x11-utils).
set -euo pipefail
cd "$(dirname "$0")/.."
SECONDS_PER_STATE="${1:-10}"
[ $# -gt 0 ] && shift
GAME_FLAGS=("$@")
[ ${#GAME_FLAGS[@]} -gt 0 ] || GAME_FLAGS=(--width 270 --height 480 --no-multisampling)
say() { echo "measure-background: $*" >&2; }
# shellcheck source=scripts/setup-common.sh
. scripts/setup-common.sh
dotnet_ready || exit 1
for tool in Xvfb openbox xdotool xev; do
    command -v "$tool" >/dev/null 2>&1 || { say "needs $tool (apt-get install xvfb openbox xdotool x11-utils)"; exit 1; }
done

dotnet build src/App/App.csproj -c Release -nologo -v q >/dev/null
APP="src/App/bin/Release/net10.0/AnvilRider.dll"
WORK="$(mktemp -d)"
XVFB_PID=""; WM_PID=""; GAME_PID=""; OTHER_PID=""
stop() {
    for pid in $OTHER_PID $GAME_PID $WM_PID $XVFB_PID; do kill "$pid" 2>/dev/null || true; done
    wait 2>/dev/null || true
    rm -rf "$WORK"
}
trap stop EXIT

number=120
while [ -e "/tmp/.X${number}-lock" ] || [ -e "/tmp/.X11-unix/X${number}" ]; do number=$((number + 1)); done
Xvfb ":$number" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
XVFB_PID=$!
for _ in $(seq 1 50); do [ -e "/tmp/.X11-unix/X${number}" ] && break; sleep 0.1; done
[ -e "/tmp/.X11-unix/X${number}" ] || { say "Xvfb did not start"; exit 1; }
# One rasteriser thread: the cost is the game's own frames, not how many cores the renderer spreads over.
export DISPLAY=":$number" LIBGL_ALWAYS_SOFTWARE=1 LP_NUM_THREADS="${LP_NUM_THREADS:-1}"
openbox --sm-disable >/dev/null 2>&1 &
WM_PID=$!
sleep 1

ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
# % of one core the process used over the next SECONDS_PER_STATE seconds.
cpu() {
    local before after hz
    hz="$(getconf CLK_TCK)"
    before="$(ticks "$GAME_PID")"
    sleep "$SECONDS_PER_STATE"
    after="$(ticks "$GAME_PID")"
    awk -v t="$((after - before))" -v hz="$hz" -v s="$SECONDS_PER_STATE" 'BEGIN { printf "%.1f", 100 * t / hz / s }'
}

measure() {
    local rate="$1" window
    rm -rf "$WORK/data"
    ANVIL_RIDER_BACKGROUND_RATE="$rate" dotnet "$APP" --data-dir "$WORK/data" "${GAME_FLAGS[@]}" >/dev/null 2>&1 &
    GAME_PID=$!
    for _ in $(seq 1 100); do
        window="$(xdotool search --onlyvisible --name "Anvil Rider" 2>/dev/null | head -1 || true)"
        [ -n "$window" ] && break
        sleep 0.2
    done
    [ -n "$window" ] || { say "the game's window did not appear"; exit 1; }
    # Past the loading screen, into the battle, and the first drawing of every sprite.
    sleep 10
    xdotool windowactivate --sync "$window" >/dev/null 2>&1 || true
    focused="$(cpu)"
    xev -name AnvilRiderOtherWindow -geometry 200x200+10+10 >/dev/null 2>&1 &
    OTHER_PID=$!
    sleep 1.5
    grep -q "Focus lost" "$WORK/data/anvil-rider.log" || say "($rate) the other window did not take the focus"
    unfocused="$(cpu)"
    kill "$OTHER_PID"; wait "$OTHER_PID" 2>/dev/null || true; OTHER_PID=""
    xdotool windowminimize --sync "$window" >/dev/null 2>&1 || true
    sleep 1
    grep -q "Minimised" "$WORK/data/anvil-rider.log" || say "($rate) the window was not minimised"
    minimised="$(cpu)"
    kill "$GAME_PID"; wait "$GAME_PID" 2>/dev/null || true; GAME_PID=""
    echo "$focused $unfocused $minimised"
}

read -r full_focused full_unfocused full_minimised <<<"$(measure full)"
read -r quiet_focused quiet_unfocused quiet_minimised <<<"$(measure quiet)"
echo "% of one core over ${SECONDS_PER_STATE} s in each state (${GAME_FLAGS[*]}; software GL with $LP_NUM_THREADS rasteriser thread(s); $(nproc) cores, load average $(cut -d' ' -f1 /proc/loadavg) at the end):"
printf '%-12s %18s %18s\n' "state" "60 fps throughout" "quiet background"
printf '%-12s %18s %18s\n' "focused" "$full_focused" "$quiet_focused"
printf '%-12s %18s %18s\n' "unfocused" "$full_unfocused" "$quiet_unfocused"
printf '%-12s %18s %18s\n' "minimised" "$full_minimised" "$quiet_minimised"
