#!/usr/bin/env bash
# Kills a process that flushes the settings store over and over, ROUNDS times (default 1000),
# each after a random 5 to 120 ms, and checks after every kill that the store on disk is whole
# and never older than the last one seen. Prints one line per 100 rounds and a summary; exits
# non-zero on any fault. The unit test runs the same check for 25 rounds.
#
#   tools/store-kill/run.sh [ROUNDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${1:-1000}
dotnet build tests/Quillbloom.StoreWriter -c Release -nologo -v quiet -clp:ErrorsOnly
folder=$(mktemp -d)
trap 'rm -rf "$folder"' EXIT
start=$(date +%s)
dotnet tests/Quillbloom.StoreWriter/bin/Release/net10.0/Quillbloom.StoreWriter.dll --kill-test "$rounds" "$folder"
echo "$(( $(date +%s) - start )) s"
