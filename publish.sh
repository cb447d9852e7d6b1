#!/usr/bin/env bash
# Makes the downloads: for each platform one folder, dist/shopkeeper-<platform>, that plays without the .NET SDK:
# the program self-contained (the runtime inside) and ReadyToRun-compiled (machine code made ahead, so the first
# frame does not wait on the JIT), its native Raylib and SQLite libraries, and the content beside it.
#   ./publish.sh                      linux-x64, win-x64 and osx-arm64
#   ./publish.sh linux-x64            only the platforms named
# Every platform builds on any of them: the compiler that makes the machine code runs on this machine.
set -euo pipefail
cd "$(dirname "$0")"

platforms=("$@")
if [ ${#platforms[@]} -eq 0 ]; then
    platforms=(linux-x64 win-x64 osx-arm64)
fi
for rid in "${platforms[@]}"; do
    case "$rid" in
        linux-x64 | win-x64 | osx-arm64) ;;
        *) echo "publish.sh: $rid is not one of linux-x64, win-x64, osx-arm64" >&2; exit 2 ;;
    esac
    out="dist/shopkeeper-$rid"
    rm -rf "$out"
    dotnet publish src/Shopkeeper.Desktop/Shopkeeper.Desktop.csproj -nologo -v quiet -c Release -r "$rid" \
        --self-contained -p:PublishReadyToRun=true -p:DebugType=none -o "$out"
    mkdir -p "$out/content"
    cp -r content/. "$out/content/"
    echo "$out"
done
