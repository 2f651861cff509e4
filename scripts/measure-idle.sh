#!/usr/bin/env bash
# Side by side under one virtual screen: Chromium B.S.U. at its menu (800x600), this game at its
# home screen and this game playing itself (540x960, about the same pixel count), all three at once
# so the machine's load is the same for each. Prints CPU (share of one core), resident memory and
# threads of each, and for the game how much of its CPU is its own thread and how much the software
# rasteriser's threads.
#
#   scripts/measure-idle.sh dist/treadstorm-<version>-linux-x64/Treadstorm [seconds]
#
# Needs Xvfb, and chromium-bsu (Debian package chromium-bsu) installed for the comparison only: it
# is never part of a build or of CI. Set GAME_ENV to run the game with extra environment settings,
# e.g. GAME_ENV="DOTNET_TieredPGO=0". Run it a few times: on a shared machine the figures wander.
set -u
game=${1:?the game binary (a release build from scripts/release.sh)}
secs=${2:-15}
peer=$(command -v chromium-bsu || echo /usr/games/chromium-bsu)
[ -x "$peer" ] || { echo "measure-idle: chromium-bsu is not installed" >&2; exit 2; }
disp=:$((200 + RANDOM % 50))
Xvfb "$disp" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1.5
export DISPLAY=$disp
hz=$(getconf CLK_TCK)
data=$(mktemp -d)

cpu_of() { awk '{print $14+$15}' "$1"; }

measure() { # pid label
    local pid=$1 label=$2
    sleep 6
    local t0 s0 t1 s1 main0 main1 lp0=0 lp1=0 f
    t0=$(cpu_of /proc/$pid/stat); main0=$(cpu_of /proc/$pid/task/$pid/stat); s0=$(date +%s.%N)
    for f in /proc/$pid/task/*; do grep -qs llvmpipe "$f/comm" && lp0=$((lp0 + $(cpu_of "$f/stat"))); done
    sleep "$secs"
    t1=$(cpu_of /proc/$pid/stat); main1=$(cpu_of /proc/$pid/task/$pid/stat); s1=$(date +%s.%N)
    for f in /proc/$pid/task/*; do grep -qs llvmpipe "$f/comm" && lp1=$((lp1 + $(cpu_of "$f/stat"))); done
    local rss thr
    rss=$(awk '/VmRSS/{print $2}' /proc/$pid/status); thr=$(awk '/Threads/{print $2}' /proc/$pid/status)
    python3 -c "w=$s1-$s0; print('%-28s cpu %5.1f %% (main thread %4.1f %%, rasteriser %5.1f %%), rss %4.0f MB, threads %s' % ('$label', 100*($t1-$t0)/$hz/w, 100*($main1-$main0)/$hz/w, 100*($lp1-$lp0)/$hz/w, $rss/1024, '$thr'))"
}

"$peer" -w -v 2 -na >/dev/null 2>&1 & peer_pid=$!
env ${GAME_ENV:-} "$game" --data-dir "$data/home" --offline >/dev/null 2>&1 & home_pid=$!
env ${GAME_ENV:-} "$game" --data-dir "$data/play" --offline --autoplay --quick-start >/dev/null 2>&1 & play_pid=$!
measure $peer_pid "chromium-bsu menu 800x600" & m1=$!
measure $home_pid "treadstorm home 540x960" & m2=$!
measure $play_pid "treadstorm play 540x960" & m3=$!
wait $m1 $m2 $m3
kill $peer_pid $home_pid $play_pid 2>/dev/null
wait $home_pid $play_pid 2>/dev/null
rm -rf "$data"
