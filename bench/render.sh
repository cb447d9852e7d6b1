#!/usr/bin/env bash
# Frames per second of the game's window at 1280x720, against a raw Raylib loop drawing the same draw list the naive
# way (one DrawMesh per mesh component, Raylib's generated primitives, its default shader), alternated round by
# round in one run, for the shipped level and the stress level. Without a display it runs under Xvfb, where Mesa
# draws in software. Extra arguments go to the benchmark (e.g. --msaa, --rounds 10, --frames 300).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release bench/Shopkeeper.RenderBench -nologo -v quiet >/dev/null
bin=bench/Shopkeeper.RenderBench/bin/Release/net10.0/Shopkeeper.RenderBench
run() {
    if [ -n "${DISPLAY:-}" ]; then
        "$bin" "$@"
    else
        xvfb-run -a -s "-screen 0 1280x720x24" "$bin" "$@"
    fi
}
echo "load average: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) processors"
for scene in content/scenes/shop.json content/scenes/stress.json; do
    run --scene "$scene" "$@"
done
