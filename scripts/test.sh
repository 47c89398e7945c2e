#!/usr/bin/env bash
# Runs every test on a fresh machine with the .NET 10 SDK. Installs the system packages the
# window and font tests need (xvfb, xauth, libxtst6, fonts-dotgothic16) when it runs as root with apt-get,
# otherwise says exactly what is missing. Ends with one line: "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."

if ! command -v dotnet >/dev/null 2>&1; then
  echo "missing: the .NET 10 SDK ('dotnet' is not on PATH); install it from https://dot.net"
  echo "0 passed, 1 failed"
  exit 1
fi

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
# XTest lets the window tests press keys as quickly as a player's finger does.
{ ldconfig -p 2>/dev/null | grep -q 'libXtst\.so\.6'; } || need+=(libxtst6)
if ! { fc-list 2>/dev/null | grep -qi dotgothic16; } && [ ! -f /usr/share/fonts/truetype/dotgothic16/DotGothic16-Regular.ttf ]; then
  need+=(fonts-dotgothic16)
fi
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing ${need[*]} ..."
    if ! { apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null; }; then
      echo "warning: could not install ${need[*]}; the tests that need them will be skipped"
    fi
  else
    echo "missing system packages: ${need[*]} (install with: sudo apt-get install ${need[*]}); the tests that need them will be skipped"
  fi
fi

results=artifacts/test-results
rm -rf "$results"
mkdir -p "$results"
dotnet test Catchfire.sln -c Release --logger "trx" --results-directory "$results" "$@"
status=$?

passed=0 failed=0 skipped=0 found=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  found=1
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  get() { echo "$counters" | grep -o " $1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
  passed=$((passed + $(get passed)))
  failed=$((failed + $(get failed) + $(get error) + $(get timeout) + $(get aborted)))
  skipped=$((skipped + $(get notExecuted)))
done

if [ "$found" = 0 ]; then
  echo "0 passed, 1 failed (no test results: the build or the test run failed, see above)"
  exit 1
fi
echo "$passed passed, $failed failed, $skipped skipped"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then exit 1; fi
