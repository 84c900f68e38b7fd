#!/usr/bin/env bash
# Kills the game with SIGKILL around its autosaves, many times, and checks after every kill
# that saveplayer.wbq is there, holds 9 or 19 lines that read back, and that the next start
# reads it. Then gives the game 2 MB of garbage as its progress file and checks that it starts
# a new game, keeps the garbage as saveplayer.wbq.bad and says so in one log line.
#
#   dotnet build src/game && tools/progress-kill-check.sh [RUNS]
#
# Needs Xvfb and python3. GAME_DIR is the built game's folder (default: the Debug build).
set -u
runs=${1:-30}
root=$(cd "$(dirname "$0")/.." && pwd)
game_dir=${GAME_DIR:-$root/src/game/bin/Debug/net10.0}
data=$(mktemp -d)
file=$data/saveplayer.wbq

f=$(mktemp); Xvfb -displayfd 1 -screen 0 1280x720x24 >"$f" 2>/dev/null & xpid=$!
until [ -s "$f" ]; do sleep 0.1; done; export DISPLAY=:$(head -1 "$f")
trap 'kill $xpid 2>/dev/null' EXIT

# The file reads back when each line is what its place holds.
readable() {
  python3 - "$1" <<'EOF'
import math, sys
raw = open(sys.argv[1], 'rb').read()
text = raw.decode('utf-8')
lines = text.split('\n')
assert lines[-1] == '', 'no line feed after the last line'
lines = lines[:-1]
assert len(lines) in (9, 19), f'{len(lines)} lines'
for i, l in enumerate(lines):
    if i == 9:
        assert l in ('True', 'False'), f'line 10: {l!r}'
    elif i in (10, 11, 12, 13, 15, 16, 17, 18):
        int(l)
    else:
        assert math.isfinite(float(l)), f'line {i + 1}: {l!r}'
print(len(lines))
EOF
}

mtime() { stat -c "%i-%.9Y" "$file" 2>/dev/null || echo 0; }

start_game() {
  dotnet "$game_dir/Gorodok.dll" --data "$data" --scene map >"$data/out.txt" 2>&1 &
  gpid=$!
}

# Waits for the file to change after $1 (an earlier mtime), for at most $2 seconds.
wait_write() {
  local before=$1 limit=$2 t=0
  while [ "$(mtime)" = "$before" ] && [ "$t" -lt $((limit * 10)) ]; do sleep 0.1; t=$((t + 1)); done
  [ "$(mtime)" != "$before" ]
}

ok=0; bad=0; midwrite=0; restored=0
for ((i = 1; i <= runs; i++)); do
  before=$(mtime)
  start_game
  # The first run writes the new game; later ones read what the last kill left.
  if [ "$i" -gt 1 ]; then
    sleep 0.5
    for _ in $(seq 1 600); do grep -q "saveplayer.wbq" "$data/gorodok.log" 2>/dev/null && break; sleep 0.1; done
    if grep -q "saveplayer.wbq read: " "$data/gorodok.log" && ! grep -q "cannot be read" "$data/gorodok.log"; then
      restored=$((restored + 1))
    else
      echo "run $i: the start did not read the file the kill left:"; grep saveplayer "$data/gorodok.log"
    fi
  fi
  # Wait for an autosave, then kill around the next one: at a random moment, or (every other
  # run) the moment a temporary sibling shows that a write is under way.
  wait_write "$before" 90 || { echo "run $i: no autosave within 90 s"; }
  if [ $((i % 2)) -eq 0 ]; then
    end=$((SECONDS + 25))
    while [ $SECONDS -lt $end ]; do
      if compgen -G "$file.*.tmp" >/dev/null; then kill -9 $gpid; midwrite=$((midwrite + 1)); break; fi
    done
  else
    sleep "$(python3 -c 'import random; print(random.uniform(11, 19))')"
  fi
  kill -9 $gpid 2>/dev/null; wait $gpid 2>/dev/null
  if [ -f "$file" ] && n=$(readable "$file" 2>&1); then
    ok=$((ok + 1)); echo "run $i: killed; $n lines read back"
  else
    bad=$((bad + 1)); echo "run $i: killed; FILE LOST OR BROKEN: ${n:-missing}"
  fi
done
echo "kills: $runs, file whole after each: $ok, broken or missing: $bad, kills while a write was under way: $midwrite, starts that read the last file: $restored of $((runs - 1))"

# Two megabytes of garbage.
head -c $((2 * 1024 * 1024)) /dev/urandom >"$file"
cp "$file" "$data/garbage"
start_game
for _ in $(seq 1 600); do grep -q "saveplayer.wbq" "$data/gorodok.log" 2>/dev/null && break; sleep 0.1; done
sleep 3
kill -9 $gpid; wait $gpid 2>/dev/null
lines=$(grep -c "saveplayer.wbq cannot be read" "$data/gorodok.log")
new_game=$(printf -- '-404.5\n0.2\n-1396.9\n0\n0\n0\n70\n100\n30000\n')
if cmp -s "$data/garbage" "$file.bad" && [ "$lines" = 1 ] && { [ "$(cat "$file")" = "$new_game" ] || readable "$file" >/dev/null; }; then
  echo "garbage: new game started, the garbage kept as saveplayer.wbq.bad, one log line: $(grep 'cannot be read' "$data/gorodok.log" | sed 's/^[^]]*] //')"
  garbage_ok=1
else
  echo "garbage: FAILED (log lines: $lines)"; garbage_ok=0
fi
rm -rf "$data"
[ "$bad" = 0 ] && [ "$garbage_ok" = 1 ]
