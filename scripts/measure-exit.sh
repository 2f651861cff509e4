#!/usr/bin/env bash
# Launches the game windowed under a virtual screen several times and prints, for each launch, the
# first frame the game's log reports and how long the game takes to exit after a polite kill
# (SIGTERM, which ends it as closing the window does).
#
#   scripts/measure-exit.sh dist/treadstorm-<version>-linux-x64/Treadstorm [launches]
set -u
game=${1:?the game binary}
runs=${2:-10}
disp=:$((260 + RANDOM % 30))
Xvfb "$disp" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 & xvfb=$!
trap 'kill $xvfb 2>/dev/null' EXIT
sleep 1.5
export DISPLAY=$disp
for i in $(seq "$runs"); do
    data=$(mktemp -d)
    "$game" --data-dir "$data" --offline >/dev/null 2>&1 & pid=$!
    for _ in $(seq 150); do grep -qs "start-up: first frame" "$data/treadstorm.log" && break; sleep 0.1; done
    sleep 1
    first=$(grep -os "first frame [0-9]* ms" "$data/treadstorm.log" | head -n 1)
    t0=$(date +%s.%N); kill -TERM "$pid"; wait "$pid"; rc=$?; t1=$(date +%s.%N)
    python3 -c "print('launch $i: ${first:-no first frame logged}, exit %.3f s after SIGTERM (exit code $rc)' % ($t1-$t0))"
    rm -rf "$data"
done
