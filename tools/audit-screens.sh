#!/usr/bin/env bash
# The screen audit at the three sizes it is checked at (portrait 540 × 960, the small landscape 800 × 700 and a
# full-screen 1920 × 1080), each from a fresh data folder with seed 1, then the contact sheet docs/screens/ shows,
# from the portrait run. Prints every fault the audit finds; fails when any size has one.
#
#   tools/audit-screens.sh [OUT]      OUT (default $TMPDIR/railstorm-screens) receives OUT/WxH/NN-name.png|json
#
# Uses the display in DISPLAY, or starts a virtual one (Xvfb) when there is none. Needs ImageMagick (montage).
set -uo pipefail
cd "$(dirname "$0")/.."
OUT=${1:-${TMPDIR:-/tmp}/railstorm-screens}
SIZES=(540x960 800x700 1920x1080)
XVFB_PID=""
WORK=$(mktemp -d "${TMPDIR:-/tmp}/railstorm-audit.XXXXXX")
cleanup() {
    [[ -n "$XVFB_PID" ]] && kill "$XVFB_PID" 2>/dev/null
    rm -rf "$WORK"
}
trap cleanup EXIT

for tool in montage; do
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

dotnet build -c Release --nologo -v quiet src/Railstorm.App >/dev/null || { echo "audit-screens: the build failed" >&2; exit 1; }
status=0
for size in "${SIZES[@]}"; do
    mkdir -p "$OUT"
    dotnet run -c Release --no-build --project src/Railstorm.App -- --audit-screens "$OUT/$size" \
        --data-dir "$WORK/data-$size" --seed 1 --set "window.width=${size%x*}" --set "window.height=${size#*x}" >"$OUT/$size.txt" 2>&1
    code=$?
    grep -v '^\[' "$OUT/$size.txt" | sed "s/^/$size  /"
    ((code == 0)) || status=1
done

shopt -s nullglob
shots=("$OUT/540x960"/*.png)
if ((${#shots[@]} > 0)); then
    montage -label '%t' -font DejaVu-Sans -pointsize 9 "${shots[@]}" -tile 10x -geometry 116x206+3+3 \
        -background '#1b1f2a' -fill white -depth 8 png8:docs/screens/contact-sheet.png
    echo "audit-screens: docs/screens/contact-sheet.png from ${#shots[@]} screens"
fi
exit $status
