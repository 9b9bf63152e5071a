#!/usr/bin/env bash
# Turns content/ into the package tree under build/package (and the update tree under build/update)
# when the sources are newer than the last build.
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Release}"
if [ ! -f tools/ContentBuilder/Program.cs ]; then exit 0; fi
stamp=build/.content-stamp
if [ -f "$stamp" ] && [ -z "$(find content tools/ContentBuilder src/Client/foundation -newer "$stamp" -type f -not -path '*/bin/*' -not -path '*/obj/*' 2>/dev/null | head -n 1)" ]; then
  exit 0
fi
dotnet build tools/ContentBuilder/ContentBuilder.csproj -c "$config" -v q -nologo >/dev/null
dotnet tools/ContentBuilder/bin/"$config"/net10.0/ContentBuilder.dll content build
mkdir -p build && touch "$stamp"
