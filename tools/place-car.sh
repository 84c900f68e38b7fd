#!/usr/bin/env bash
# Writes a progress file that puts the car somewhere in the map scene at the next start, for
# looking at a place (a warehouse frame, a station) without driving there.
#
#   tools/place-car.sh DATA X Y Z HEADING [FUEL HEALTH MONEY [SITE WINDOW TO_SITE TO_WINDOW DISTANCE TYPE FRAGILITY WEIGHT PAY]]
#   dotnet run --project src/game -- --data DATA --scene map
#
# With the last nine values an order from site/window to site/window is running.
set -eu
d=$1 x=$2 y=$3 z=$4 h=$5
f=${6:-70} hp=${7:-100} m=${8:-30000}
shift $(($# < 8 ? $# : 8))
if [ $# -ge 9 ]; then o="True\n$1\n$2\n$3\n$4\n$5\n$6\n$7\n$8\n$9\n"; else o="False\n0\n0\n0\n0\n0\n0\n0\n0\n0\n"; fi
mkdir -p "$d"
printf -- "$x\n$y\n$z\n0\n$h\n0\n$f\n$hp\n$m\n$o" >"$d/saveplayer.wbq"
