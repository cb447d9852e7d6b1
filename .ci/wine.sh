#!/usr/bin/env bash
# The win-x64 download run as Windows runs it, under Wine (installed with apt-get when missing): it checks its level,
# plays 10 s headless and ends with exactly the scene and save the linux-x64 build ends with, keeps its save in
# %LOCALAPPDATA%\Shopkeeper, and moves a save an earlier version left in the old place (the XDG folder in the
# home folder) over once, with its log line. Wine needs DOTNET_EnableWriteXorExecute=0, which Windows does not.
# usage: .ci/wine.sh dist/shopkeeper-win-x64 dist/shopkeeper-linux-x64
# Exit 0 when all holds, 1 when something does not, 3 when it could not be tried (the reason said).
set -uo pipefail
win=$(cd "$1" && pwd)
linux=$(cd "$2" && pwd)

if ! command -v wine >/dev/null; then
    if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null; then
        echo "installing Wine for the Windows build's check"
        apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends wine wine64 >/dev/null
    fi
    command -v wine >/dev/null || { echo "Windows build skipped: Wine is not installed and could not be (no root or no apt-get)"; exit 3; }
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export WINEPREFIX="$work/prefix" WINEDEBUG=-all DOTNET_EnableWriteXorExecute=0
wine wineboot --init >/dev/null 2>&1
user=$(wine cmd /c 'echo %USERNAME%' 2>/dev/null | tr -d '\r')
local="$WINEPREFIX/drive_c/users/$user/AppData/Local/Shopkeeper"
exe="$win/Shopkeeper.Desktop.exe"
fail() { echo "Windows build under Wine: $*"; exit 1; }

check=$(cd "$work" && wine "$exe" --check-scene 2>&1 | tr -d '\r')
# One "<id> (<name>): ok" line per location of the chain.
[ -n "$check" ] && ! grep -qv ': ok$' <<<"$check" || fail "--check-scene said: $check"

# The same 10 s with the same seed on both systems: the same scene and save at the end.
(cd "$work" && wine "$exe" --headless --seconds 10 --dump 'C:\windows-dump.json' >"$work/wine.txt" 2>&1) \
    || fail "10 s headless failed: $(cat "$work/wine.txt")"
"$linux/Shopkeeper.Desktop" --headless --seconds 10 --data-dir "$work/linux" --dump "$work/linux-dump.json" >/dev/null 2>&1 \
    || fail "the linux build's run to compare with failed"
# The same text but for Windows' line ends.
cmp -s <(tr -d '\r' <"$WINEPREFIX/drive_c/windows-dump.json") "$work/linux-dump.json" \
    || fail "10 s headless ended in another scene or save than on Linux (C:\\windows-dump.json against the linux build's)"
[ -f "$local/store.db" ] || fail "the save is not in %LOCALAPPDATA%\\Shopkeeper"

# A save left where earlier versions kept it comes over once, with its log line.
rm -rf "$local"
old="$WINEPREFIX/drive_c/users/$user/.local/share/shopkeeper"
mkdir -p "$old"
cp "$work/linux/store.db" "$old/store.db"
echo '{"fullscreen": false}' >"$old/settings.json"
(cd "$work" && wine "$exe" --headless --seconds 1 >/dev/null 2>&1) || fail "the run that moves the old save failed"
[ -f "$local/store.db" ] && [ -f "$local/settings.json" ] && [ ! -e "$old" ] || fail "the old save was not moved to %LOCALAPPDATA%\\Shopkeeper"
grep -q "the save was moved from C:\\\\users\\\\$user\\\\.local\\\\share\\\\shopkeeper to C:\\\\users\\\\$user\\\\AppData\\\\Local\\\\Shopkeeper" "$local/shopkeeper.log" \
    || fail "the log does not say the save was moved: $(cat "$local/shopkeeper.log")"
echo "the Windows build checks its level, plays 10 s headless as on Linux and keeps (and moves) its save in %LOCALAPPDATA%\\Shopkeeper under Wine"
