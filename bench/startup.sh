#!/usr/bin/env bash
# Start-up, whole process: the published linux-x64 build (self-contained, ReadyToRun) against `dotnet run` of the
# source build (Release, already built, so no build step is timed) and against that build's program run by
# `dotnet` directly (the same JIT without the CLI), in turns in one run, to `--check-scene` printing ok and to the
# first window frame saved (`--screenshot --seconds 0`; without a display on one Xvfb started for the whole run).
# Prints each turn's wall and processor seconds and the medians.
#   bench/startup.sh [PAIRS]        (default 5)
set -euo pipefail
cd "$(dirname "$0")/.."
pairs=${1:-5}
./publish.sh linux-x64 >/dev/null
dotnet build -c Release src/Shopkeeper.Desktop -nologo -v quiet >/dev/null
published="$(pwd)/dist/shopkeeper-linux-x64/Shopkeeper.Desktop"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
if [ -z "${DISPLAY:-}" ]; then
    Xvfb :97 -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb=$!
    trap 'kill "$xvfb"; rm -rf "$work"' EXIT
    export DISPLAY=:97
    sleep 1
fi
dll="$(pwd)/src/Shopkeeper.Desktop/bin/Release/net10.0/Shopkeeper.Desktop.dll"

# One timed run: "wall user+sys" in seconds.
timed() {
    /usr/bin/time -f "%e %U %S" -o "$work/t" "$@" >/dev/null 2>&1
    awk '{ printf "%.2f %.2f\n", $1, $2 + $3 }' "$work/t"
}

median() { sort -n | awk '{ a[NR] = $1 } END { print a[int((NR + 1) / 2)] }'; }

echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors; $pairs pairs each"
for what in check frame; do
    : >"$work/pub"
    : >"$work/run"
    : >"$work/dll"
    for i in $(seq "$pairs"); do
        if [ "$what" = check ]; then
            a=(--check-scene)
        else
            a=(--screenshot "$work/shot.png" --seconds 0 --data-dir "$work/data-$i")
            rm -rf "$work/data-$i"
        fi
        timed "$published" "${a[@]}" >>"$work/pub"
        rm -rf "$work/data-$i"
        timed dotnet run --project src/Shopkeeper.Desktop -c Release --no-build -- "${a[@]}" >>"$work/run"
        rm -rf "$work/data-$i"
        timed dotnet "$dll" "${a[@]}" >>"$work/dll"
    done
    for who in pub run dll; do
        case $who in
            pub) label="published (ReadyToRun)" ;;
            run) label="dotnet run (JIT)" ;;
            *) label="dotnet DLL (JIT)" ;;
        esac
        printf '%-6s %-24s wall %s s, processor %s s (medians)\n' "$what" "$label" \
            "$(cut -d' ' -f1 "$work/$who" | median)" "$(cut -d' ' -f2 "$work/$who" | median)"
    done
    paste -d' ' "$work/pub" "$work/run" "$work/dll" | awk -v w="$what" '{ printf "%s turn %d: published %s s wall, %s s cpu; dotnet run %s, %s; dotnet DLL %s, %s; run/published cpu %.2f\n", w, NR, $1, $2, $3, $4, $5, $6, $4 / $2 }'
done
