#!/usr/bin/env bash
# Eight game hours (or the hours given) of the autopilot playing the shipped level headless, locations ending and
# starting again as they come, on a store file in a temporary folder. Every game minute: the money ledger against
# the wallet and the wallet against the store, scene objects and pooled copies against the first hour's most, no
# visitor standing still longer than its patience, no error line in the log. Prints the figures; exits non-zero on
# any breach.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
dotnet run --project "$root/bench/Shopkeeper.Bench" -c Release -- --soak "${1:-8}"
