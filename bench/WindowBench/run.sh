#!/usr/bin/env bash
# The window benchmark in one run: the game uncapped in its first battle and in the busy stage-148
# battle beside a bare raylib program drawing the same frames naively, then start-up time and peak
# memory of the game's window (--frames 30) beside a bare window's. Runs itself under one virtual
# display (xvfb-run); needs /usr/bin/time.
set -euo pipefail
cd "$(dirname "$0")/../.."
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
out=${1:-$(mktemp -d)}
mkdir -p "$out"
dotnet build bench/WindowBench -c Release -nologo -v q >/dev/null
dotnet build src/Desktop -c Release -nologo -v q >/dev/null
bench=bench/WindowBench/bin/Release/net10.0/WindowBench
desktop=src/Desktop/bin/Release/net10.0/Desktop
export BOMBLANES_NETWORK=online
# The game's own runtime settings (src/Desktop/Desktop.csproj), for the game runs only.
game_env=(env DOTNET_GCConserveMemory=5)

# Three rounds, each game run right beside the bare program drawing its frame: a shared machine's
# load moves both alike, so compare within a round.
for round in 1 2 3; do
  for which in first busy; do
    BOMBLANES_DATA_DIR=$(mktemp -d) "${game_env[@]}" "$bench" game "$which" "$out/$which.txt" | grep -v '^after start-up\|^in battle'
    "$bench" reference "$out/$which.txt"
  done
  BOMBLANES_DATA_DIR=$(mktemp -d) "${game_env[@]}" "$bench" items "$out/items.txt"
done

startup() {  # "seconds, peak MB" of one run
  /usr/bin/time -f "%e %M" -o "$out/time.txt" "$@" >/dev/null 2>&1
  awk '{ printf "%s s, %.0f MB\n", $1, $2 / 1024 }' "$out/time.txt"
}
for i in 1 2 3; do
  echo "start-up, game --frames 30: $(BOMBLANES_DATA_DIR=$(mktemp -d) startup "$desktop" --frames 30)"
  echo "start-up, bare window, 30 frames: $(startup "$bench" bare 30)"
done
echo "recordings and screenshots in $out"
