#!/bin/bash
# Peak memory of the game when a PNG that claims 16384 x 16384 (about 1 MB) is offered as every thumbnail and as
# every line art of a built content tree, next to the same runs on the untouched tree.
# Usage: bench/memory/bomb-memory.sh CONTENT_DIR V1_PICTURE_ID V2_PICTURE_ID   (run from the repository root after
# dotnet build -c Release, with DISPLAY set; CONTENT_DIR is DATA_DIR/content of a data dir the game has built)
set -e
content=$1; v1=$2; v2=$3
game=src/Tintabloom/bin/Release/net10.0/Tintabloom.dll
work=$(mktemp -d /tmp/bomb-memory-XXXX)
python3 "$(dirname "$0")/bomb-png.py" "$work/bomb.png" > /dev/null
for kind in thumb image; do
  cp -al "$content" "$work/$kind"
  find "$work/$kind/pictures" -name "$kind.png" | while read -r f; do rm "$f"; cp "$work/bomb.png" "$f"; done
done

peak() { # label tree [game args] -> the game's peak resident memory over 15 s
  local label=$1 tree=$2; shift 2
  local port=$((20000 + RANDOM % 10000)) data
  (cd "$tree" && exec python3 -m http.server $port --bind 127.0.0.1 > /dev/null 2>&1) & local server=$!
  sleep 1
  data=$(mktemp -d "$work/data-XXXX")
  dotnet "$game" --data-dir "$data" --server "http://127.0.0.1:$port" "$@" > "$data.log" 2>&1 & local pid=$!
  local kb=0
  for _ in $(seq 1 30); do sleep 0.5; kb=$(awk '/VmHWM/ {print $2}' /proc/$pid/status 2>/dev/null || echo "$kb"); done
  kill -TERM $pid; wait $pid 2> /dev/null || true
  kill $server; wait $server 2> /dev/null || true
  echo "$label: peak $((kb / 1024)) MB"
}

peak "menu" "$content"
peak "menu, every thumbnail a bomb" "$work/thumb"
peak "picture $v1" "$content" --picture "$v1"
peak "picture $v1, line art a bomb" "$work/image" --picture "$v1"
peak "picture $v2" "$content" --picture "$v2"
peak "picture $v2, line art a bomb" "$work/image" --picture "$v2"
rm -rf "$work"
