#!/usr/bin/env bash
# Runs every test of the solution. The window tests need a display (xvfb-run gives one); with
# FICHAS_REQUIRE_DISPLAY=1 they fail instead of skipping when there is none.
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Fichas.slnx -c Debug --nologo -v q
dotnet test Fichas.slnx -c Debug --no-build --nologo "$@"
