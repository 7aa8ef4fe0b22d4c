#!/usr/bin/env bash
# Kills the real app, headless, ROUNDS times (default 100) while it updates a save slot with two
# portraits in turn, and checks after every kill that the slot holds one of them whole. Exits
# non-zero on any fault. The unit test runs the same check for 6 rounds.
#
#   tools/slot-kill/run.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-100}
dotnet build tests/Quillbloom.SlotWriter -c Release -nologo -v quiet -clp:ErrorsOnly
folder=$(mktemp -d)
trap 'rm -rf "$folder"' EXIT
start=$(date +%s)
dotnet tests/Quillbloom.SlotWriter/bin/Release/net10.0/Quillbloom.SlotWriter.dll --kill-test "$rounds" "$folder"
echo "$(( $(date +%s) - start )) s"
