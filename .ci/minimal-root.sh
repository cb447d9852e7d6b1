#!/usr/bin/env bash
# The linux-x64 download started as a player's bare system would start it: inside a minimal Debian root (debootstrap
# minbase: no OpenSSL, no fontconfig, no fonts, no ICU, no X), it checks its level, plays 10 s headless with the
# autopilot and writes its report picture, whose title must hold text. The root is built once and kept in
# /var/cache/shopkeeper-ci (about 20 s and 200 MB; debootstrap is installed with apt-get when missing).
# usage: .ci/minimal-root.sh dist/shopkeeper-linux-x64
# Exit 0 when it starts and plays, 1 when it does not, 3 when it could not be tried (the reason said).
set -uo pipefail
folder=$(cd "$1" && pwd)
cache=/var/cache/shopkeeper-ci
root=$cache/minbase-bookworm

if [ "$(id -u)" != 0 ]; then
    echo "minimal root skipped: making and entering one needs root"
    exit 3
fi
if [ ! -e "$root/.complete" ]; then
    if ! command -v debootstrap >/dev/null; then
        apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq debootstrap >/dev/null \
            || { echo "minimal root skipped: debootstrap could not be installed"; exit 3; }
    fi
    mirror=$(sed -n 's/^URIs: *//p' /etc/apt/sources.list.d/debian.sources 2>/dev/null | head -n 1)
    rm -rf "$root"
    mkdir -p "$cache"
    if ! debootstrap --variant=minbase bookworm "$root" "${mirror:-http://deb.debian.org/debian}" >"$cache/debootstrap.log" 2>&1; then
        echo "minimal root skipped: debootstrap failed (see $cache/debootstrap.log)"
        exit 3
    fi
    rm -rf "$root/var/cache/apt/archives"/*.deb
    touch "$root/.complete"
fi
# What the download must do without.
for lib in libssl.so.3 libcrypto.so.3 libfontconfig.so.1 libfreetype.so.6 libicuuc.so.72 libX11.so.6 libGL.so.1; do
    if [ -e "$root/usr/lib/x86_64-linux-gnu/$lib" ]; then
        echo "the minimal root holds $lib, which it must not"
        exit 1
    fi
done

play=$(mktemp -d "$root/tmp/play.XXXXXX")
inside=${play#"$root"}
cleanup() {
    umount "$root/proc" 2>/dev/null
    rm -rf "$play"
}
trap cleanup EXIT
cp -a "$folder" "$play/shopkeeper"
mount -t proc proc "$root/proc" || { echo "minimal root skipped: /proc cannot be mounted in it"; exit 3; }
run() { chroot "$root" /usr/bin/env -i HOME="$inside" PATH=/usr/bin:/bin /bin/sh -c "cd $inside && $*"; }

# One "<id> (<name>): ok" line per location of the chain.
check=$(run "$inside/shopkeeper/Shopkeeper.Desktop --check-scene" 2>&1)
if [ -z "$check" ] || grep -qv ': ok$' <<<"$check"; then
    echo "in a minimal root the linux build's --check-scene said: $check"
    exit 1
fi
if ! run "$inside/shopkeeper/Shopkeeper.Desktop --headless --seconds 10 --autopilot --data-dir $inside/data --report $inside/run.png" >"$play/out.txt" 2>&1; then
    echo "in a minimal root the linux build did not play 10 s headless:"
    cat "$play/out.txt"
    exit 1
fi
if ! python3 "$(dirname "$0")/png_text.py" "$play/run.png"; then
    exit 1
fi
echo "the linux build starts, plays and draws its report's text in a minimal root without OpenSSL or fontconfig"
