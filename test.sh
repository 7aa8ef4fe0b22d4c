#!/usr/bin/env bash
# Builds everything and runs every test: the headless tests and the window tests (under Xvfb
# when there is no display). Ends with one line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

if ! dotnet build Quillbloom.sln -c Release -nologo -v quiet -clp:ErrorsOnly; then
  echo "build failed"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi

results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT

run=(dotnet test tests/Quillbloom.Tests/Quillbloom.Tests.csproj -c Release --no-build -nologo
     --logger "trx;LogFileName=results.trx" --logger "console;verbosity=normal" --results-directory "$results")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x2048x24" "${run[@]}"
else
  "${run[@]}"
fi
status=$?

trx="$results/results.trx"
if [ ! -f "$trx" ]; then
  echo "the test run produced no results"
  echo "0 passed, 1 failed, 0 skipped"
  exit 1
fi
counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
field() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
total=$(field total); passed=$(field passed); failed=$(field failed)
total=${total:-0}; passed=${passed:-0}; failed=${failed:-0}
skipped=$((total - passed - failed))
# A test host that crashes (out of memory, a native fault) ends the run early: the results file
# then counts no failure, yet the run did not pass. Count the abnormal end as a failure.
if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  echo "the test run ended abnormally (exit $status) before every test had run"
  failed=1
fi
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
exit 0
