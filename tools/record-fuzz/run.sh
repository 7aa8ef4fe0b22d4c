#!/usr/bin/env bash
# Reads COUNT (default 1,000,000) mutated portrait records with the app's own reader, every
# 200th also put on a live headless portrait, and fails on any exception that escapes or any
# record that takes over a second. Prints progress per 100,000 records and a summary line.
#
#   tools/record-fuzz/run.sh [COUNT] [SEED]
set -euo pipefail
cd "$(dirname "$0")/../.."
count=${1:-1000000}
seed=${2:-1}
dotnet build tests/Quillbloom.SlotWriter -c Release -nologo -v quiet -clp:ErrorsOnly
dotnet tests/Quillbloom.SlotWriter/bin/Release/net10.0/Quillbloom.SlotWriter.dll --fuzz "$count" "$seed"
