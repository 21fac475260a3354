#!/bin/sh
# The long kill run of the profile: thousands of SIGKILLs of real child processes writing the profile (during start,
# first starts, recovery of laid damage, copies and frame commits), with the figures on one line.
#   bench/profile-kills.sh [KILLS]      (default 3000; the CI test runs 320)
set -e
cd "$(dirname "$0")/.."
TARNWICK_KILLS="${1:-3000}" dotnet test tests/platform.tests -c Release \
  --filter "FullyQualifiedName~ProfileKillLoopTests" --logger "console;verbosity=detailed" | grep -E "kills=|round |final |Passed!|Failed"
