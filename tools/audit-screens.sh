#!/usr/bin/env bash
# The screen audit at the three sizes it is checked at (portrait 540 × 960, the small landscape 800 × 700 and a
# full-screen 1920 × 1080), each from a fresh data folder with seed 1, then the contact sheet docs/screens/ shows,
# from the portrait run. Prints every fault the audit finds and how long each size took; fails when any size has one.
#
#   tools/audit-screens.sh [--headless] [OUT] [-- GAME-OPTION...]
#
# OUT (default $TMPDIR/railstorm-screens) receives OUT/WxH/NN-name.png|json. With --headless the same screens are
# visited and checked without a window: no pictures and no contact sheet, no display needed (what CI runs). Options
# after -- go to the game, e.g. -- --set ui.language=en.
# Without --headless it uses the display in DISPLAY, or starts a virtual one (Xvfb) when there is none, and needs
# ImageMagick (montage, convert).
set -uo pipefail
cd "$(dirname "$0")/.."
HEADLESS=0
OUT=""
GAME_ARGS=()
while (($# > 0)); do
    case "$1" in
        --headless) HEADLESS=1 ;;
        --) shift; GAME_ARGS=("$@"); break ;;
        *) OUT=$1 ;;
    esac
    shift
done
OUT=${OUT:-${TMPDIR:-/tmp}/railstorm-screens}
SIZES=(540x960 800x700 1920x1080)
XVFB_PID=""
WORK=$(mktemp -d "${TMPDIR:-/tmp}/railstorm-audit.XXXXXX")
cleanup() {
    if [[ -n "$XVFB_PID" ]]; then kill "$XVFB_PID" 2>/dev/null; fi
    rm -rf "$WORK"
}
trap cleanup EXIT

if ((!HEADLESS)); then
    for tool in montage convert; do
        command -v "$tool" >/dev/null || { echo "audit-screens: '$tool' is missing (ImageMagick)" >&2; exit 1; }
    done
    if [[ -z "${DISPLAY:-}" ]]; then
        command -v Xvfb >/dev/null || { echo "audit-screens: no DISPLAY and no Xvfb to make one" >&2; exit 1; }
        Xvfb -displayfd 3 -screen 0 1920x1080x24 3>"$WORK/display" >/dev/null 2>&1 &
        XVFB_PID=$!
        for _ in $(seq 100); do [[ -s "$WORK/display" ]] && break; sleep 0.1; done
        [[ -s "$WORK/display" ]] || { echo "audit-screens: Xvfb did not start" >&2; exit 1; }
        export DISPLAY=":$(cat "$WORK/display")"
    fi
fi

# The contact sheet shows the game as it ships: not redrawn from a run with options of its own.
SHEET=$((!HEADLESS && ${#GAME_ARGS[@]} == 0))
((HEADLESS)) && GAME_ARGS+=(--headless)

dotnet build -c Release --nologo -v quiet src/Railstorm.App >"$WORK/build.txt" 2>&1 || { cat "$WORK/build.txt" >&2; echo "audit-screens: the build failed" >&2; exit 1; }
status=0
mkdir -p "$OUT"
for size in "${SIZES[@]}"; do
    start=$SECONDS
    dotnet run -c Release --no-build --project src/Railstorm.App -- --audit-screens "$OUT/$size" \
        --data-dir "$WORK/data-$size" --seed 1 --set "window.width=${size%x*}" --set "window.height=${size#*x}" "${GAME_ARGS[@]}" >"$OUT/$size.txt" 2>&1
    code=$?
    grep -v '^\[' "$OUT/$size.txt" | sed "s/^/$size  /"
    echo "$size  took $((SECONDS - start)) s"
    ((code == 0)) || status=1
done

shopt -s nullglob
shots=("$OUT/540x960"/*.png)
if ((SHEET && ${#shots[@]} > 0)); then
    mkdir -p docs/screens
    # A palette of 256 colours without dithering keeps the sheet small and its colours true.
    if montage -label '%t' -font DejaVu-Sans -pointsize 9 "${shots[@]}" -tile 10x -geometry 116x206+22+3 \
        -background '#1b1f2a' -fill white "$WORK/sheet.png" &&
        convert "$WORK/sheet.png" +dither -colors 256 png8:docs/screens/contact-sheet.png; then
        echo "audit-screens: docs/screens/contact-sheet.png from ${#shots[@]} screens"
    else
        echo "audit-screens: montage could not draw docs/screens/contact-sheet.png" >&2
        status=1
    fi
fi
exit $status
