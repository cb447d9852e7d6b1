#!/usr/bin/env bash
# Builds the solution once and runs every test project. The window test opens a real window: without a display the
# tests run under Xvfb (installed with apt-get when this user may). When Xvfb cannot be had, the window test is
# skipped with the reason said, except under CI=true, where that is a failure. The sound test plays through a
# PulseAudio server of its own and records it (pulseaudio and parec, installed the same way, skipped the same way).
# The last line is always "tests: N passed, N failed"; the exit code is non-zero on any failure.
set -uo pipefail
cd "$(dirname "$0")"

summary() { echo "tests: $1 passed, $2 failed"; }

if ! dotnet build Shopkeeper.slnx -nologo -v quiet; then
    echo "the build failed"
    summary 0 1
    exit 1
fi

# install WHAT PACKAGE...: with apt-get, as root or with sudo; fails when this user may not.
install() {
    local what=$1
    shift
    local sudo=()
    if [ "$(id -u)" != 0 ]; then
        sudo -n true 2>/dev/null || return 1
        sudo=(sudo -n)
    fi
    command -v apt-get >/dev/null || return 1
    echo "installing $what"
    { [ -n "${apt_updated:-}" ] || "${sudo[@]}" apt-get update -qq >/dev/null; } && apt_updated=1 &&
        DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "$@" >/dev/null
}
install_xvfb() { install "Xvfb for the window test" xvfb xauth; }

runner=()
filter=()
if [ -z "${DISPLAY:-}" ]; then
    command -v xvfb-run >/dev/null || install_xvfb || true
    if command -v xvfb-run >/dev/null; then
        # -noreset: a window test that opens its window again (multisampling turned on) needs the server to stay
        # up while no window is open.
        runner=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset")
    elif [ "${CI:-}" = "true" ]; then
        echo "the window test needs a display: there is none and Xvfb could not be installed (no root, no sudo, or no apt-get)"
        summary 0 1
        exit 1
    else
        echo "window test skipped: there is no display and Xvfb could not be installed (no root, no sudo, or no apt-get)"
        filter=(--filter "Category!=Window&Category!=Sound")
    fi
fi
if ! command -v pulseaudio >/dev/null || ! command -v parec >/dev/null; then
    install "PulseAudio for the sound test" pulseaudio pulseaudio-utils || true
fi
if ! command -v pulseaudio >/dev/null || ! command -v parec >/dev/null; then
    if [ "${CI:-}" = "true" ]; then
        echo "the sound test needs PulseAudio (pulseaudio, parec): it is not installed and could not be (no root, no sudo, or no apt-get)"
        summary 0 1
        exit 1
    fi
    echo "sound test skipped: PulseAudio (pulseaudio, parec) is not installed and could not be (no root, no sudo, or no apt-get)"
    if [ ${#filter[@]} -eq 0 ]; then
        filter=(--filter "Category!=Sound")
    fi
fi

log=$(mktemp)
trap 'rm -f "$log"' EXIT
"${runner[@]}" dotnet test Shopkeeper.slnx --no-build -nologo "${filter[@]}" 2>&1 | tee "$log"
status=$?

# Root may write a read-only folder, so a permission test run as root proves nothing: as root, the tests of the
# "Permissions" category run again as uid 65534 (nobody), whom the system holds to the permission bits, wherever
# setpriv can start them. Where it cannot, the script says why and goes on.
as_nobody() {
    if [ "$(id -u)" != 0 ]; then
        echo "permission tests as uid 65534 skipped: the tests do not run as root (they ran as $(id -un), who is held to the permission bits)"
        return 0
    fi
    if ! command -v setpriv >/dev/null; then
        echo "permission tests as uid 65534 skipped: setpriv is not installed"
        return 0
    fi
    local home
    home=$(mktemp -d)
    chown 65534:65534 "$home"
    local run=(setpriv --reuid 65534 --regid 65534 --clear-groups -- env HOME="$home" DOTNET_CLI_HOME="$home" DOTNET_NOLOGO=1 dotnet)
    local dll
    dll=$(ls tests/Engine.Tests/bin/*/net*/Engine.Tests.dll 2>/dev/null | head -n 1)
    local code=0
    if [ -z "$dll" ]; then
        echo "permission tests as uid 65534 skipped: the engine tests are not built"
    elif ! (cd "$home" && "${run[@]}" --version >/dev/null 2>&1); then
        echo "permission tests as uid 65534 skipped: uid 65534 cannot run dotnet here"
    elif ! setpriv --reuid 65534 --regid 65534 --clear-groups -- test -r "$dll"; then
        echo "permission tests as uid 65534 skipped: uid 65534 may not read $dll"
    else
        echo "permission tests as uid 65534:"
        (cd "$home" && "${run[@]}" test "$OLDPWD/$dll" --filter "Category=Permissions" 2>&1)
        code=$?
    fi
    rm -rf "$home"
    return $code
}
as_nobody 2>&1 | tee -a "$log"
[ "${PIPESTATUS[0]}" = 0 ] || status=1

# One summary line per test project: "Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12, ..."
read -r passed failed < <(awk '/^ *(Passed|Failed)! +- +Failed:/ {
        for (i = 1; i <= NF; i++) { if ($i == "Failed:") f += $(i + 1); if ($i == "Passed:") p += $(i + 1) }
    } END { print p + 0, f + 0 }' FS='[ ,]+' "$log")
if [ "$status" != 0 ] && [ "$failed" = 0 ]; then
    # A test host that crashed or a run that stopped early reports no failed test of its own.
    failed=1
fi
summary "$passed" "$failed"
[ "$status" = 0 ] && [ "$failed" = 0 ]
