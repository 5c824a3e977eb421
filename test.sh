#!/usr/bin/env bash
# Runs every test of the solution and prints a closing line "N passed, N failed".
# Installs the system packages the tests need when they are missing (apt-get as root; otherwise it names them and stops).
set -euo pipefail
cd "$(dirname "$0")"

# Xvfb and Mesa's software GL for the window test, and the X libraries the window library loads at run time.
packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libxext6 libxrender1)

missing=()
for package in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$package" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$package")
  fi
done
if [ ${#missing[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null; then
    echo "installing: ${missing[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
  else
    echo "The tests need these system packages: ${missing[*]}" >&2
    echo "Install them (for example: sudo apt-get install ${missing[*]}) and run ./test.sh again." >&2
    exit 1
  fi
fi

if ! command -v dotnet >/dev/null; then
  echo "The .NET SDK (10.0) is needed: https://dotnet.microsoft.com/download" >&2
  exit 1
fi

results=$(mktemp -d)
trap 'rm -rf "$results"' EXIT
status=0
# With no arguments every test runs except the on-demand balance check (./test.sh --filter Category=Balance, about a
# minute), which any change to levels, upgrades or the bot reshuffles. The 300-level soak is part of the run: it starts
# first and plays in the background while the other tests run (about 17 minutes; ./test.sh --filter Category!=Soak
# leaves it out while working).
if [ $# -eq 0 ]; then
  set -- --filter "Category!=Balance"
fi
dotnet test Tornado.sln --logger "trx" --results-directory "$results" "$@" || status=$?

passed=0
failed=0
for trx in "$results"/*.trx; do
  [ -e "$trx" ] || continue
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
  p=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$counters")
  f=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$counters")
  passed=$((passed + ${p:-0}))
  failed=$((failed + ${f:-0}))
done
echo "$passed passed, $failed failed"
if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ] || [ "$passed" -eq 0 ]; then
  exit 1
fi
