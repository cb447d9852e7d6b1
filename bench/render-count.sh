#!/usr/bin/env bash
# Instructions a frame of the stress level at 1920x1080, counted by valgrind (cachegrind, no cache simulation), with
# Mesa's rasterizer on the main thread (LP_NUM_THREADS=0) and the JIT's tiers off: the count does not change with the
# machine's load, so two builds or two ways of drawing compare exactly on a busy machine where times drift by a
# quarter. The level settles for 150 frames without drawing, then the bench draws 1 and 3 frames after 2 of warm-up
# in two runs side by side; the difference of the two totals, halved, is one frame, start-up and shader compiling
# left out. Needs valgrind and Xvfb; each run takes a minute or two.
#   bench/render-count.sh [BENCH_FOLDER]   (default: this tree's Release build of bench/Shopkeeper.RenderBench)
set -euo pipefail
cd "$(dirname "$0")/.."
dir=${1:-}
if [ -z "$dir" ]; then
    dotnet build -c Release bench/Shopkeeper.RenderBench -nologo -v quiet >/dev/null
    dir=bench/Shopkeeper.RenderBench/bin/Release/net10.0
fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
count() {
    LP_NUM_THREADS=0 DOTNET_TieredCompilation=0 DOTNET_gcConcurrent=0 DOTNET_GCgen0size=0x10000000 DOTNET_ThreadPool_UnfairSemaphoreSpinLimit=0 xvfb-run -a -s "-screen 0 1920x1080x24" \
        valgrind --tool=cachegrind --cache-sim=no --cachegrind-out-file="$tmp/$1.out" \
        "$dir/Shopkeeper.RenderBench" --scene content/scenes/stress.json --scales --scales-list 1080p@100 \
        --settle 150 --warmup 2 --rounds 1 --frames "$1" >"$tmp/$1.log" 2>&1
    grep -o 'I *refs: *[0-9,]*' "$tmp/$1.log" | tr -dc '0-9'
}
count 1 >"$tmp/one" &
count 3 >"$tmp/three" &
wait
one=$(cat "$tmp/one")
three=$(cat "$tmp/three")
echo "instructions: $one (1 frame), $three (3 frames); one frame: $(( (three - one) / 2 ))"
