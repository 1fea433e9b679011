#!/usr/bin/env bash
# Builds the whole solution and runs every test.
set -euo pipefail
cd "$(dirname "$0")"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build BingoHall.slnx -c Release -warnaserror -nologo -v q
dotnet test BingoHall.slnx -c Release --no-build -nologo -v q "$@"
