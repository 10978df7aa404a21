#!/usr/bin/env bash
# Runs every test project. Window tests open a real window: under Xvfb when no
# display is set (xvfb-run comes from Debian's xvfb package).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build Corvalune.sln -c Release -nologo -v q
status=0
for proj in tests/*/*.csproj; do
    name=$(basename "$proj" .csproj)
    if [[ "$name" == *Desktop* && -z "${DISPLAY:-}" ]]; then
        xvfb-run -a -s "-screen 0 1280x2000x24" \
            dotnet test "$proj" -c Release --no-build -nologo --logger "console;verbosity=normal" || status=1
    else
        dotnet test "$proj" -c Release --no-build -nologo --logger "console;verbosity=normal" || status=1
    fi
done
exit $status
