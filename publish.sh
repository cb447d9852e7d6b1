#!/usr/bin/env bash
# Makes the downloads: for each platform one folder, dist/shopkeeper-<platform>, that plays without the .NET SDK,
# and its archive named with the version (dist/shopkeeper-<version>-<platform>.zip on Windows, .tar.gz elsewhere):
# the program self-contained (the runtime inside) and ReadyToRun-compiled (machine code made ahead, so the first
# frame does not wait on the JIT; composite: the game and the runtime's libraries compiled as one, so the libraries'
# generic code over the game's types and their small methods inlined into the game's are made ahead too), its native Raylib, SQLite and Skia libraries, the font with its licence, and the
# content beside it. On macOS the folder is an application, Shopkeeper.app.
#   ./publish.sh                      linux-x64, win-x64, osx-arm64 and osx-x64
#   ./publish.sh linux-x64            only the platforms named
# Every platform builds on any of them: the compiler that makes the machine code runs on this machine.
set -euo pipefail
cd "$(dirname "$0")"

all=(linux-x64 win-x64 osx-arm64 osx-x64)
platforms=("$@")
if [ ${#platforms[@]} -eq 0 ]; then
    platforms=("${all[@]}")
fi
project=src/Shopkeeper.Desktop/Shopkeeper.Desktop.csproj
version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
# The oldest macOS every native library of the application starts on (the newest of their own minimums; CI checks
# it against them and against the README).
macos_minimum=15.0

# What a player never needs, by name: the runtime's debugger and crash-dump helpers and its tracing provider, the
# QUIC library (the game opens no connection), the alternative garbage collectors, and the benchmark's level.
needless=(createdump libmscordaccore.so libmscordbi.so libcoreclrtraceptprovider.so libmsquic.so libclrgc.so
    libclrgcexp.so libmscordaccore.dylib libmscordbi.dylib libclrgc.dylib libclrgcexp.dylib libmsquic.dylib
    mscordaccore.dll mscordbi.dll msquic.dll clrgc.dll clrgcexp.dll Microsoft.DiaSymReader.Native.amd64.dll
    createdump.exe content/scenes/stress.json)

for rid in "${platforms[@]}"; do
    case " ${all[*]} " in
        *" $rid "*) ;;
        *) echo "publish.sh: $rid is not one of ${all[*]}" >&2; exit 2 ;;
    esac
done

# The icon, drawn by the program itself, for the Windows program and the macOS application.
icon="$(pwd)/src/Shopkeeper.Desktop/obj/shopkeeper-icon"
dotnet build "$project" -nologo -v quiet -c Release >/dev/null
dotnet "src/Shopkeeper.Desktop/bin/Release/net10.0/Shopkeeper.Desktop.dll" --write-icon "$icon"

for rid in "${platforms[@]}"; do
    out="dist/shopkeeper-$rid"
    rm -rf "$out" "dist/shopkeeper-$version-$rid".*
    files="$out"
    case "$rid" in
        osx-*) files="$out/Shopkeeper.app/Contents/MacOS" ;;
    esac
    dotnet publish "$project" -nologo -v quiet -c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true \
        -p:DebugType=none -p:GameIcon="$icon.ico" -o "$files"
    mkdir -p "$files/content"
    cp -r content/. "$files/content/"
    for name in "${needless[@]}"; do
        rm -f "$files/$name"
    done
    rm -f "$files"/mscordaccore_*.dll
    case "$rid" in
        osx-*)
            mkdir -p "$out/Shopkeeper.app/Contents/Resources"
            cp "$icon.icns" "$out/Shopkeeper.app/Contents/Resources/Shopkeeper.icns"
            minimum=$macos_minimum
            cat >"$out/Shopkeeper.app/Contents/Info.plist" <<EOF
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
    <key>CFBundleName</key><string>Shopkeeper</string>
    <key>CFBundleDisplayName</key><string>Shopkeeper</string>
    <key>CFBundleIdentifier</key><string>game.shopkeeper</string>
    <key>CFBundleExecutable</key><string>Shopkeeper.Desktop</string>
    <key>CFBundleIconFile</key><string>Shopkeeper.icns</string>
    <key>CFBundlePackageType</key><string>APPL</string>
    <key>CFBundleShortVersionString</key><string>$version</string>
    <key>CFBundleVersion</key><string>$version</string>
    <key>LSMinimumSystemVersion</key><string>$minimum</string>
    <key>NSHighResolutionCapable</key><true/>
</dict>
</plist>
EOF
            ;;
    esac
    # The archive holds one folder named like itself, so unpacking it makes no mess.
    name="shopkeeper-$version-$rid"
    stage=$(mktemp -d)
    cp -a "$out" "$stage/$name"
    case "$rid" in
        win-*) (cd "$stage" && zip -q -r -X "$OLDPWD/dist/$name.zip" "$name") ;;
        *) tar -C "$stage" -czf "dist/$name.tar.gz" --owner=0 --group=0 "$name" ;;
    esac
    rm -rf "$stage"
    echo "$out"
done
