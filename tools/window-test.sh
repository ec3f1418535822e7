#!/usr/bin/env bash
# The real window, driven from outside: starts the game under a virtual X screen, plays it with OS input events
# through the X server (xdotool: pointer moves, presses, drags, keys) and checks what comes back: the UI's own
# report of where its elements are, the analytics file, the screenshot F12 writes, captures of the window, the log
# and the exit code. Every wait polls a condition with a deadline.
#
#   tools/window-test.sh [--keep]       --keep leaves the work folder (logs, captures) for a look afterwards
#
# Keys and clicks go through XTEST, as a keyboard and mouse would (no --window on them: that would send synthetic
# events, which are not what a player's devices produce); the pointer over the window gives it the keyboard.
# Needs Xvfb, xdotool, ImageMagick (import, compare, identify) and Mesa's software GL, and python3 for the close
# button; .ci/run installs them.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$PWD

KEEP=0
[[ "${1:-}" == "--keep" ]] && KEEP=1

WORK=$(mktemp -d "${TMPDIR:-/tmp}/railstorm-window-test.XXXXXX")
DATA=$WORK/data
XVFB_PID=""
GAME_PID=""

say() { echo "window test: $*"; }

show_logs() {
    echo "---- game output (last 40 lines) ----" >&2
    tail -n 40 "$WORK/game.out" >&2 2>/dev/null || true
    echo "---- railstorm.log (last 40 lines) ----" >&2
    tail -n 40 "$DATA/railstorm.log" >&2 2>/dev/null || true
    echo "---- work folder: $WORK ----" >&2
}

fail() {
    echo "window test: FAILED: $*" >&2
    show_logs
    KEEP=1
    exit 1
}

cleanup() {
    if [[ -n "$GAME_PID" ]] && kill -0 "$GAME_PID" 2>/dev/null; then kill -KILL "$GAME_PID" 2>/dev/null || true; fi
    if [[ -n "$XVFB_PID" ]] && kill -0 "$XVFB_PID" 2>/dev/null; then kill "$XVFB_PID" 2>/dev/null || true; fi
    if [[ $KEEP == 1 ]]; then say "kept $WORK"; else rm -rf "$WORK"; fi
}
trap cleanup EXIT

for tool in Xvfb xdotool import compare identify; do
    command -v "$tool" >/dev/null || fail "'$tool' is missing (.ci/run installs it: xvfb, xdotool, imagemagick)"
done

game_alive() { [[ -n "$GAME_PID" ]] && kill -0 "$GAME_PID" 2>/dev/null; }

# wait_for SECONDS WHAT COMMAND...: polls COMMAND until it succeeds; fails after SECONDS or when the game has died.
wait_for() {
    local limit=$1 what=$2
    shift 2
    local deadline=$((SECONDS + limit))
    until "$@"; do
        if [[ -n "$GAME_PID" ]] && ! game_alive; then fail "the game exited while waiting for $what"; fi
        ((SECONDS < deadline)) || fail "no $what within ${limit}s"
        sleep 0.1
    done
}

# ---- the build ----------------------------------------------------------------------------------------------
say "building the game"
dotnet build "$ROOT/src/Railstorm.App" -c Release --nologo -v quiet -o "$WORK/app" >"$WORK/build.out" 2>&1 \
    || { cat "$WORK/build.out" >&2; fail "the build failed"; }

# ---- the virtual screen ---------------------------------------------------------------------------------------
# -displayfd picks a free display number and writes it once the server is ready.
exec 3>"$WORK/display"
Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp >"$WORK/xvfb.out" 2>&1 &
XVFB_PID=$!
exec 3>&-
display_ready() { [[ -s "$WORK/display" ]]; }
wait_for 20 "virtual screen" display_ready
export DISPLAY=":$(head -n1 "$WORK/display")"
say "virtual screen on $DISPLAY"

# ---- the game -------------------------------------------------------------------------------------------------
find_window() {
    WINDOW=$(xdotool search --onlyvisible --name '^Railstorm$' 2>/dev/null | head -n1)
    [[ -n "$WINDOW" ]]
}

# start_game [ARGS]: a fresh data folder in $DATA; advertisements off and the network taken as present, so nothing
# random covers the screen; the UI probe on. Returns once the window is up ($WINDOW).
start_game() {
    mkdir -p "$DATA"
    LIBGL_ALWAYS_SOFTWARE=1 dotnet "$WORK/app/railstorm.dll" --data-dir "$DATA" --seed 1 \
        --set dev.uiProbe=true --set network.reachability=lan --set ads.dontShowForTest=true "$@" \
        >"$WORK/game.out" 2>&1 &
    GAME_PID=$!
    wait_for 60 "game window" find_window
    say "window $WINDOW is up"
}

# expect_clean_exit HOW: waits for the game to end, then checks its exit code and log.
expect_clean_exit() {
    local deadline=$((SECONDS + 30)) code=0
    while game_alive; do
        ((SECONDS < deadline)) || fail "the game did not exit within 30s of $1"
        sleep 0.1
    done
    wait "$GAME_PID" || code=$?
    GAME_PID=""
    ((code == 0)) || fail "the game exited with code $code after $1"
    if grep -E '\[(error|fatal)\]|[Uu]nhandled exception' "$DATA/railstorm.log" "$WORK/game.out" >"$WORK/errors.txt"; then
        cat "$WORK/errors.txt" >&2
        fail "the log holds errors"
    fi
    say "$1: exit code 0, no error in the log"
}

# The session is recorded, to be replayed headless at the end.
start_game --record "$WORK/session.rsreplay"

# probe NAME...: asks the game where the named elements are; PROBE holds the reply's lines.
probe() {
    rm -f "$DATA/ui-probe.txt"
    printf '%s\n' "$@" >"$DATA/ui-probe.request.tmp"
    mv "$DATA/ui-probe.request.tmp" "$DATA/ui-probe.request"
    wait_for 10 "answer from the UI probe" test -s "$DATA/ui-probe.txt"
    PROBE=$(cat "$DATA/ui-probe.txt")
}

# field NAME N: the Nth tab-separated field of NAME's line in the last reply:
# 1 name, 2 state, 3 x, 4 y, 5 width, 6 height, 7 hit, 8 fill, 9 text.
field() { awk -F'\t' -v name="$1" -v n="$2" '$1 == name { print $n; exit }' <<<"$PROBE"; }

shown() {
    probe "$1"
    [[ "$(field "$1" 2)" == shown ]]
}

hidden() {
    probe "$1"
    [[ "$(field "$1" 2)" != shown ]]
}

clickable() {
    probe "$1"
    [[ "$(field "$1" 2)" == shown && "$(field "$1" 7)" == 1 ]]
}

centre_of() {
    probe "$1"
    local x y w h
    x=$(field "$1" 3) y=$(field "$1" 4) w=$(field "$1" 5) h=$(field "$1" 6)
    echo "$((x + w / 2)) $((y + h / 2))"
}

event_logged() { grep -q "\"name\":\"$1" "$DATA/analytics.jsonl" 2>/dev/null; }

capture() { import -window "$WINDOW" "$WORK/$1.png" 2>/dev/null; }

# differing_pixels A B: how many pixels differ by more than a small tolerance.
differing_pixels() { compare -metric AE -fuzz 8% "$WORK/$1.png" "$WORK/$2.png" null: 2>&1 | awk '{ print int($1) }' || true; }

# ---- the menu: one fast click on Play --------------------------------------------------------------------------
wait_for 60 "Play button that takes clicks" clickable PlayButton
read -r PLAY_X PLAY_Y <<<"$(centre_of PlayButton)"
say "Play is at $PLAY_X,$PLAY_Y in the window"
capture menu

# Press and release 3 ms apart, in one xdotool call: both arrive within one frame, as a touchpad tap does.
xdotool mousemove --window "$WINDOW" "$PLAY_X" "$PLAY_Y"
xdotool mousedown 1 sleep 0.003 mouseup 1
wait_for 20 "run start after a fast click on Play" event_logged Start_Level_0_0
wait_for 10 "run HUD" shown GameHud
wait_for 5 "menu to leave" hidden PlayButton
say "a fast click on Play started the run"

# ---- the run: hold fire and drag to aim, switch, pause and resume, screenshot ---------------------------------
probe AmmoFill
AMMO_BEFORE=$(field AmmoFill 8)
W=$(xdotool getwindowgeometry "$WINDOW" | awk '/Geometry/ { split($2, s, "x"); print s[1] }')
H=$(xdotool getwindowgeometry "$WINDOW" | awk '/Geometry/ { split($2, s, "x"); print s[2] }')
xdotool mousemove --window "$WINDOW" $((W / 2)) $((H * 3 / 4))
xdotool mousedown 1
for step in 1 2 3 4 5 6 7 8 9 10; do
    xdotool mousemove --window "$WINDOW" $((W / 2 + step * 8)) $((H * 3 / 4 - step * 3))
    sleep 0.05
done
ammo_spent() {
    probe AmmoFill
    awk -v now="$(field AmmoFill 8)" -v before="$AMMO_BEFORE" 'BEGIN { exit !(now < before - 0.05) }'
}
wait_for 10 "shot fired while fire is held (ammo $AMMO_BEFORE)" ammo_spent
xdotool mouseup 1
say "held fire and aimed: magazine $AMMO_BEFORE -> $(field AmmoFill 8)"

xdotool key e
xdotool key Escape
wait_for 10 "pause panel after Esc" shown PausePanel
xdotool key Escape
wait_for 10 "pause panel to close after the second Esc" hidden PausePanel
say "Esc paused and Esc resumed"

shot_written() { compgen -G "$DATA/screenshots/*.png" >/dev/null; }
xdotool key F12
wait_for 20 "screenshot file after F12" shot_written
SHOT=$(compgen -G "$DATA/screenshots/*.png" | head -n1)
# A frame of one colour (nothing drawn, a black window) has no spread.
SPREAD=$(identify -format '%[fx:standard_deviation]' "$SHOT")
awk -v s="$SPREAD" 'BEGIN { exit !(s > 0.02) }' || fail "the screenshot $SHOT is uniform (spread $SPREAD)"
say "F12 wrote $(basename "$SHOT") (spread $SPREAD)"

# Left alone after that, the train reaches a station or the player falls; either way the run moved on.
run_moved_on() { event_logged EndStation_0_0_ || event_logged Lose_Level_0_0; }
wait_for 90 "station reached or run lost (the run moves on)" run_moved_on
capture run
CHANGED=$(differing_pixels menu run)
MIN_CHANGED=$((W * H / 10))
((CHANGED > MIN_CHANGED)) || fail "the window barely changed after the input: $CHANGED pixels differ (at least $MIN_CHANGED expected)"
say "the run moved on ($(event_logged EndStation_0_0_ && echo 'a station' || echo 'lost')); $CHANGED pixels changed since the menu"

# ---- F9: a fault report with the session so far as a replay, the log, the settings and a screenshot ----------
report_written() { grep -q '^fault report: ' "$WORK/game.out"; }
xdotool key F9
wait_for 20 "fault report after F9" report_written
REPORT=$(sed -n 's/^fault report: //p' "$WORK/game.out" | head -n1)
for part in replay.rsreplay railstorm.log settings.json screenshot.png; do
    [[ -s "$REPORT/$part" ]] || fail "the fault report $REPORT has no $part"
done
say "F9 wrote the fault report $(basename "$REPORT")"

# ---- the end: told to quit, the game exits cleanly -------------------------------------------------------------
kill -TERM "$GAME_PID"
expect_clean_exit "SIGTERM"

# ---- the recorded session and the fault report's replay play back headless to the same end ----------------------
for replay in "$WORK/session.rsreplay" "$REPORT/replay.rsreplay"; do
    [[ -s "$replay" ]] || fail "no recording at $replay"
    code=0
    dotnet "$WORK/app/railstorm.dll" --replay "$replay" --headless --data-dir "$WORK/replayed-$(basename "$(dirname "$replay")")" \
        >"$WORK/replay.out" 2>&1 || code=$?
    ((code == 0)) && grep -q '^replay: identical' "$WORK/replay.out" || { cat "$WORK/replay.out" >&2; fail "the replay of $replay did not end as recorded (exit $code)"; }
    say "$(basename "$replay"): $(grep '^replay: identical' "$WORK/replay.out")"
done

# ---- and again, closed by its close button (the message a window manager sends) -------------------------------
if command -v python3 >/dev/null; then
    DATA=$WORK/data-close
    start_game
    wait_for 60 "menu" shown PlayButton
    python3 "$ROOT/tools/close-window.py" "$WINDOW" || fail "the close message could not be sent"
    expect_clean_exit "the close button"
else
    say "skipped closing the window by its close button: python3 is not installed"
fi
say "passed"
