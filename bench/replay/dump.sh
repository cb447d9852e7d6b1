#!/usr/bin/env bash
# Plays the shipped level headless for three game minutes from a fresh save with a fixed input script and writes
# the scene dump to the file given. Two builds that play alike give byte-identical dumps, so a change meant to keep
# the game's behaviour is checked by running this on the tree before and after it and comparing the files.
set -euo pipefail
out=$(realpath -m "$1")
root=$(cd "$(dirname "$0")/../.." && pwd)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet run --project "$root/src/Shopkeeper.Desktop" -c Release -- --headless --dev --seconds 180 --seed 1 \
    --data-dir "$data" --input "$root/bench/replay/three-minutes.jsonl" --dump "$out"
