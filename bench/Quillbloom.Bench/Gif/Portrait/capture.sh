#!/usr/bin/env bash
# Captures the 61 portrait screenshots the GIF table uses: the app at the crop window's recording
# size, a fixed frame time and seed, three taps to make it look around, one shot every 70 ms.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../../../.." && pwd)"
script="$(mktemp)"
trap 'rm -f "$script"' EXIT
{
  echo "frames 24"; echo "tap 120 200"; echo "wait 0.5"
  for i in $(seq 0 60); do
    [ "$i" -eq 20 ] && echo "tap 250 380"
    [ "$i" -eq 40 ] && echo "tap 60 500"
    echo "wait 0.07"
    printf 'shot %s/p%02d.png\n' "$here" "$i"
  done
  echo "quit"
} > "$script"
data="$(mktemp -d)"
run=(dotnet run --project "$repo/src/Quillbloom" -c Release -- --size 338x600 --script "$script" --fixed-dt 0.0416667 --seed 1 --data-dir "$data")
if [ -z "${DISPLAY:-}" ]; then xvfb-run -a "${run[@]}"; else "${run[@]}"; fi
rm -rf "$data"
