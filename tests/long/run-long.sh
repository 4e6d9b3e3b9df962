#!/usr/bin/env bash
# The robustness suites at their full counts (CI runs the same tests with small counts).
# Each suite prints its cases tried and failures; KESSI_SEED=N replays other random cases.
set -euo pipefail
cd "$(dirname "$0")/../.."
export KESSI_LONG=1
dotnet build Kessi.slnx -c Release -v quiet -nologo
dotnet test Kessi.slnx -c Release --no-build --filter "Category=Suite" --logger "console;verbosity=detailed" </dev/null 2>&1 \
    | tee "${KESSI_LONG_LOG:-/dev/null}" \
    | grep -E "^ +[^ ].*: [0-9]+ cases|^ +(Passed|Failed) Kessi|Error Message|^(Passed|Failed)!" || true
# every level over ten seeds of the bot's noise: nine wins in ten at least, lost without input, and
# no won play passing closer than 0.1 to a rock
KESSI_LEVEL_SEEDS=10 dotnet test tests/Kessi.Desktop.Tests -c Release --no-build --filter "FullyQualifiedName~LevelProof" \
    --logger "console;verbosity=detailed" </dev/null 2>&1 \
    | tee -a "${KESSI_LONG_LOG:-/dev/null}" \
    | grep -E "^ +(Passed|Failed) Kessi|Error Message|^(Passed|Failed)!" || true
